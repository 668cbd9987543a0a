namespace Native;

/// <summary>Why a soldier could not be deployed.</summary>
public enum DeployFailReason
{
    None = 0,
    HeroLock = 1,
    OnLimit = 2,
    SameProfessional = 3,
}

/// <summary>Which value of the running battle changed.</summary>
public enum GameRuntimeDataType
{
    Gold = 0,
    HeroLevel = 1,
    CastleLevel = 2,
}
