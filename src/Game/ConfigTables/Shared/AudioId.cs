namespace cfg;

/// <summary>Rows of the audio table that the code plays by id; entity sounds come from their attributes instead.</summary>
public static class AudioId
{
    public const int MainMenuMusic = 1001;
    public const int BattleMusic = 1002;
    /// <summary>Every button press of every form and item.</summary>
    public const int Click = 2001;
    /// <summary>Each dissolve round of the board.</summary>
    public const int DissolveRound = 2002;
    /// <summary>Added to the dissolve round at the third, fifth and eighth round in a row.</summary>
    public const int ThirdRoundInARow = 2003;
    public const int FifthRoundInARow = 2004;
    public const int EighthRoundInARow = 2005;
    public const int ExplosionTile = 2006;
    /// <summary>A swap that dissolves nothing and swaps back.</summary>
    public const int SwapBack = 2007;
    public const int LineTile = 2008;
    /// <summary>The first health bar of a boss appearing.</summary>
    public const int BossAppears = 5001;

    /// <summary>Every id above, for the data checks.</summary>
    public static IReadOnlyList<int> All { get; } = typeof(AudioId).GetFields()
        .Where(f => f.IsLiteral && f.FieldType == typeof(int)).Select(f => (int)f.GetRawConstantValue()!).ToArray();
}
