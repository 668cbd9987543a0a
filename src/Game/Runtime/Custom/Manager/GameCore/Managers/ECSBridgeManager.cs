using Native;
using TileLegion.Engine.Ecs;

/// <summary>
/// The game-state side of the battle world and the only game code outside the battle that touches it: it fetches
/// the world's groups once the world is set up, and switches the battle on at a battle's start and off at its end.
/// </summary>
public sealed class ECSBridgeManager : GameManagerBase<ECSBridgeManager, NullData>
{
    /// <summary>Set once the battle world has finished its set-up; true for the rest of the process.</summary>
    public static bool ECSInitDone { get; set; }

    World? _world;

    public EntityManagerSystem? EntityManagerSystem { get; private set; }
    public PlayerInputSystem? PlayerInputSystem { get; private set; }
    public EntityPoolGroup? EntityPoolGroup { get; private set; }
    public EntityTransformSyncGroup? EntityTransformSyncGroup { get; private set; }
    public EntityLogicGroup? EntityLogicGroup { get; private set; }
    public EntityStateGroup? EntityStateGroup { get; private set; }
    public EntityAnimationGroup? EntityAnimationGroup { get; private set; }

    /// <summary>Fetches the groups and the facade from the process's battle world and switches the facade on.</summary>
    public void GetSystem() => GetSystem(ECSWorld.Default);

    /// <summary>The same from a given world (tests and tools run worlds of their own).</summary>
    public void GetSystem(World world)
    {
        _world = world;
        EntityPoolGroup = world.GetSystem<EntityPoolGroup>();
        EntityTransformSyncGroup = world.GetSystem<EntityTransformSyncGroup>();
        EntityLogicGroup = world.GetSystem<EntityLogicGroup>();
        EntityStateGroup = world.GetSystem<EntityStateGroup>();
        EntityAnimationGroup = world.GetSystem<EntityAnimationGroup>();
        PlayerInputSystem = world.GetSystem<PlayerInputSystem>();
        EntityManagerSystem = world.GetSystem<EntityManagerSystem>();
        EntityManagerSystem.Enabled = true;
    }

    public override void OnEnterGame()
    {
        if (_world == null) return;
        SetBattleRunning(true);
        EntityPoolGroup!.Enabled = true;
        EntityManagerSystem!.OnEnterGame();
    }

    public override void OnExitGame()
    {
        if (_world == null) return;
        SetBattleRunning(false);
        // the pool group keeps running, so that everything the clear queues goes back to its pool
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
}
