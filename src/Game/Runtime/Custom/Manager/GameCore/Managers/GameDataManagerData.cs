/*
 * Answers calls on the player's progress by forwarding them to one of two objects: SData, which is
 * saved, and RData, which lasts for one battle. SData must be set before the saved-part calls, and
 * ResetRuntimeData must run before the battle calls. The forwarders add little but saving: AddProp
 * saves each time, while the kill, max-wave and gift-pack updates save only when the saved part
 * reports a change. Other changes to SData stay in memory until a caller saves.
 */
using cfg;
using Native;
using Native.UI;

/// <summary>
/// The player's progress: the saved part <see cref="SData"/> and the part of one battle <see cref="RData"/>. Every other
/// part of the game reads and changes progress through these operations; the lists and maps they return are the stored
/// ones, to be read and not changed.
/// </summary>
public sealed partial class GameDataManagerData : IGameManagerData, IGameManagerLoadedData
{
    public StaticeData? SData;
    /// <summary>
    /// Null until ResetRuntimeData runs; NotToJson keeps battle state out of the saved document.
    /// </summary>
    [NotToJson] public RuntimeData? RData;

    public void ResetStaticData() { }

    public void ResetRuntimeData()
    {
        // The old battle's object goes back to the pool, so code that kept a reference to it must
        // read RData again.
        if (RData != null) ReferencePool.Release(RData, true);
        RData = RuntimeData.Create();
    }

    /// <summary>
    /// True only when a saved treasure was dropped for not matching its id; other repairs are not
    /// reported, and a missing SData gives false.
    /// </summary>
    bool IGameManagerLoadedData.OnLoaded() => SData?.OnLoaded() ?? false;

    /// <summary>
    /// The "!" only quiets the compiler: a forwarded call made while SData is null throws.
    /// </summary>
    [NotToJson] StaticeData S => SData!;
    [NotToJson] RuntimeData R => RData!;

    static void Save() => GameDataManager.Instance.SaveData();

    // ---- saved part ----

    public List<SoldierData> GetSoldierDatas() => S.GetSoldierDatas();
    public void AddSoldierData(SoldierData soldierData) => S.AddSoldierData(soldierData);
    public bool RefreshSoldierUnlockState() => S.RefreshSoldierUnlockState();
    /// <summary>
    /// Tests the limit before the profession and does not look at the unlock state, so callers
    /// check that first.
    /// </summary>
    public bool DeploySoldier(int entityId, out DeployFailReason reason) => S.DeploySoldier(entityId, out reason);
    /// <summary>
    /// Swaps out a deployed soldier of the same profession, which works at the limit too: with 3 of
    /// 3 deployed, the count stays 3.
    /// </summary>
    public bool DeploySoldierAndAutoSubstitute(int entityId, out DeployFailReason reason) => S.DeploySoldierAndAutoSubstitute(entityId, out reason);
    public void RemoveDeploySoldier(int entityId) => S.RemoveDeploySoldier(entityId);
    /// <summary>
    /// A substitute goes to the end of this list while the profession list keeps its order, so do
    /// not pair the two by index.
    /// </summary>
    public List<int> GetDeploySoldier() => S.GetDeploySoldier();
    public List<ProfessionalType> GetDeploySoldierProfessionalType() => S.GetDeploySoldierProfessionalType();
    /// <summary>
    /// Throws when no soldier of that profession is deployed.
    /// </summary>
    public int GetSoldierIdByProfessionalType(ProfessionalType type) => S.GetSoldierIdByProfessionalType(type);
    /// <summary>
    /// Table value and treasure bonus are cut to whole numbers separately: 2.6 and 1.6 give 3, not
    /// 4.
    /// </summary>
    public int GetBuildingSoldierMaxLimit() => S.GetBuildingSoldierMaxLimit();
    public int GetSoldierNumberLimit() => S.GetSoldierNumberLimit();

    public bool TryGetTreasure(Treasure treasure, out TreasureBase value) => S.TryGetTreasure(treasure, out value);
    public bool HasTreasure(Treasure treasure) => S.HasTreasure(treasure);
    public bool CheckTreasureLvLimit(Treasure treasure) => S.CheckTreasureLvLimit(treasure);
    /// <summary>Gains, raises or lowers a treasure; nothing is saved, the caller saves.</summary>
    public bool AddTreasureUpgrade(Treasure treasure, int count) => S.AddTreasureUpgrade(treasure, count);
    public List<Treasure> GetAllTreasure() => S.GetAllTreasure();
    public void ClearAllTreasure() => S.ClearAllTreasure();
    public Treasure GetTreasureFromTreasureGroup(int eliminateObtainTreasureGroup) => S.GetTreasureFromTreasureGroup(eliminateObtainTreasureGroup);

    public Variable? GetPropCount(PropEnum prop) => S.GetPropCount(prop);
    public bool TryGetPropCount(PropEnum prop, out Variable value) => S.TryGetPropCount(prop, out value);
    /// <summary>
    /// Registers the handler, creating the counter at 0 if needed, so listening can start before
    /// the first gain.
    /// </summary>
    public bool CheckPropChanged(PropEnum prop, VariableChange handler) => S.CheckPropChanged(prop, handler);
    public bool UnCheckPropChanged(PropEnum prop, VariableChange handler) => S.UnCheckPropChanged(prop, handler);

    /// <summary>Adds to a prop's counter (callbacks run at once), then saves.</summary>
    public void AddProp(PropEnum propEnum, float count)
    {
        S.AddPropCount(propEnum, count);
        Save();
    }

    /// <summary>
    /// The cast checks nothing: an undefined number gets a counter of its own.
    /// </summary>
    public void AddProp(int propEnum, float count) => AddProp((PropEnum)propEnum, count);

    public int GetKillMonsterNumber() => S.GetKillMonsterNumber();

    /// <summary>Counts kills and re-evaluates soldier unlocks; saves only when an unlock state changed.</summary>
    public void AddKillMonsterNumber(int count)
    {
        // Kills that change no unlock stay unsaved until a later save.
        if (S.AddKillMonsterNumber(count)) Save();
    }

    public int GetMaxWave() => S.GetMaxWave();

    /// <summary>Raises the max wave (or sets it, when forced) and re-evaluates soldier unlocks; saves only when one changed.</summary>
    public void SetMaxWave(int maxWave, bool force)
    {
        // With 12 stored, 9 is ignored unless forced; a forced drop can lock soldiers again, which
        // also saves.
        if (S.SetMaxWave(maxWave, force)) Save();
    }

    public int GetLastEnterWave() => S.GetLastEnterWave();
    public void SetLastEnterWave(int lastEnterWave) => S.SetLastEnterWave(lastEnterWave);
    public int GetNextStudyTalentIndex() => S.GetNextStudyTalentIndex();
    public void SetNextStudyTalentIndex(int index) => S.SetNextStudyTalentIndex(index);
    public long GetAFKRewardLastTime() => S.GetAFKRewardLastTime();
    public void SetAFKRewardLastTime() => S.SetAFKRewardLastTime();
    public float GetTotalTime() => S.GetTotalTime();
    public void UpdateTotalTime(float elapseSeconds) => S.UpdateTotalTime(elapseSeconds);

    /// <summary>Opens and renews gift-pack offers by the clock; when any changed, sets the gift-pack badge and saves.</summary>
    public void FreshGiftPackData()
    {
        // A pack opened at 1000 with ShowTime 100 and CDTime 50 hides at 1100 and renews from
        // 1150; ShowTime -1 is never renewed.
        if (!S.FreshGiftPackData()) return;
        GameRedDotManager.Instance.SetRedDotValue(RedDot.GiftPack, 1, -1);
        Save();
    }

    /// <summary>
    /// Offers stay in the map after UTCHideTime, so finding one does not mean it is still shown.
    /// </summary>
    public bool TryGetGiftPackData(int giftPackId, out GiftPackData data) => S.TryGetGiftPackData(giftPackId, out data);
    public Dictionary<int, GiftPackData> GetAllGiftPackData() => S.GetAllGiftPackData();

    // ---- the running battle ----

    public float GetGameTime() => R.GetGameTime();
    public float GetRuntimeGold() => R.GetGold();
    public void AddGold(float data) => R.AddGold(data);
    public void GetGoldGrowParams(out float grow, out float division, out float perLevel) => R.GetGoldGrowParams(out grow, out division, out perLevel);
    public int GetCastleLv() => R.GetCastleLv();
    public void UpgradeCastleLv() => R.UpgradeCastleLv();
    public int GetSoldierLv(int entityId) => R.GetSoldierLv(entityId);
    public void UpgradeSoldierLv(int entityId, int addLv) => R.UpgradeSoldierLv(entityId, addLv);
    public int GetComradeCount() => R.GetComradeCount();
    public void SpawnComrade(int count) => R.SpawnComrade(count);
    public void DeadComrade(int count) => R.DeadComrade(count);
    public int GetComradeMax() => R.GetComradeMax();
    public bool CheckSpawnComrade() => R.CheckSpawnComrade();
    public void AddCoin(float count) => R.AddCoin(count);
    public float GetCoin() => R.GetCoin();
    public List<GetRewardUIForm.RewardSingleData> GetGameReward() => R.GetGameReward();
    public void AddGameReward(PropEnum prop, float count) => R.AddGameReward(prop, count);
    public void AddGameReward(PropEnum prop, float count, PropType type) => R.AddGameReward(prop, count, type);
    public void AddGameReward(int prop, float count, PropType type) => R.AddGameReward(prop, count, type);
    public void SetGameEndResult(bool result) => R.SetGameEndResult(result);
    public bool CheckGameWin() => R.CheckGameWin();
    public List<(TreasureBase, int)> GetModifierAttributeTreasures(ProfessionalType type, int EntityId) => R.GetModifierAttributeTreasures(type, EntityId);
    public List<(TreasureBase, int)> GetSkillTreasures(ProfessionalType type, int EntityId) => R.GetSkillTreasures(type, EntityId);
}
