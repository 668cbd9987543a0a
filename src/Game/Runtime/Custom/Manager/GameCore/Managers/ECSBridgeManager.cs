using Native;

/// <summary>The battle world's entity manager as the framework sees it.</summary>
public sealed class EntityManagerSystem
{
    int _live;

    /// <summary>Live battle entities.</summary>
    public int GetEntityCount() => _live;

    internal void SetLiveCount(int count) => _live = count;
}

/// <summary>
/// The game-state side of the battle world. Until the battle simulation lands this stand-in only carries the
/// start-up flag and the entity count the overlay shows.
/// </summary>
public sealed class ECSBridgeManager : GameManagerBase<ECSBridgeManager, NullData>
{
    /// <summary>Set once the battle world has finished its set-up; true for the rest of the process.</summary>
    public static bool ECSInitDone { get; set; }

    public EntityManagerSystem? EntityManagerSystem { get; private set; }

    public void GetSystem() => EntityManagerSystem ??= new EntityManagerSystem();
}

/// <summary>Stands in for the battle world's set-up: reports it done on the first frame.</summary>
public sealed class BattleWorldBootstrap : TileLegion.Engine.Core.Behaviour
{
    protected override void Update()
    {
        ECSBridgeManager.ECSInitDone = true;
        Enabled = false;
    }
}
