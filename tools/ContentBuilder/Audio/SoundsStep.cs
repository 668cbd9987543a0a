/*
 * Turns a fixed catalogue of clips into WAV files below the content root. Run takes the entries in
 * parallel: each one synthesises its samples through its Make delegate, has its length checked
 * against the catalogue, and is then encoded and written to a path built from group and id. Sound
 * effects pass through Fx for levelling and edge fades, while the two music loops arrive already
 * normalised and skip it, because fades would break their seam.
 */
namespace TileLegion.ContentBuilder.Audio;

/// <summary>One clip: audio id, group (also its folder), intended length in seconds, whether it loops, what it is.</summary>
public sealed record SoundDef(int Id, int Group, double Seconds, bool Loop, string Meaning, Func<float[]> Make)
{
    /// <summary>
    /// Group and Id together must be unique, as two clips with the same path would be written at
    /// the same time.
    /// </summary>
    public string RelativePath => $"Audios/{Group}/{Id}.wav";
    /// <summary>
    /// Uses the same rounding as the synthesiser, so 0.09 s is 3969 frames on both sides.
    /// </summary>
    public int Frames => Synth.Len(Seconds);
}

/// <summary>Synthesises every sound effect and the two music loops (16-bit PCM, 44.1 kHz, mono).</summary>
public sealed class SoundsStep : IContentStep
{
    public string Name => "sounds";
    public int Order => 20;

    /// <summary>
    /// With one channel a frame is one float, which is why Run can compare the array length with
    /// Frames directly.
    /// </summary>
    public const int Channels = 1;

    static float[] Fx(float[] raw) => Synth.Finish(raw, 0.89);

    /// <summary>
    /// Make is a delegate, so loading the class synthesises nothing. Seconds must match what Make
    /// returns: 24.0 is 8 bars of 3 s at 80 bpm and 22.5 is 12 bars of 1.875 s at 128 bpm, so a
    /// change of tempo or bar count needs a change here too.
    /// </summary>
    public static readonly SoundDef[] Catalog =
    [
        new(1001, 1, 24.0, true, "main menu music", () => Music.Menu()),
        new(1002, 1, 22.5, true, "battle music", () => Music.Battle()),
        new(2001, 2, 0.09, false, "button click (every form and list item)", () => Fx(Effects.Click())),
        new(2002, 2, 0.42, false, "board: a dissolve round", () => Fx(Effects.Dissolve())),
        new(2003, 2, 0.55, false, "board: third dissolve round in a row (played with 2002)", () => Fx(Effects.Combo(0))),
        new(2004, 2, 0.70, false, "board: fifth dissolve round in a row (played with 2002)", () => Fx(Effects.Combo(1))),
        new(2005, 2, 1.00, false, "board: eighth dissolve round in a row (played with 2002)", () => Fx(Effects.Combo(2))),
        new(2006, 2, 1.10, false, "board: explosion tile goes off (fireball)", () => Fx(Effects.Explosion())),
        new(2007, 2, 0.34, false, "board: swap that dissolves nothing and swaps back", () => Fx(Effects.InvalidSwap())),
        new(2008, 2, 0.70, false, "board: line tile goes off (laser)", () => Fx(Effects.Laser())),
        new(2009, 2, 0.26, false, "board: two tiles swap places", () => Fx(Effects.Swap())),
        new(3001, 3, 0.32, false, "attack: melee swing (saber and berserker heroes, monsters)", () => Fx(Effects.SwordSlash())),
        new(3002, 3, 0.36, false, "attack: bow shot (archer and caster heroes)", () => Fx(Effects.BowShot())),
        new(3003, 3, 0.50, false, "attack: spell cast (caster)", () => Fx(Effects.SpellCast())),
        new(3004, 3, 0.36, false, "attack: axe chop (berserker)", () => Fx(Effects.AxeChop())),
        new(3005, 3, 0.34, false, "attack: monster claw", () => Fx(Effects.MonsterClaw())),
        new(3006, 3, 0.18, false, "unit is hit", () => Fx(Effects.Hit())),
        new(3007, 3, 0.60, false, "soldier falls", () => Fx(Effects.SoldierDeath())),
        new(3008, 3, 0.70, false, "monster dies", () => Fx(Effects.MonsterDeath())),
        new(4001, 4, 1.60, false, "a boss enters the field", () => Fx(Effects.BossEnters())),
        new(4002, 4, 0.50, false, "soldier spawns", () => Fx(Effects.SoldierSpawn())),
        new(4003, 4, 0.75, false, "monster spawns", () => Fx(Effects.MonsterSpawn())),
        new(5001, 5, 2.40, false, "boss warning (first boss HP bar appears)", () => Fx(Effects.BossWarning())),
    ];

    public void Run(ContentContext context)
    {
        string root = Art.ContentOut.MainRoot(context);
        // Make runs on several threads at once, so it must not share changing state between clips.
        // A failure surfaces as an AggregateException, and clips already written stay on disk.
        Parallel.ForEach(Catalog, def =>
        {
            var samples = def.Make();
            if (samples.Length != def.Frames)
                throw new InvalidOperationException($"clip {def.Id}: made {samples.Length} frames, meant {def.Frames}");
            string path = Path.Combine(root, def.RelativePath);
            // Does nothing when the folder exists, so clips of one group can all call it.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Wav.Encode(samples, Channels));
        });
    }
}
