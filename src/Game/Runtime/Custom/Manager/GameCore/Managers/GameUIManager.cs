using Native;

/// <summary>The game's queue of forms; it keeps nothing of its own.</summary>
public sealed class GameUIManager : GameManagerBase<GameUIManager, NullData> { }
