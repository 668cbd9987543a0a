/*
 * Times what a battle puts on the field: monsters in waves and soldiers from queued builds. Both
 * generators come from the reference pool through Create, advance in Update and spawn through
 * ECSBridgeManager. The monster generator first runs its spawners at the current level, then moves
 * the wave clock; when a wave ends it banks the levels gained, loads the next row, records the win
 * and reports it. A soldier build counts up to its building time and spawns only while the field
 * has room. Clear drops the monster generator's owner and config, so Create must come before the
 * next Update.
 */
using cfg;
using cfg.entityRuntimeConfig;
using cfg.waveConfig;
using TileLegion.Engine.Core;
using TileLegion.Engine.Mathematics;

namespace Native;

public sealed partial class ECSBridgeManager
{
    /// <summary>The wave clock and the spawners of the current wave.</summary>
    public sealed class MonsterGenerator : IReference
    {
        ECSBridgeManager _owner = null!;
        float _waveTime;
        int _currentWaveConfigId;
        int _monsterLevel;
        WaveConfig _config = null!;
        List<InternalData> _monsterSpawner = null!;

        public float WaveTime => _waveTime;
        public int MonsterLevel => _monsterLevel;
        public WaveConfig Config => _config;
        public IReadOnlyList<InternalData> Spawners => _monsterSpawner;

        public static MonsterGenerator Create(ECSBridgeManager owner)
        {
            var generator = ReferencePool.Acquire<MonsterGenerator>();
            generator._owner = owner;
            generator._monsterSpawner = ListPool<InternalData>.Get();
            generator._waveTime = 0;
            generator._currentWaveConfigId = 1;
            generator._monsterLevel = 1;
            generator._config = Exl.TB.TbWaveConfig.Get(1);
            // Comes last because it reads the config and fills the list set above.
            generator.LoadSpawners();
            return generator;
        }

        void LoadSpawners()
        {
            foreach (var spawner in _monsterSpawner) ReferencePool.Release(spawner, true);
            _monsterSpawner.Clear();
            // Read once per load and baked into each spawner's chance, so a value that changes
            // during a wave counts only from the next load.
            float chanceBonus = TreasureFormulaHelper.GetValue(Treasure.Treasure109, 0);
            foreach (int groupId in _config.MonsterGroup)
            {
                var group = Exl.TB.TbMonsterGroupConfig.GetOrDefault(groupId);
                if (group == null)
                {
                    Log.Error($"无法找到怪物组:{groupId}");
                    continue;
                }
                // EntityId sets the number of entries, and the other lists are read at the same
                // index, so they must be at least as long. Only the delay list may be shorter; a
                // missing delay means 0.
                for (int i = 0; i < group.EntityId.Count; i++)
                    _monsterSpawner.Add(InternalData.Create(group.EntityId[i], group.RefreshTime[i], group.EntityRefreshRatio[i] + chanceBonus,
                        ParseRefreshNumber(group.RefreshNumber[i]), group.RefreshCount[i],
                        i < group.RefreshDelayTime.Count ? group.RefreshDelayTime[i] : 0));
            }
        }

        /// <summary>"a~b" gives a to b monsters a refresh, "a" exactly a; anything else one.</summary>
        public static (int Min, int Max) ParseRefreshNumber(string text)
        {
            // "2~4" gives (2, 4) and "3" gives (3, 3), while "1~2~3" or a non-number falls through
            // to (1, 1).
            var parts = text.Split('~');
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            if (parts.Length == 1 && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, invariant, out int one)) return (one, one);
            if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, invariant, out int min)
                && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, invariant, out int max)) return (min, max);
            return (1, 1);
        }

        public void Update(float dt)
        {
            // Whole steps only: from level 1, with an upgrade every 30 s, a wave time of 65 s
            // gives level 3.
            int level = _monsterLevel + (int)(_waveTime / _config.EnemyLevelUpgrade);
            foreach (var spawner in _monsterSpawner) spawner.Update(_owner, dt, level, _config.RefreshTimeRatio);

            _waveTime += dt;
            // A persistence time of -1 makes the wave endless.
            if (_config.WavePersistenceTime == -1 || _waveTime < _config.WavePersistenceTime) return;
            if (_owner.BossBattle)
            {
                // Takes back this frame's step, so the wave cannot end during a boss battle; the
                // spawners have already run above and go on spawning.
                _waveTime -= dt;
                return;
            }
            // Must precede the clock reset and the change of row, since it needs this wave's time
            // and upgrade interval.
            _monsterLevel += (int)(_waveTime / _config.EnemyLevelUpgrade);
            _waveTime = 0;
            // Kept now because _config may already be the next row when the win is recorded.
            int wonWave = _config.Wave;
            // The last wave has no row after it: winning it is still a win, the generator just stays on it.
            if (Exl.TB.TbWaveConfig.GetOrDefault(_currentWaveConfigId + 1) is { } next)
            {
                _currentWaveConfigId++;
                _config = next;
                LoadSpawners();
            }
            GameDataManager.Instance.Data.SetMaxWave(wonWave, false);
            _owner.GameOver(true);
        }

        /// <summary>Makes a wave current with the level that the waves before it would have reached.</summary>
        public void JumpWave(int wave)
        {
            int level = 0;
            foreach (var row in Exl.TB.TbWaveConfig.DataList)
            {
                if (row.Wave == wave)
                {
                    _currentWaveConfigId = wave;
                    _config = row;
                    LoadSpawners();
                    break;
                }
                // Truncated wave by wave, as in Update: two 50 s waves with a level every 30 s add
                // 1 each, not 3 together.
                level += (int)(row.WavePersistenceTime / row.EnemyLevelUpgrade);
            }
            _waveTime = 0;
            _monsterLevel = level;
            // Counts the wave before the current one as the highest won, so a jump to wave 5
            // records 4.
            GameDataManager.Instance.Data.SetMaxWave(_config.Wave - 1, false);
        }

        public void Clear()
        {
            // The list is null before Create and after an earlier Clear; the test keeps a second
            // Clear from returning the same list twice.
            if (_monsterSpawner != null)
            {
                foreach (var spawner in _monsterSpawner) ReferencePool.Release(spawner, true);
                ListPool<InternalData>.Release(_monsterSpawner);
            }
            _monsterSpawner = null!;
            _owner = null!;
            _config = null!;
        }

        /// <summary>One spawn entry of a monster group.</summary>
        public sealed class InternalData : IReference
        {
            int _entityId;
            float _srcTime;
            float _curTime;
            float _curRefreshRatio;
            readonly int[] _refreshMonsterCount = new int[2];
            /// <summary>
            /// Refreshes left; -1 means no limit.
            /// </summary>
            int _refreshCount;
            float _delay;

            public int EntityId => _entityId;
            public float RefreshRatio => _curRefreshRatio;
            public int RefreshCount => _refreshCount;
            public (int Min, int Max) RefreshMonsterCount => (_refreshMonsterCount[0], _refreshMonsterCount[1]);
            public float Delay => _delay;

            public static InternalData Create(int entityId, float srcTime, float ratio, (int Min, int Max) count, int refreshCount, float delay)
            {
                var data = ReferencePool.Acquire<InternalData>();
                data._entityId = entityId;
                data._srcTime = srcTime;
                data._curTime = 0;
                data._curRefreshRatio = ratio;
                data._refreshMonsterCount[0] = count.Min;
                data._refreshMonsterCount[1] = count.Max;
                data._refreshCount = refreshCount;
                data._delay = delay;
                return data;
            }

            public void Update(ECSBridgeManager owner, float dt, int level, float refreshTimeRatio)
            {
                if (_refreshCount != -1 && _refreshCount < 1) return;
                _delay -= dt;
                if (_delay > 0) return;
                _curTime += dt;
                float period = (1 - refreshTimeRatio) * _srcTime;
                // A period of 0 or less must leave here, because the loop below would never bring
                // _curTime under it.
                if (period <= 0 || _curTime < period) return;
                // Catches up after a long frame: 2.5 s collected at a period of 1 s gives two
                // refreshes and carries 0.5 s over.
                while (_curTime >= period)
                {
                    _curTime -= period;
                    // The upper bound is exclusive, hence the + 1 that lets Max itself be drawn.
                    int n = UniformRandom.Range(_refreshMonsterCount[0], _refreshMonsterCount[1] + 1);
                    // Several refreshes can fall due in one frame, so the count may run out inside
                    // the loop.
                    if (_refreshCount == 0) break;
                    if (_refreshCount != -1) _refreshCount--;
                    // Percent, rounded up: a ratio of 0.251 becomes 26, and each of the n monsters
                    // rolls 1 to 100 against it separately. The refresh is used up even when every
                    // roll fails.
                    int chance = (int)MathF.Ceiling(_curRefreshRatio * 100);
                    for (int i = 0; i < n; i++)
                        if (chance >= UniformRandom.Range(1, 101)) owner.SpawnMonster(_entityId, level);
                }
            }

            /// <summary>
            /// Nothing to reset, as Create assigns every field again.
            /// </summary>
            public void Clear() { }
        }
    }

    /// <summary>One queued soldier build.</summary>
    public sealed class SoldierGenerator : IReference
    {
        int _entityId;
        EntityRuntimeConfig _config = null!;
        float _lifeTime;
        float _buildingProgress;
        int _count;
        int _serializeId;
        float _internalBuildingTime;

        /// <summary>
        /// Raised once the soldiers are out; the build only sets this flag and does not release
        /// itself.
        /// </summary>
        public bool Dispose;
        public int EntityId => _entityId;
        public int SerializeId => _serializeId;
        public float BuildingProgress => _buildingProgress;
        public float InternalBuildingTime => _internalBuildingTime;

        public static SoldierGenerator Create(int entityId, int count, int serializeId)
        {
            var build = ReferencePool.Acquire<SoldierGenerator>();
            build._entityId = entityId;
            build._config = Exl.TB.TbEntityRuntimeConfig.Get(entityId);
            build._count = count;
            build._serializeId = serializeId;
            build._lifeTime = 0;
            build._buildingProgress = 0;
            build.Dispose = false;
            // The bonus divides the time: 10 s with a bonus of 0.25 becomes 8 s.
            float time = build._config.BuildingTime / (1 + TreasureFormulaHelper.GetValue(Treasure.Treasure107, 0));
            // Must stay above zero, because Update divides by it and subtracts it in a loop.
            build._internalBuildingTime = time > 0 ? time : 0.01f;
            return build;
        }

        public void Update(ECSBridgeManager owner, float dt)
        {
            _lifeTime += dt;
            while (_lifeTime >= _internalBuildingTime)
            {
                // no room on the field: the build waits just short of done
                if (!GameDataManager.Instance.Data.CheckSpawnComrade())
                {
                    // Undoes this frame's step, so the same test comes up again next frame and the
                    // soldiers appear once there is room.
                    _lifeTime -= dt;
                    break;
                }
                for (int i = 0; i < _count; i++) owner.SpawnDissolveEntity(_entityId, 1);
                Dispose = true;
                _lifeTime -= _internalBuildingTime;
            }
            _buildingProgress = _lifeTime / _internalBuildingTime;
        }

        public void Clear()
        {
            _lifeTime = 0;
            // A released build reads as complete until Create sets it back to 0.
            _buildingProgress = 1;
        }
    }
}
