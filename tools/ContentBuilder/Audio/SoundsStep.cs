namespace TileLegion.ContentBuilder.Audio;

/// <summary>One clip: audio id, group (also the folder), length, whether it loops, what it is.</summary>
public sealed record SoundDef(int Id, int Group, string Meaning, bool Loop, Func<(float[] Samples, double Seconds)> Make)
{
    public string RelativePath => Path.Combine("Audios", Group.ToString(), Id + ".wav");
}

/// <summary>Synthesises every sound effect and the two music loops (16-bit PCM, 44.1 kHz, mono).</summary>
public sealed class SoundsStep : IContentStep
{
    public string Name => "sounds";
    public int Order => 20;

    static (float[], double) Fx(float[] raw) => (Audio.Synth.Finish(raw, 0.89), raw.Length / Audio.Synth.Rate);

    public static readonly SoundDef[] Catalog =
    [
        new(1001, 1, "main menu music (loop)", true, () => (Music.Menu(out var s), s)),
        new(1002, 1, "battle music (loop)", true, () => (Music.Battle(out var s), s)),
        new(2001, 2, "button click", false, () => Fx(Effects.Click())),
        new(2002, 2, "board dissolve round", false, () => Fx(Effects.Dissolve())),
        new(2003, 2, "combo: third dissolve round in a row", false, () => Fx(Effects.Combo(0))),
        new(2004, 2, "combo: fifth dissolve round in a row", false, () => Fx(Effects.Combo(1))),
        new(2005, 2, "combo: eighth dissolve round in a row", false, () => Fx(Effects.Combo(2))),
        new(2006, 2, "explosion tile goes off", false, () => Fx(Effects.Explosion())),
        new(2007, 2, "swap that matches nothing and swaps back", false, () => Fx(Effects.InvalidSwap())),
        new(2008, 2, "line tile goes off (laser)", false, () => Fx(Effects.Laser())),
        new(2009, 2, "two tiles swap places", false, () => Fx(Effects.Swap())),
        new(3001, 3, "attack: sword slash (saber)", false, () => Fx(Effects.SwordSlash())),
        new(3002, 3, "attack: bow shot (archer)", false, () => Fx(Effects.BowShot())),
        new(3003, 3, "attack: spell cast (caster)", false, () => Fx(Effects.SpellCast())),
        new(3004, 3, "attack: axe chop (berserker)", false, () => Fx(Effects.AxeChop())),
        new(3005, 3, "attack: monster claw", false, () => Fx(Effects.MonsterClaw())),
        new(3006, 3, "hit impact", false, () => Fx(Effects.Hit())),
        new(3007, 3, "soldier falls", false, () => Fx(Effects.SoldierDeath())),
        new(3008, 3, "monster dies", false, () => Fx(Effects.MonsterDeath())),
        new(4001, 4, "soldier spawns", false, () => Fx(Effects.SoldierSpawn())),
        new(4002, 4, "monster spawns", false, () => Fx(Effects.MonsterSpawn())),
        new(5001, 5, "boss warning", false, () => Fx(Effects.BossWarning())),
    ];

    public void Run(ContentContext context)
    {
        string root = Art.ContentOut.MainRoot(context);
        Parallel.ForEach(Catalog, def =>
        {
            var (samples, _) = def.Make();
            string path = Path.Combine(root, def.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Wav.Encode(samples, 1));
        });
    }
}
