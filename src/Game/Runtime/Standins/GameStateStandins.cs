// Stand-ins for game-state and UI types that events carry; each is replaced by the real type when its part of the game lands.

namespace Native;

/// <summary>Which value of the running battle changed.</summary>
public enum GameRuntimeDataType
{
    Gold = 0,
    HeroLevel = 1,
    CastleLevel = 2,
}

/// <summary>An owned treasure with its level.</summary>
public abstract class TreasureBase
{
}
