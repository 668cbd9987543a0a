using System.Globalization;
using System.Text.Json;
using cfg;
using Native.Audio;
using Native.UI;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Content the rows name by a built path, looked up in the repository's asset folder.</summary>
public static class ShippedContent
{
    public static bool FileExists(string assetPath) => File.Exists(Path.Combine(ConfigFixture.RepoRoot, assetPath));

    static readonly Dictionary<string, HashSet<string>?> Atlases = new();

    /// <summary>
    /// Whether a sprite path resolves: the icon loader reads the atlas named after the path's folder and takes the
    /// sprite named after the file.
    /// </summary>
    public static bool SpriteExists(string spritePath)
    {
        string folder = Path.GetDirectoryName(spritePath)!.Replace('\\', '/');
        string atlas = $"{folder}/{Path.GetFileName(folder)}.spriteatlas";
        lock (Atlases)
        {
            if (!Atlases.TryGetValue(atlas, out var names))
            {
                names = FileExists(atlas)
                    ? JsonDocument.Parse(ConfigFixture.ReadAsset(atlas)).RootElement.GetProperty("sprites").EnumerateArray()
                        .Select(s => s.GetProperty("name").GetString()!).ToHashSet()
                    : null;
                Atlases[atlas] = names;
            }
            return names != null && names.Contains(Path.GetFileNameWithoutExtension(spritePath));
        }
    }

    public static string Format(string pattern, object value) => string.Format(CultureInfo.InvariantCulture, pattern, value);
}

/// <summary>Start-up preloads every clip of the audio table; a row without its file is a sound that never plays.</summary>
public sealed class AudioClipsExist : TableRule
{
    public override string Name => "content.soundsExist";

    protected override IEnumerable<string> Check(Tables tb)
        => tb.TbAudioConfig.DataList.Select(a => AudioManager.PathOf(a.AudioGroup, a.Id)).Where(p => !ShippedContent.FileExists(p))
            .Select(p => $"sound {p} does not exist");

    public override void Break(ConfigFixture data) => data.Edit(AudioTable, rows => RowById(rows, AudioId.SwapBack)["AudioGroup"] = 4);
}

/// <summary>The icons, frames and boxes the screens load for a row: a missing sprite leaves a blank square.</summary>
public sealed class RowSpritesExist : TableRule
{
    public override string Name => "content.spritesExist";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var wanted = new List<(string Row, string Path)>();
        foreach (var t in tb.TbTreasureConfig.DataList)
        {
            wanted.Add(($"treasure {t.Id}", ShippedContent.Format(TreasureUIForm.TreasureIconPath, t.Id)));
            wanted.Add(($"treasure {t.Id}", ShippedContent.Format(TreasureUIForm.QualityIconPath, t.Quality)));
        }
        foreach (var p in tb.TbPropConfig.DataList)
            wanted.Add(($"prop {p.PropId}", ShippedContent.Format(p.PropType == PropType.Treasure ? GetRewardUIItem.TreasureIconPath : GetRewardUIItem.PropIconPath, p.PropId)));
        foreach (var s in tb.TbShopConfig.DataList)
            wanted.Add(($"shop box {s.ShopId}", ShippedContent.Format(ShopUIItem.IconPattern, s.Quality)));
        foreach (var hero in Heroes(tb))
        {
            wanted.Add(($"hero {hero.Id}", ShippedContent.Format(TreasureUIForm.QualityIconPath, hero.Quality)));
            wanted.Add(($"hero {hero.Id}", ShippedContent.Format(SoldierUIForm.ProfessionIconPath, (int)hero.Professional)));
        }
        return wanted.Where(w => !ShippedContent.SpriteExists(w.Path)).Select(w => $"{w.Row} shows {w.Path}, which no atlas holds");
    }

    public override void Break(ConfigFixture data) => data.Edit(PropTable, rows => rows.Add(CopyWith(rows[0]!, "PropId", 77)));
}

/// <summary>The battle loads the mesh and material of an entity's template when it first draws one.</summary>
public sealed class EntityModelsExist : IDataRule
{
    public string Name => "content.modelsExist";

    public IEnumerable<string> Check(GameData data)
    {
        foreach (var e in data.Tables.TbEntityConfig.DataList)
        {
            var template = data.BattleTemplates.Find(e.PrefabId);
            if (template == null) continue; // entity.prefabHasTemplate reports it
            foreach (var path in template.MeshPath.Concat(template.MatPath).Where(p => !ShippedContent.FileExists(p)))
                yield return $"entity {e.Id} draws template {e.PrefabId} ({template.Name}) with {path}, which does not exist";
        }
    }

    public void Break(ConfigFixture data) => data.EditBattleTemplates(file =>
        file["PrefabPool"]!.AsArray().First(t => (int)t!["PrefabId"]! == 1001)!["MeshPath"]![0] = "Assets/AssetBundleRes/Main/Battle/Meshes/Gone.mesh");
}
