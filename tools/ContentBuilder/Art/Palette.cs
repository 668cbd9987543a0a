using TileLegion.ContentBuilder.Art.Raster;

namespace TileLegion.ContentBuilder.Art;

/// <summary>The game's colours; docs/style-guide.md is written from the same values.</summary>
public static class Palette
{
    // ink and neutrals
    public static readonly Rgba Ink = Rgba.Hex("#3B2416");          // every outline leans towards this warm dark brown
    public static readonly Rgba Shadow = Rgba.Hex("#2A160C");
    public static readonly Rgba Parchment = Rgba.Hex("#FBEFD5");
    public static readonly Rgba ParchmentShade = Rgba.Hex("#EBD3A6");
    public static readonly Rgba Wood = Rgba.Hex("#8A5530");
    public static readonly Rgba WoodDark = Rgba.Hex("#5E3419");
    public static readonly Rgba Gold = Rgba.Hex("#F2B736");
    public static readonly Rgba GoldDeep = Rgba.Hex("#C27A1A");
    public static readonly Rgba Night = Rgba.Hex("#2C2346");       // dark panel / overlay base
    public static readonly Rgba Cream = Rgba.Hex("#FFF8E8");

    // the confirmation dialog's button colours, in the order of its colour enumeration
    public static readonly (string Name, Rgba Color)[] ButtonColors =
    [
        ("gray", Rgba.Hex("#9C9A95")),
        ("blue", Rgba.Hex("#3D8BE0")),
        ("green", Rgba.Hex("#5CB93E")),
        ("mint", Rgba.Hex("#3CC9A8")),
        ("purple", Rgba.Hex("#9A5BE0")),
        ("brown", Rgba.Hex("#A86B3C")),
        ("red", Rgba.Hex("#E4483C")),
    ];

    // professions: colour plus a distinct silhouette each (arrow, axe, orb staff, sword)
    public static readonly Rgba Archer = Rgba.Hex("#5CB93E");
    public static readonly Rgba Berserker = Rgba.Hex("#E4483C");
    public static readonly Rgba Caster = Rgba.Hex("#9A5BE0");
    public static readonly Rgba Saber = Rgba.Hex("#3D8BE0");
    public static readonly Rgba Disabled = Rgba.Hex("#8F8A84");

    // rarity 1..5
    public static readonly Rgba[] Quality =
    [
        Rgba.Hex("#B9B4AC"), Rgba.Hex("#5CB93E"), Rgba.Hex("#3D8BE0"), Rgba.Hex("#9A5BE0"), Rgba.Hex("#F59A23"),
    ];

    // metals and materials used by icons
    public static readonly Rgba Steel = Rgba.Hex("#C9D3DD");
    public static readonly Rgba SteelDark = Rgba.Hex("#7D8B99");
    public static readonly Rgba Leather = Rgba.Hex("#9A5B34");
    public static readonly Rgba Ruby = Rgba.Hex("#E8344A");
    public static readonly Rgba Sapphire = Rgba.Hex("#3A7FF0");
    public static readonly Rgba Emerald = Rgba.Hex("#2FBF6B");
    public static readonly Rgba Amethyst = Rgba.Hex("#A25BF0");
    public static readonly Rgba Fire = Rgba.Hex("#FF8A1F");
    public static readonly Rgba Ice = Rgba.Hex("#7FD8F5");
    public static readonly Rgba Soul = Rgba.Hex("#59D6E8");
    public static readonly Rgba SoulPurple = Rgba.Hex("#C96BF2");

    /// <summary>Outline colour of a fill colour: its own hue pulled into the shared ink.</summary>
    public static Rgba OutlineOf(Rgba c) => Rgba.Lerp(c.Darken(0.62f), Ink, 0.55f);
}
