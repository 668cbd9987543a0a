namespace Native;

/// <summary>The wall clock that idle rewards and gift-pack offers run on, in unix seconds (UTC).</summary>
public static class GameClock
{
    static readonly Func<long> System = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Replaced by tests that step the clock.</summary>
    internal static Func<long> Now { get; set; } = System;

    public static long UnixSeconds => Now();

    internal static void Reset() => Now = System;
}
