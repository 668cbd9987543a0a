using System.Globalization;
using System.Text.Json.Nodes;
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>The battle loads a wave's scenery and the main menu its card by the wave's number, so every wave needs both.</summary>
public sealed class WavePictures : TableRule
{
    public override string Name => "wave.pictures";

    public static string SceneryPath(int wave) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing{0}.png", wave);

    public static string CardPath(int wave) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/AssetBundleRes/Main/Sprites/MainMenuLevel/level{0}.png", wave);

    protected override IEnumerable<string> Check(Tables tb)
        => from w in tb.TbWaveConfig.DataList
           from picture in new[] { ("scenery", SceneryPath(w.Wave)), ("menu card", CardPath(w.Wave)) }
           where !File.Exists(Path.Combine(ConfigFixture.RepoRoot, picture.Item2))
           select $"wave {w.Wave} has no {picture.Item1} at {picture.Item2}";

    // a wave one past the pictures (the rule looks at pictures only, so the row need not be otherwise sound)
    public override void Break(ConfigFixture data) => data.Edit(WaveTable, rows => rows.Add(new JsonObject
    {
        ["Wave"] = 1000, ["MonsterGroup"] = new JsonArray(), ["WavePersistenceTime"] = -1, ["EnemyLevelUpgrade"] = 10, ["RefreshTimeRatio"] = 0,
    }));
}
