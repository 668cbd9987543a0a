namespace Native;

/// <summary>Keeps only an empty per-battle record, renewed when a battle starts and when it ends.</summary>
public sealed class GamePersistenceManager : GameManagerBase<GamePersistenceManager, GamePersistenceManagerData>
{
    public override void OnEnterGame() { base.OnEnterGame(); Data.ResetRuntimeData(); }

    public override void OnExitGame() { base.OnExitGame(); Data.ResetRuntimeData(); }
}
