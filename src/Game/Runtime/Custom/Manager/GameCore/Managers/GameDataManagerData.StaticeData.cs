using cfg;
using Native;
using Native.Event;
using TileLegion.Engine.Core;

public sealed partial class GameDataManagerData
{
    /// <summary>Everything of the player's progress that is saved; its fields, in this order, are the saved document.</summary>
    public sealed class StaticeData : IReference
    {
        List<SoldierData> _soldierDatas = new();
        List<int> _deploySoldier = new();
        List<ProfessionalType> _deployType = new();
        Dictionary<ProfessionalType, int> _deployId = new();
        Dictionary<Treasure, TreasureBase> _allTreasure = new();
        List<Treasure> _treasures = new();
        int _killMonsterNumber;
        float _totalPlayTime;
        Dictionary<PropEnum, Variable> _props = new();
        int _maxWave;
        int _lastEnterWave;
        int _nextStudyTalentIndex;
        long _lastTime;
        Dictionary<int, GiftPackData> _giftPackData = new();

        // Play time is summed in a double: a float stops growing once a frame's time is below its precision
        // (after some days of battles); the saved field stays a float so the document keeps its format.
        [NotToJson] double _playTimeSum = double.NaN;

        public static StaticeData Create()
        {
            var data = ReferencePool.Acquire<StaticeData>();
            data._soldierDatas = new();
            data._deploySoldier = new();
            data._deployType = new();
            data._deployId = new();
            data._allTreasure = new();
            data._treasures = new();
            data._props = new();
            data._giftPackData = new();
            data._killMonsterNumber = 0;
            data._maxWave = 0;
            data._totalPlayTime = 0;
            data._playTimeSum = double.NaN;
            data._lastEnterWave = 0;
            data._nextStudyTalentIndex = 0;
            data._lastTime = GameClock.UnixSeconds;
            return data;
        }

        // ---- after loading ----

        /// <summary>
        /// A document can lack collections (written as null) or have lost entries that could not be read; what is kept
        /// in step is put back in step, so an owned treasure is listed exactly once and a listed one is owned.
        /// </summary>
        internal bool OnLoaded()
        {
            bool leftOut = false;
            _soldierDatas ??= new();
            _soldierDatas.RemoveAll(s => s == null);
            _deploySoldier ??= new();
            _deployType ??= new();
            _deployId ??= new();
            _allTreasure ??= new();
            _treasures ??= new();
            _props ??= new();
            _giftPackData ??= new();

            // Plain loops rather than query chains over these maps: the chains' code over the maps' key types is compiled
            // when first used, which made several milliseconds of the start-up for maps of a few entries.
            // An owned treasure is an object of the class named after its id; an entry that is not cannot be trusted.
            List<Treasure>? untrusted = null;
            foreach (var (key, value) in _allTreasure)
                if (value == null || value.GetType() != TreasureTypes.Of(key)) (untrusted ??= new()).Add(key);
            foreach (var key in untrusted ?? [])
            {
                Log.Warning($"[GameDataManagerData] saved treasure \"{key}\" is not a treasure of that id; it is left out");
                _allTreasure.Remove(key);
                leftOut = true;
            }
            foreach (var (treasure, owned) in _allTreasure) owned.Treasure = treasure;
            var listed = new HashSet<Treasure>();
            _treasures.RemoveAll(t => !_allTreasure.ContainsKey(t) || !listed.Add(t));
            foreach (var treasure in _allTreasure.Keys) if (listed.Add(treasure)) _treasures.Add(treasure);

            RemoveEmpty(_props);
            RemoveEmpty(_giftPackData);
            return leftOut;
        }

        static void RemoveEmpty<TKey, TValue>(Dictionary<TKey, TValue> map) where TKey : notnull where TValue : class
        {
            List<TKey>? empty = null;
            foreach (var (key, value) in map)
                if (value == null) (empty ??= new()).Add(key);
            foreach (var key in empty ?? []) map.Remove(key);
        }

        // ---- soldiers and deployment ----

        /// <summary>First start: one record per soldier of the table, the unlocked ones deployed while the limit allows.</summary>
        internal void CreateSoldiers()
        {
            foreach (var row in Exl.TB.TbEntityRuntimeConfig.DataList)
            {
                if (!IsSoldier(row.Professional)) continue;
                var soldier = SoldierData.Create(row.Id);
                _soldierDatas.Add(soldier);
                if (soldier.Unlock) DeploySoldier(row.Id, out _);
            }
        }

        static bool IsSoldier(ProfessionalType profession) =>
            profession is ProfessionalType.Archer or ProfessionalType.Berserker or ProfessionalType.Caster or ProfessionalType.Saber;

        public List<SoldierData> GetSoldierDatas() => _soldierDatas;

        public void AddSoldierData(SoldierData soldierData) => _soldierDatas.Add(soldierData);

        public bool RefreshSoldierUnlockState()
        {
            bool changed = false;
            foreach (var soldier in _soldierDatas) changed |= soldier.RefreshUnlockState();
            return changed;
        }

        internal void RetranslateConditions()
        {
            foreach (var soldier in _soldierDatas) soldier.RetranslateConditions();
        }

        public bool DeploySoldier(int entityId, out DeployFailReason reason)
        {
            reason = DeployFailReason.None;
            // At or above, not only at: a limit lowered below the present count must not let one more in.
            if (_deploySoldier.Count >= GetBuildingSoldierMaxLimit())
            {
                reason = DeployFailReason.OnLimit;
                return false;
            }
            var profession = Exl.TB.TbEntityRuntimeConfig.Get(entityId).Professional;
            if (_deployId.ContainsKey(profession))
            {
                reason = DeployFailReason.SameProfessional;
                return false;
            }
            _deployId[profession] = entityId;
            _deploySoldier.Add(entityId);
            _deployType.Add(profession);
            return true;
        }

        public bool DeploySoldierAndAutoSubstitute(int entityId, out DeployFailReason reason)
        {
            reason = DeployFailReason.None;
            var soldier = _soldierDatas.Find(s => s.EntityId == entityId);
            if (soldier == null || !soldier.Unlock)
            {
                if (soldier == null) Log.Error($"[GameDataManagerData] no soldier {entityId} to deploy");
                reason = DeployFailReason.HeroLock;
                return false;
            }
            var profession = Exl.TB.TbEntityRuntimeConfig.Get(entityId).Professional;
            if (!_deployId.TryGetValue(profession, out int old)) return DeploySoldier(entityId, out reason);
            _deploySoldier.Remove(old);
            _deploySoldier.Add(entityId);
            _deployId[profession] = entityId;
            return true;
        }

        public void RemoveDeploySoldier(int entityId)
        {
            if (!_deploySoldier.Remove(entityId)) return;
            var profession = Exl.TB.TbEntityRuntimeConfig.Get(entityId).Professional;
            _deployType.Remove(profession);
            if (_deployId.TryGetValue(profession, out int deployed) && deployed == entityId) _deployId.Remove(profession);
        }

        public List<int> GetDeploySoldier() => _deploySoldier;

        public List<ProfessionalType> GetDeploySoldierProfessionalType() => _deployType;

        public int GetSoldierIdByProfessionalType(ProfessionalType type) => _deployId[type];

        public int GetBuildingSoldierMaxLimit() =>
            (int)Misc(MiscellaneousType.DeployHeroMaxLimit) + (int)TreasureFormulaHelper.GetValue(Treasure.Treasure106, 0);

        public int GetSoldierNumberLimit() =>
            (int)Misc(MiscellaneousType.SoldierGenLimit) + (int)TreasureFormulaHelper.GetValue(Treasure.Treasure120, 0);

        internal static float Misc(MiscellaneousType type) => Exl.TB.TbMiscellaneousConfig.Get(type).Value;

        // ---- treasures ----

        public bool TryGetTreasure(Treasure treasure, out TreasureBase value) => _allTreasure.TryGetValue(treasure, out value!);

        public bool HasTreasure(Treasure treasure) => _allTreasure.ContainsKey(treasure);

        public bool CheckTreasureLvLimit(Treasure treasure) => _allTreasure.TryGetValue(treasure, out var owned) && owned.CheckLvLimit();

        public bool AddTreasureUpgrade(Treasure treasure, int count)
        {
            if (treasure == Treasure.None) return false;
            bool isNew = !_allTreasure.TryGetValue(treasure, out var owned);
            if (isNew)
            {
                // Taking away what is not owned changes nothing: no object, no event, no badge.
                if (count <= 0) return true;
                // A treasure without a class or a row could be saved but never read back or shown.
                var type = TreasureTypes.Of(treasure);
                if (type == null || Exl.TB.TbTreasureConfig.GetOrDefault((int)treasure) == null)
                {
                    Log.Error($"[GameDataManagerData] treasure {(int)treasure} has no class or no row in the treasure table; it is not given");
                    return false;
                }
                owned = (TreasureBase)ReferencePool.Acquire(type)!;
                owned.Treasure = treasure;
                _allTreasure[treasure] = owned;
                _treasures.Add(treasure);
            }
            if (count < 0) count = Math.Max(count, -owned!.Lv);
            owned!.AddUpgrade(count);
            if (owned.Lv == 0)
            {
                _allTreasure.Remove(treasure);
                _treasures.Remove(treasure);
            }
            LaunchComponent.Event.Fire(OnObtainTreasureEvent.EventId, OnObtainTreasureEvent.Create(owned, isNew));
            if (isNew)
                GameRedDotManager.Instance.SetRedDotValue(owned.Config.Type == TreasureType.Buff ? RedDot.Treasure_Buff : RedDot.Treasure_Skill, owned.Lv, (int)treasure);
            return true;
        }

        public List<Treasure> GetAllTreasure() => _treasures;

        public void ClearAllTreasure()
        {
            _allTreasure.Clear();
            _treasures.Clear();
        }

        /// <summary>A weighted draw from the group's row; None for group 0 and for a row that has nothing to draw.</summary>
        public Treasure GetTreasureFromTreasureGroup(int eliminateObtainTreasureGroup)
        {
            if (eliminateObtainTreasureGroup == 0) return Treasure.None;
            var row = Exl.TB.TbTreasureGroupConfig.Get(eliminateObtainTreasureGroup);
            long sum = 0;
            foreach (int weight in row.TreasureWeight) sum += Math.Max(weight, 0);
            if (sum <= 0) return Treasure.None;
            int index = MathUtil.RandomPower(row.TreasureWeight.ToList());
            return index >= 0 && index < row.TreasureId.Count ? (Treasure)row.TreasureId[index] : Treasure.None;
        }

        // ---- props ----

        public Variable? GetPropCount(PropEnum prop) => _props.GetValueOrDefault(prop);

        public bool TryGetPropCount(PropEnum prop, out Variable value) => _props.TryGetValue(prop, out value!);

        Variable PropCounter(PropEnum prop)
        {
            if (!_props.TryGetValue(prop, out var counter)) _props[prop] = counter = Variable.Create(0);
            return counter;
        }

        public bool CheckPropChanged(PropEnum prop, VariableChange handler)
        {
            PropCounter(prop).RegisterAction(handler);
            return true;
        }

        public bool UnCheckPropChanged(PropEnum prop, VariableChange handler)
        {
            if (!_props.TryGetValue(prop, out var counter)) return false;
            counter.UnRegisterAction(handler);
            return true;
        }

        /// <summary>Adds to a prop's counter, made at 0 when missing; the caller saves.</summary>
        internal void AddPropCount(PropEnum prop, float count) => PropCounter(prop).Add(count);

        // ---- counters and waves ----

        public int GetKillMonsterNumber() => _killMonsterNumber;

        /// <summary>True when a soldier's unlock state changed, so the caller saves.</summary>
        internal bool AddKillMonsterNumber(int count)
        {
            _killMonsterNumber += count;
            return RefreshSoldierUnlockState();
        }

        public int GetMaxWave() => _maxWave;

        internal bool SetMaxWave(int maxWave, bool force)
        {
            _maxWave = force ? maxWave : Math.Max(maxWave, _maxWave);
            return RefreshSoldierUnlockState();
        }

        public int GetLastEnterWave() => _lastEnterWave;
        public void SetLastEnterWave(int lastEnterWave) => _lastEnterWave = lastEnterWave;

        public int GetNextStudyTalentIndex() => _nextStudyTalentIndex;
        public void SetNextStudyTalentIndex(int index) => _nextStudyTalentIndex = index;

        public long GetAFKRewardLastTime() => _lastTime;
        public void SetAFKRewardLastTime() => _lastTime = GameClock.UnixSeconds;

        public float GetTotalTime() => _totalPlayTime;

        public void UpdateTotalTime(float elapseSeconds)
        {
            if (double.IsNaN(_playTimeSum)) _playTimeSum = _totalPlayTime;
            _playTimeSum += elapseSeconds;
            _totalPlayTime = (float)_playTimeSum;
        }

        // ---- gift packs ----

        /// <summary>Opens offers for newly unlocked packs and renews those whose time has come; true when any changed.</summary>
        internal bool FreshGiftPackData()
        {
            double now = GameClock.UnixSeconds;
            bool changed = false;
            foreach (var row in Exl.TB.TbGiftPackConfig.DataList)
            {
                if (!UnlockProvider.Instance.CheckUnlockByUnlockConditionData(row.UnlockConditionData, out _)) continue;
                if (!_giftPackData.TryGetValue(row.GiftPackId, out var offer))
                {
                    offer = GiftPackData.Create();
                    offer.Open(row, now, this);
                    _giftPackData[row.GiftPackId] = offer;
                    changed = true;
                }
                else if (row.ShowTime != -1 && now >= offer.NextShowTime)
                {
                    offer.Open(row, now, this);
                    changed = true;
                }
            }
            return changed;
        }

        public bool TryGetGiftPackData(int giftPackId, out GiftPackData data) => _giftPackData.TryGetValue(giftPackId, out data!);

        public Dictionary<int, GiftPackData> GetAllGiftPackData() => _giftPackData;

        public void Clear() { }
    }
}
