// Stand-ins for the battle world as the framework sees it; each goes when the battle simulation lands.

namespace Native;

/// <summary>Stand-in of the battle world's entity manager: the live-entity count the overlay shows.</summary>
public sealed class EntityManagerSystem
{
    int _live;

    /// <summary>Live battle entities.</summary>
    public int GetEntityCount() => _live;

    internal void SetLiveCount(int count) => _live = count;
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
