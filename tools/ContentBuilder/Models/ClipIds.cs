namespace TileLegion.ContentBuilder.Models;

/// <summary>Clip ids the units are baked with; effects and bullets play a single clip with id 0.</summary>
public static class ClipIds
{
    public const int Play = 0;
    public const int Idle = 1;
    public const int Move = 2;
    public const int Attack = 3;
    public const int Dead = 4;
    public const int Cast = 5;
}

/// <summary>Event ids fired by animation clips.</summary>
public static class AnimationEventIds
{
    public const int Attack = 0;
    public const int AttackEffectStart = 1;
    public const int AttackEffectEnd = 2;
}
