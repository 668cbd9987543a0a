using TileLegion.ContentBuilder.Art.Raster;
using static TileLegion.ContentBuilder.Art.Raster.Shape;

namespace TileLegion.ContentBuilder.Art;

/// <summary>
/// The settings dialog's icons: sound and music, each with a muted look, the vibration switch, and one globe per
/// interface language whose band colour tells the five apart.
/// </summary>
public static class SettingIcons
{
    /// <summary>Band colours of the language globes, in the order of the language numbers (1 = simplified Chinese ... 5 = Portuguese).</summary>
    static readonly Rgba[] LanguageBands = [Palette.Ruby, Palette.Saber, Palette.Gold, Palette.Fire, Palette.Emerald];

    public static Atlas Build()
    {
        var a = new Atlas("SettingUIForm");
        a.Add("sound_on", IconsStep.Icon(IconsStep.Speaker));
        a.Add("sound_off", IconsStep.Icon(p => Muted(p, Silent)));
        a.Add("music_on", IconsStep.Icon(IconsStep.Note));
        a.Add("music_off", IconsStep.Icon(p => Muted(p, IconsStep.Note)));
        a.Add("vibration", IconsStep.Icon(Phone));
        for (int n = 1; n <= LanguageBands.Length; n++)
        {
            var band = LanguageBands[n - 1];
            a.Add("language_" + n, IconsStep.Icon(p => Language(p, band)));
        }
        return a;
    }

    // A speaker without its sound waves: the cross drawn over it takes their place.
    static void Silent(Pen p)
    {
        var s = Polygon((16, 48), (40, 48), (70, 20), (70, 108), (40, 80), (16, 80)).Grow(4);
        p.Shadow(s);
        p.Part(s, Palette.Cream);
    }

    static void Muted(Pen p, Action<Pen> icon)
    {
        icon(p);
        var slash = Capsule(22, 106, 106, 22, 8);
        p.Part(slash, Palette.Berserker);
    }

    static void Phone(Pen p)
    {
        var body = RoundRect(42, 14, 44, 100, 10);
        p.Shadow(body);
        p.Part(body, Palette.Night.Lighten(0.25f));
        p.Flat(RoundRect(48, 24, 32, 72, 4), Palette.Ice);
        p.Flat(Circle(64, 104, 4), Palette.Cream);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = 64 + side * 34;
            var wiggle = Capsule(x, 38, x + side * 8, 50, 3.5f).Union(Capsule(x + side * 8, 50, x, 62, 3.5f))
                .Union(Capsule(x, 62, x + side * 8, 74, 3.5f)).Union(Capsule(x + side * 8, 74, x, 86, 3.5f));
            p.Part(wiggle, Palette.Gold);
        }
    }

    static void Language(Pen p, Rgba band)
    {
        var ring = Circle(64, 64, 58).Ring(7);
        p.Part(ring, band);
        IconsStep.Globe(p.Sub(10, 10, 0.84f));
    }
}
