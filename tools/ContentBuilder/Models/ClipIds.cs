namespace TileLegion.ContentBuilder.Models;

/// <summary>
/// Clip ids the units are baked with, the ids the attribute table's state animations name; effects and bullets play a
/// single clip. Clip 0 is where a unit starts and where a parked one is reset to, so it is the idle (or the only) clip.
/// </summary>
public static class ClipIds
{
    public const int Play = 0;
    public const int Idle = 0;
    public const int Move = 1;
    public const int Attack = 2;
    public const int Dead = 3;
    public const int Cast = 4;
}

/// <summary>Event ids fired by animation clips.</summary>
public static class AnimationEventIds
{
    public const int Attack = 0;
    public const int AttackEffectStart = 1;
    public const int AttackEffectEnd = 2;
}
