using System.Numerics;
using cfg;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Mathematics;
using TileLegion.Engine.Platform;

namespace Native;

/// <summary>
/// The game-state side of the battle world and the only game code outside the battle that touches it: it starts and
/// ends a battle, runs the wave clock with the current wave's monster spawners, works off the soldier builds that the
/// board queues, watches whether soldiers crowd the monsters' gate, and does the bookkeeping of a battle's end.
/// Everything goes to the world as spawn requests; the rest it asks <see cref="EntityManagerSystem"/>.
/// </summary>
public sealed partial class ECSBridgeManager : GameManagerBase<ECSBridgeManager, NullData>, IBoardBattle
{
    public const string ContinueFaileKey = "ContinueFaile";
    public const float CheckInBlockDoorTime = 3.0f;
    public const float CheckOutBlockDoorTime = 5.0f;
    public const float BlockDoorCheckInterval = 0.5f;
    /// <summary>The monster used by the developer test mode.</summary>
    public const int TestMonsterId = 10701;

    /// <summary>Set once the battle world has finished its set-up; true for the rest of the process.</summary>
    public static bool ECSInitDone { get; set; }

    bool _startGenMonster;
    World? _world;

    public EntityPoolGroup? EntityPoolGroup { get; private set; }
    public EntityAnimationGroup? EntityAnimationGroup { get; private set; }
    public EntityLogicGroup? EntityLogicGroup { get; private set; }
    public EntityTransformSyncGroup? EntityTransformSyncGroup { get; private set; }
    public EntityStateGroup? EntityStateGroup { get; private set; }
    public PlayerInputSystem? PlayerInputSystem { get; private set; }
    public EntityManagerSystem? EntityManagerSystem { get; private set; }

    /// <summary>Developer test mode: a soldier and a monster every frame, no waves, no end.</summary>
    public bool TestModel;
    /// <summary>Set by the battle screen while a boss bar shows: the wave waits at its end.</summary>
    public bool BossBattle;
    /// <summary>Developer switch: a dead home base does not end the battle.</summary>
    public bool NotEnd;
    /// <summary>The battle has ended, or a caller asks for the loss.</summary>
    public bool TriggerGameOver;

    readonly Vector3 _monsterPoint = new(14, 0, 0);
    float _blockDoorTimer;
    float _notBlockDoorTimer;
    bool _isBlockDoor;
    float _blockDoorCheckTimer;
    bool _lastDissolveLimitState;

    MonsterGenerator? _monsterGenerators;
    readonly Queue<SoldierGenerator> _soldierGenerators = new();
    int _serializeId;

    /// <summary>Fetches the groups and the facade from the process's battle world and switches the facade on.</summary>
    public void GetSystem() => GetSystem(ECSWorld.Default);

    /// <summary>The same from a given world (tests and tools run worlds of their own).</summary>
    public void GetSystem(World world)
    {
        _world = world;
        EntityPoolGroup = world.GetSystem<EntityPoolGroup>();
        EntityAnimationGroup = world.GetSystem<EntityAnimationGroup>();
        EntityLogicGroup = world.GetSystem<EntityLogicGroup>();
        EntityTransformSyncGroup = world.GetSystem<EntityTransformSyncGroup>();
        EntityStateGroup = world.GetSystem<EntityStateGroup>();
        PlayerInputSystem = world.GetSystem<PlayerInputSystem>();
        EntityManagerSystem = world.GetSystem<EntityManagerSystem>();
        EntityManagerSystem.Enabled = true;
    }

    static GameDataManagerData GameData => GameDataManager.Instance.Data;

    public override void OnEnterGame()
    {
        base.OnEnterGame();
        if (_world == null) return;
        EntityPoolGroup!.Enabled = true;
        SetBattleRunning(true);
        _startGenMonster = false;
        TriggerGameOver = false;
        // A gate blocked when the last battle ended is no reason for a toast or a boom bonus in this one.
        _blockDoorTimer = 0;
        _notBlockDoorTimer = 0;
        _isBlockDoor = false;
        _blockDoorCheckTimer = 0;
        _lastDissolveLimitState = false;

        if (_monsterGenerators != null) ReferencePool.Release(_monsterGenerators, true);
        _monsterGenerators = MonsterGenerator.Create(this);
        _monsterGenerators.JumpWave(GameData.GetLastEnterWave() + 1);

        while (_soldierGenerators.Count > 0) ReferencePool.Release(_soldierGenerators.Dequeue(), true);
        _serializeId = 0;
        EntityManagerSystem!.OnEnterGame();
    }

    public override void OnExitGame()
    {
        base.OnExitGame();
        if (_world == null) return;
        // the pool group keeps running, so that everything the clear queues goes back to its pool
        SetBattleRunning(false);
        EntityManagerSystem!.OnExitGame();
    }

    void SetBattleRunning(bool on)
    {
        EntityAnimationGroup!.Enabled = on;
        EntityLogicGroup!.Enabled = on;
        PlayerInputSystem!.Enabled = on;
        EntityTransformSyncGroup!.Enabled = on;
        EntityStateGroup!.Enabled = on;
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        if (_world == null || _monsterGenerators == null) return;

        // The test mode floods the field; only a developer run has the key.
        if (RichText.DeveloperHooks && Input.GetKeyDown(Key.Space)) TestModel = !TestModel;

        if (TestModel)
        {
            var type = EnumExtension.RandomSelf_Range(GameData.GetDeploySoldierProfessionalType());
            SpawnDissolveEntity(GameData.GetSoldierIdByProfessionalType(type), 1);
            SpawnMonster(TestMonsterId, 1);
        }
        else if (EntityManagerSystem!.CheckGameOver() || TriggerGameOver)
        {
            if (NotEnd)
            {
                RunGenerators(elapseSeconds);
                return;
            }
            GameOver(false);
        }
        else RunGenerators(elapseSeconds);

        UpdateDoorCheck(elapseSeconds);

        bool disable = CheckDisableDissolve();
        if (disable != _lastDissolveLimitState)
        {
            _lastDissolveLimitState = disable;
            if (disable) UIUtil.ShowWarnningToast("Toast.QueueAndSoldierFull", 2f);
        }
    }

    void RunGenerators(float elapseSeconds)
    {
        if (_startGenMonster) _monsterGenerators!.Update(elapseSeconds);
        // A wave just won has handed its units back; builds made after that would stand on an empty field.
        if (!TriggerGameOver) UpdateSoldierGenerators(elapseSeconds);
    }

    void UpdateDoorCheck(float elapseSeconds)
    {
        _blockDoorCheckTimer += elapseSeconds;
        if (_blockDoorCheckTimer < BlockDoorCheckInterval) return;
        _blockDoorCheckTimer = 0;
        if (IsBlockDoor())
        {
            _notBlockDoorTimer = 0;
            _blockDoorTimer += BlockDoorCheckInterval;
            if (!_isBlockDoor && _blockDoorTimer >= CheckInBlockDoorTime)
            {
                _isBlockDoor = true;
                UIUtil.ShowToast("Toast.BlockDoorTime", 2.5f);
            }
        }
        else
        {
            _blockDoorTimer = 0;
            _notBlockDoorTimer += BlockDoorCheckInterval;
            if (_isBlockDoor && _notBlockDoorTimer >= CheckOutBlockDoorTime)
            {
                _isBlockDoor = false;
                UIUtil.ShowWarnningToast("Toast.OutBlockDoorTime", 2.5f);
            }
        }
    }

    void UpdateSoldierGenerators(float elapseSeconds)
    {
        if (_soldierGenerators.Count == 0) return;
        var head = _soldierGenerators.Peek();
        head.Update(this, elapseSeconds);
        if (!head.Dispose) return;
        ReferencePool.Release(_soldierGenerators.Dequeue(), true);
    }

    EntityMultiplyThreadBufferCacheComponentData Requests => _world!.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();

    /// <summary>A soldier at the castle's side of the lane.</summary>
    public void SpawnDissolveEntity(int entityId, int lv) => Spawn(entityId, lv, -2f, EntityTeam.Team1);

    /// <summary>A monster at the gate.</summary>
    public void SpawnMonster(int entityId, int lv) => Spawn(entityId, lv, _monsterPoint.X, EntityTeam.Team2);

    void Spawn(int entityId, int lv, float x, EntityTeam team)
    {
        // the row must exist: a missing one is a fault of the tables or of the caller
        int id = Exl.TB.TbEntityConfig.Get(entityId).Id;
        var position = new Vector3(x, 0, UniformRandom.Range(-1f, 1f));
        Requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(id, position, team, lv));
    }

    /// <summary>Few monsters near the gate and more than three soldiers on it.</summary>
    public bool IsBlockDoor() =>
        EntityManagerSystem!.GetMonsterCount() <= 10 && EntityManagerSystem.GetEntityCountInRange(_monsterPoint, 5, EntityTeam.Team1) > 3;

    public bool BlockDoorTime => _isBlockDoor;

    /// <summary>The board stops dissolving while this holds: the queue is full, the field too, and the gate is free.</summary>
    public bool CheckDisableDissolve() => QueueFull() && !GameData.CheckSpawnComrade() && !_isBlockDoor;

    public bool QueueFull() => _soldierGenerators.Count >= GameData.GetBuildingSoldierMaxLimit();

    public bool AddGeneratorTask(ProfessionalType key, int value, out int serializeId)
    {
        serializeId = -1;
        if (_soldierGenerators.Count >= GameData.GetBuildingSoldierMaxLimit()) return false;
        // a profession nobody is deployed for has no soldier to build: refused like a full queue, never a crash mid-chain
        if (!GameData.GetDeploySoldierProfessionalType().Contains(key))
        {
            Log.Error($"[ECSBridgeManager] no soldier is deployed for {key}");
            return false;
        }
        serializeId = ++_serializeId;
        _soldierGenerators.Enqueue(SoldierGenerator.Create(GameData.GetSoldierIdByProfessionalType(key), value, serializeId));
        _startGenMonster = true;
        return true;
    }

    public int GetCurrentBuildingSoldierQueueCount() => _soldierGenerators.Count;

    public bool GetSoldierProgress(int serializeId, out float progress)
    {
        progress = 0;
        if (_soldierGenerators.Count == 0 || _soldierGenerators.Peek().SerializeId != serializeId) return false;
        progress = _soldierGenerators.Peek().BuildingProgress;
        return true;
    }

    public int GetCurrentWave() => _monsterGenerators?.Config.Wave ?? 0;

    /// <summary>How far the wave's clock is; negative for an endless wave.</summary>
    public float GetCurrentProgress() =>
        _monsterGenerators == null ? 0 : _monsterGenerators.WaveTime / _monsterGenerators.Config.WavePersistenceTime;

    public void JumpWave(int wave) => _monsterGenerators?.JumpWave(wave);

    public void GoNextWave() => _monsterGenerators?.JumpWave(GetCurrentWave() + 1);

    /// <summary>Ends the battle once: the losing streak, the result, the coins, the save, the end screen.</summary>
    public void GameOver(bool result)
    {
        if (TriggerGameOver) return;
        var settings = LaunchComponent.Setting;
        settings.SetInt(ContinueFaileKey, result ? 0 : settings.GetInt(ContinueFaileKey, 0) + 1);
        var data = GameData;
        data.SetGameEndResult(result);
        TriggerGameOver = true;
        // coins the battle earned but has not yet counted: kill credits waiting for their coin, coins still flying
        _world?.GetSystem<EntityEliminateObtainRewardSystem>().CompletePendingCoins();
        (LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm) as GameUIForm)?.CompleteCoinFlights();
        data.AddProp(PropEnum.Prop_1, data.GetCoin());
        GameDataManager.Instance.SaveData();
        LaunchComponent.UI.OpenUIForm(UIFormId.GameEndUIForm, null);
        OnExitGame();
        // the wave just won is the highest: the next battle starts at the one after it
        if (data.GetMaxWave() == data.GetLastEnterWave() + 1) data.SetLastEnterWave(data.GetMaxWave());
    }
}
