using cfg;

namespace Native.UI;

/// <summary>Whether a newly placed tile carries a boom, and which.</summary>
public static class BoomRoll
{
    /// <summary>
    /// The chance value in percent, rounded up. Kept in 32-bit floats, as the tables are: (0.1f + 0.2f) x 100 comes
    /// out a hair above 30 there, so the value is 31.
    /// </summary>
    public static int ChanceValue(float treasureBonus, float baseValue, float gateBonus) =>
        MathExtension.CeilToInit((treasureBonus + baseValue + gateBonus) * 100f);

    /// <summary>
    /// A chance of v / 101; a success still draws from every boom value, None included, so one success in four
    /// gives a plain tile.
    /// </summary>
    public static GameBoomType Roll(int chanceValue) =>
        MathExtension.Random(chanceValue, 1, 100) ? EnumExtension.RandomSelf_Range<GameBoomType>(null) : GameBoomType.None;
}
