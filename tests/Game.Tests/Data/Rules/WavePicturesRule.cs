using System.Globalization;
using System.Text.Json.Nodes;
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>The battle and the main menu load a wave's scenery by its number, so every wave needs its picture.</summary>
public sealed class WavePictures : TableRule
{
    public override string Name => "wave.pictures";

    public static string SceneryPath(int wave) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing{0}.png", wave);

    protected override IEnumerable<string> Check(Tables tb)
        => from w in tb.TbWaveConfig.DataList
           let path = SceneryPath(w.Wave)
           where !File.Exists(Path.Combine(ConfigFixture.RepoRoot, path))
           select $"wave {w.Wave} has no scenery at {path}";

    // a wave one past the pictures (the rule looks at pictures only, so the row need not be otherwise sound)
    public override void Break(ConfigFixture data) => data.Edit(WaveTable, rows => rows.Add(new JsonObject
    {
        ["Wave"] = 1000, ["MonsterGroup"] = new JsonArray(), ["WavePersistenceTime"] = -1, ["EnemyLevelUpgrade"] = 10, ["RefreshTimeRatio"] = 0,
    }));
}
