namespace Native;

/// <summary>
/// The order in which the procedures call the game managers, in one place. Start-up reaches each manager just before
/// its set-up, so each is made and its data loaded then; the badge manager comes first because the player data already
/// sets badges while it starts.
/// </summary>
public static class GameManagerOrder
{
    static readonly Func<IGameManager>[] StartUp =
    [
        () => GameRedDotManager.Instance,
        () => GameDataManager.Instance,
        () => ECSBridgeManager.Instance,
        () => GameUIManager.Instance,
        () => GamePersistenceManager.Instance,
        () => GameCameraManager.Instance,
        () => GoogleGameServerManager.Instance,
        () => GameGuideManager.Instance,
    ];

    /// <summary>
    /// The managers told when a battle starts and ends, in start-up order: all but the badge manager before them and
    /// the advert and guide managers after them.
    /// </summary>
    static readonly Func<IGameManager>[] Battle = StartUp[1..6];

    /// <summary>Start-up: every manager's set-up, once per process.</summary>
    public static void InitManagers()
    {
        foreach (var manager in StartUp) manager().InitManager();
    }

    /// <summary>A battle starts, before the battle screen opens.</summary>
    public static void EnterGame()
    {
        foreach (var manager in Battle) manager().OnEnterGame();
    }

    /// <summary>A battle ends, after the battle screen has closed.</summary>
    public static void ExitGame()
    {
        foreach (var manager in Battle) manager().OnExitGame();
    }

    /// <summary>One frame of a battle, with the scaled frame time.</summary>
    public static void UpdateGame(float elapseSeconds)
    {
        ECSBridgeManager.Instance.OnUpdate(elapseSeconds);
        GameUIManager.Instance.OnUpdate(elapseSeconds);
        GameCameraManager.Instance.OnUpdate(elapseSeconds);
        GameDataManager.Instance.OnUpdate(elapseSeconds);
        GameDataManager.Instance.Data.UpdateTotalTime(elapseSeconds);
        GameGuideManager.Instance.OnUpdate(elapseSeconds);
    }

    /// <summary>One frame of the main menu.</summary>
    public static void UpdateMain(float elapseSeconds)
    {
        GameCameraManager.Instance.OnUpdate(elapseSeconds);
        GameGuideManager.Instance.OnUpdate(elapseSeconds);
    }
}
