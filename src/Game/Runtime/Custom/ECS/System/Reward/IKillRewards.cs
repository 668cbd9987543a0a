using System.Numerics;
using cfg;

namespace Native;

/// <summary>What the battle pays its results into: the player's progress and the battle's record.</summary>
public interface IKillRewards
{
    bool AddTreasureUpgrade(Treasure treasure, int count);
    void AddGameReward(int prop, float count, PropType type);
    void AddGameReward(PropEnum prop, float count);
    void AddProp(PropEnum prop, float count);
    void AddKillMonsterNumber(int count);
    void AddCoin(float count);
    void DeadComrade(int count);
    void SaveData();
    /// <summary>The gold bonus of treasure 105 (0.5 = half again).</summary>
    float GoldBonus { get; }
    /// <summary>Runs <paramref name="action"/> once after <paramref name="milliseconds"/> of game time; the id cancels it.</summary>
    int Schedule(Action action, int milliseconds);
    void Cancel(int id);
}

/// <summary>The battle screen as the battle reaches it; the battle calls it only while <see cref="IsOpen"/>.</summary>
public interface IBattleScreen
{
    bool IsOpen { get; }
    /// <summary>A point of the battle field as a point of the screen's coin layer.</summary>
    Vector3 BattleToScreenPoint(Vector3 battlePosition);
    /// <summary>A coin flying from <paramref name="pos"/> to the coin counter, adding <paramref name="count"/> coins when it lands.</summary>
    void CreateCoinFlyPartical(Vector3 pos, int count);
    void SetHomeHpValue(double current, double max);
}

/// <summary>Where the battle's results go; tests put recording ones in.</summary>
public static class BattleResultServices
{
    public static IKillRewards Rewards { get; set; } = new PlayerKillRewards();
    public static IBattleScreen Screen { get; set; } = new Native.UI.OpenBattleScreen();

    public static void Reset()
    {
        Rewards = new PlayerKillRewards();
        Screen = new Native.UI.OpenBattleScreen();
    }
}

/// <summary>Pays into the player's progress and the running battle's record.</summary>
public sealed class PlayerKillRewards : IKillRewards
{
    static GameDataManagerData Data => GameDataManager.Instance.Data;

    public bool AddTreasureUpgrade(Treasure treasure, int count) => Data.AddTreasureUpgrade(treasure, count);
    public void AddGameReward(int prop, float count, PropType type) => Data.AddGameReward(prop, count, type);
    public void AddGameReward(PropEnum prop, float count) => Data.AddGameReward(prop, count);
    public void AddProp(PropEnum prop, float count) => Data.AddProp(prop, count);
    public void AddKillMonsterNumber(int count) => Data.AddKillMonsterNumber(count);
    public void AddCoin(float count) => Data.AddCoin(count);
    public void DeadComrade(int count) => Data.DeadComrade(count);
    public void SaveData() => GameDataManager.Instance.SaveData();
    public float GoldBonus => TreasureFormulaHelper.GetValue(Treasure.Treasure105, 0);
    public int Schedule(Action action, int milliseconds) => LaunchComponent.Scheduler.Scheduler_Time(action, milliseconds, 0, 1);
    public void Cancel(int id) => LaunchComponent.Scheduler.UnRegisterScheuler(id);
}
