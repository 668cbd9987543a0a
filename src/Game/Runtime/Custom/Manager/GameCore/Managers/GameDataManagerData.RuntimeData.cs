/*
 * Keeps the running numbers of one battle (clock, gold, coins, castle level, comrade count,
 * rewards, result) together with the treasure bonuses that apply to its units. Create fills a
 * pooled object, sorts the bonuses of the owned treasures into an attribute and a skill list, and
 * then listens for treasures obtained during the battle. Unit assembly asks for the bonuses of one
 * unit, which Filter picks from those lists into a list shared by all queries. Changes of gold and
 * levels fire an event, while coins, comrades and rewards change silently and have to be read.
 * Clear returns the pooled collections and ends the subscription, so the object must not be used
 * between Clear and the next Create.
 */
using cfg;
using Native;
using Native.UI;
using Native.Event;
using TileLegion.Engine.Core;

public sealed partial class GameDataManagerData
{
    /// <summary>The state of one battle; never saved, replaced at start-up and at every battle start and end.</summary>
    public sealed class RuntimeData : IReference
    {
        float _gameTime;
        Dictionary<int, int> _soldierLv = null!;
        float _gold;
        int _castleLevel;
        float _goldGrow;
        float _goldDivision;
        float _goldPerLevel;
        /// <summary>
        /// An entry holds the treasure and the position of one bonus in its config row, not an
        /// amount; Filter looks the row up again at each query.
        /// </summary>
        List<(TreasureBase Treasure, int Index)> _allModifierAttributeTreasures = null!;
        List<(TreasureBase Treasure, int Index)> _allSkillTreasures = null!;
        static readonly List<(TreasureBase, int)> Empty = new();
        /// <summary>
        /// Attribute and skill queries both refill this one list, so asking for a unit's skills
        /// overwrites the attribute result obtained just before.
        /// </summary>
        static readonly List<(TreasureBase, int)> Use = new();
        int _comradeCount;
        int _comradeMax;
        float _coin;
        List<GetRewardUIForm.RewardSingleData> _gameRewards = null!;
        bool _gameWin;

        /// <summary>
        /// Made once per object, so subscribing, checking and unsubscribing all pass the same
        /// delegate, also when the pool hands the object out again.
        /// </summary>
        readonly EventHandler<EventArgsBase> _onObtainTreasure;

        public RuntimeData() => _onObtainTreasure = OnObtainTreasure;

        public static RuntimeData Create()
        {
            // The object may have served an earlier battle, and Clear resets only the clock, so a
            // new field needs its starting value set here or it carries over.
            var data = ReferencePool.Acquire<RuntimeData>();
            data._gold = 0;
            data._gameTime = 0;
            data._soldierLv = DictionaryPool<int, int>.Get();
            data._allModifierAttributeTreasures = ListPool<(TreasureBase, int)>.Get();
            data._allSkillTreasures = ListPool<(TreasureBase, int)>.Get();
            data._gameRewards = ListPool<GetRewardUIForm.RewardSingleData>.Get();
            // Gold growth is the mean of the health and attack values: 2 and 4 would give 3. The
            // division and per-level figures below are averaged the same way.
            data._goldGrow = (StaticeData.Misc(MiscellaneousType.HpGrow) + StaticeData.Misc(MiscellaneousType.AttackGrow)) * 0.5f;
            data._goldDivision = (StaticeData.Misc(MiscellaneousType.HpGrowDivision) + StaticeData.Misc(MiscellaneousType.AttackGrowDivision)) * 0.5f;
            data._castleLevel = 1;
            data._goldPerLevel = (StaticeData.Misc(MiscellaneousType.HpPerLevel) + StaticeData.Misc(MiscellaneousType.AttackPerLevel)) * 0.5f;
            var saved = GameDataManager.Instance.Data;
            foreach (var treasure in saved.GetAllTreasure())
                if (saved.TryGetTreasure(treasure, out var owned)) data.AddBonuses(owned);
            LaunchComponent.Event.Subscribe(OnObtainTreasureEvent.EventId, data._onObtainTreasure);
            data._gameWin = false;
            data._comradeMax = (int)StaticeData.Misc(MiscellaneousType.SoldierGenLimit);
            data._comradeCount = 0;
            data._coin = 0;
            return data;
        }

        void OnObtainTreasure(object? sender, EventArgsBase e)
        {
            var obtained = (OnObtainTreasureEvent)e;
            // Only a treasure flagged as new adds entries; for the others the lists stay as they
            // are.
            if (obtained.NewTreasure && obtained.TreasureBase != null) AddBonuses(obtained.TreasureBase);
        }

        void AddBonuses(TreasureBase treasure)
        {
            // A treasure that dropped to level 0 and came back is a new object: its old entries go, or every one of
            // its bonuses would count twice for the rest of the battle.
            _allModifierAttributeTreasures.RemoveAll(entry => entry.Treasure.Treasure == treasure.Treasure);
            _allSkillTreasures.RemoveAll(entry => entry.Treasure.Treasure == treasure.Treasure);
            // A saved treasure whose row has left the table gives nothing, rather than stopping every battle from starting.
            if (!treasure.HasConfig()) return;
            // Reached only with a config row present, which Filter relies on when it reads the row
            // of an entry without checking again.
            var bonuses = treasure.Config.TreasureBonus;
            for (int i = 0; i < bonuses.Count; i++)
            {
                // The index counts through the whole bonus row, not per kind: a row of Attribute,
                // Skill, Attribute puts 0 and 2 in the attribute list and 1 in the skill list.
                if (bonuses[i].TreasureBonusType == TreasureBonusType.Attribute) _allModifierAttributeTreasures.Add((treasure, i));
                else if (bonuses[i].TreasureBonusType == TreasureBonusType.Skill) _allSkillTreasures.Add((treasure, i));
            }
        }

        public float GetGameTime() => _gameTime;
        public void UpdateGameTime(float elapseSeconds) => _gameTime += elapseSeconds;

        public float GetGold() => _gold;

        public void AddGold(float data)
        {
            _gold += data;
            Fire(GameRuntimeDataType.Gold);
        }

        /// <summary>
        /// The event names only the kind of value that changed, so callers update the field first
        /// and listeners read the new value back.
        /// </summary>
        static void Fire(GameRuntimeDataType type) =>
            LaunchComponent.Event.Fire(OnGameRuntimeDataChangedEvent.EventId, OnGameRuntimeDataChangedEvent.Create(type));

        public void GetGoldGrowParams(out float grow, out float division, out float perLevel)
        {
            grow = _goldGrow;
            division = _goldDivision;
            perLevel = _goldPerLevel;
        }

        public int GetCastleLv() => _castleLevel;

        public void UpgradeCastleLv()
        {
            // Soldier levels are read from this field too, so a listener showing them has to react
            // to CastleLevel as well.
            _castleLevel++;
            Fire(GameRuntimeDataType.CastleLevel);
        }

        /// <summary>Every soldier has the castle's level.</summary>
        public int GetSoldierLv(int entityId) => _castleLevel;

        public void UpgradeSoldierLv(int entityId, int addLv)
        {
            _soldierLv[entityId] = _soldierLv.GetValueOrDefault(entityId, 1) + addLv;
            Fire(GameRuntimeDataType.HeroLevel);
        }

        public int GetComradeCount() => _comradeCount;
        /// <summary>
        /// Spawns and deaths must be reported in matching amounts, because CheckSpawnComrade judges
        /// the room on the field by this balance alone.
        /// </summary>
        public void SpawnComrade(int count) => _comradeCount += count;
        public void DeadComrade(int count) => _comradeCount -= count;

        /// <summary>
        /// The treasure's share is asked for at each call instead of being stored by Create, so the
        /// limit can change during a battle.
        /// </summary>
        public int GetComradeMax() => _comradeMax + (int)TreasureFormulaHelper.GetValue(Treasure.Treasure120, 0);

        /// <summary>Whether there is room on the field for one more soldier unit.</summary>
        public bool CheckSpawnComrade() => TreasureFormulaHelper.GetValue(Treasure.Treasure120, 0) + _comradeMax > _comradeCount;

        public void AddCoin(float count)
        {
            if (count == 0) return;
            _coin += count;
        }

        public float GetCoin() => _coin;

        /// <summary>
        /// Hands out the live list, which goes back to its pool in Clear; a caller that needs the
        /// rewards after the battle must copy them before.
        /// </summary>
        public List<GetRewardUIForm.RewardSingleData> GetGameReward() => _gameRewards;

        /// <summary>Adds to the first entry of that prop, whatever its kind; a new entry takes its kind from the prop table.</summary>
        public void AddGameReward(PropEnum prop, float count)
        {
            int id = (int)prop;
            var entry = _gameRewards.Find(r => r.PropId == id);
            if (entry == null)
            {
                entry = GetRewardUIForm.RewardSingleData.Create(id, 0);
                _gameRewards.Add(entry);
            }
            entry.Number += count;
        }

        public void AddGameReward(PropEnum prop, float count, PropType type) => AddGameReward((int)prop, count, type);

        public void AddGameReward(int prop, float count, PropType type)
        {
            // Prop and kind must both match, so one prop given under two kinds makes two entries,
            // while 10 and then 5 of the same kind make one entry of 15.
            var entry = _gameRewards.Find(r => r.PropId == prop && r.Type == type);
            if (entry == null)
            {
                entry = GetRewardUIForm.RewardSingleData.Create(prop, 0, type);
                _gameRewards.Add(entry);
            }
            entry.Number += count;
        }

        public void SetGameEndResult(bool result) => _gameWin = result;
        public bool CheckGameWin() => _gameWin;

        /// <summary>
        /// The attribute bonuses that apply to one unit, in a shared list the caller reads at once and never keeps.
        /// Every soldier bonus skips monsters and the home base.
        /// </summary>
        public List<(TreasureBase, int)> GetModifierAttributeTreasures(ProfessionalType type, int EntityId) =>
            Filter(_allModifierAttributeTreasures, type, EntityId, homeTakesSoldierBonus: false);

        /// <summary>The skill bonuses that apply to one unit; unlike attributes, a bonus for every soldier reaches the home base too.</summary>
        public List<(TreasureBase, int)> GetSkillTreasures(ProfessionalType type, int EntityId) =>
            Filter(_allSkillTreasures, type, EntityId, homeTakesSoldierBonus: true);

        static List<(TreasureBase, int)> Filter(List<(TreasureBase Treasure, int Index)> cache, ProfessionalType type, int entityId, bool homeTakesSoldierBonus)
        {
            if (cache.Count == 0) return Empty;
            Use.Clear();
            foreach (var entry in cache)
            {
                var bonus = entry.Treasure.Config.TreasureBonus[entry.Index];
                bool attached = bonus.AttachEntityId != null && bonus.AttachEntityId.Contains(entityId);
                // A bonus with profession None reaches a unit only through its attached ids. An
                // AllSoldier attribute bonus passes over the home base, unless the base's id is
                // attached. A unit matching both ways still gets the entry once.
                bool byProfession = bonus.ProfessionalType != ProfessionalType.None
                    && (bonus.ProfessionalType == type
                        || (bonus.ProfessionalType == ProfessionalType.AllSoldier && type != ProfessionalType.Monster
                            && (homeTakesSoldierBonus || entityId != (int)SpecialEntityId.Home)));
                if (attached || byProfession) Use.Add(entry);
            }
            return Use;
        }

        public void Clear()
        {
            // The rewards are released while the list still belongs to this object; once the list
            // is back in its pool, another user may hold it.
            foreach (var reward in _gameRewards) ReferencePool.Release(reward, true);
            _gameTime = 0;
            DictionaryPool<int, int>.Release(_soldierLv);
            ListPool<(TreasureBase, int)>.Release(_allModifierAttributeTreasures);
            ListPool<(TreasureBase, int)>.Release(_allSkillTreasures);
            ListPool<GetRewardUIForm.RewardSingleData>.Release(_gameRewards);
            // A subscription left behind would let a pooled object write bonuses into lists it has
            // already given back.
            if (LaunchComponent.Event.CheckHasEvent(OnObtainTreasureEvent.EventId, _onObtainTreasure))
                LaunchComponent.Event.UnSubscribe(OnObtainTreasureEvent.EventId, _onObtainTreasure);
        }
    }
}
