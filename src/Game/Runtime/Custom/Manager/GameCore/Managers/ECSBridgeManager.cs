namespace Native;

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
