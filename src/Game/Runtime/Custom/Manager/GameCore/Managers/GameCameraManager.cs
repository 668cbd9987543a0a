using Native;

/// <summary>The battle camera's manager; it keeps nothing of its own.</summary>
public sealed class GameCameraManager : GameManagerBase<GameCameraManager, NullData> { }
