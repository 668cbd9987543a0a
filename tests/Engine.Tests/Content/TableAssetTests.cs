/*
 * Joins the committed JSON tables to the committed content. Rows reads a table, SpriteNames reads
 * the names in an atlas, and each test turns a row into a path or sprite name and looks it up. All
 * misses are collected before the assertion, so one run reports the whole list.
 */
using System.Text.Json;
using TileLegion.ContentBuilder.Art;
using Xunit;

namespace TileLegion.Engine.Tests.Content;

/// <summary>The table data names clips and sprites by id; every one of them must exist in the generated content.</summary>
[Collection("content")]
public sealed class TableAssetTests(ContentFixture content)
{
    /// <summary>
    /// The rows read from the parsed document, so disposing it here would break them for the
    /// caller. The root must be an array, or EnumerateArray throws.
    /// </summary>
    JsonElement.ArrayEnumerator Rows(string table)
    {
        var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Committed, "Config", table + ".json")));
        return doc.RootElement.EnumerateArray();
    }

    HashSet<string> SpriteNames(string folder) =>
        AtlasFile.Load(Path.Combine(content.Committed, "Sprites", folder, folder + ".spriteatlas")).Sprites.Select(s => s.Name).ToHashSet();

    [Fact]
    public void Every_audio_row_has_its_clip()
    {
        // A row with AudioGroup 2 and Id 2001 needs Audios/2/2001.wav.
        var missing = Rows("audioconfig_tbaudioconfig")
            .Select(r => $"Audios/{r.GetProperty("AudioGroup").GetInt32()}/{r.GetProperty("Id").GetInt32()}.wav")
            .Where(p => !File.Exists(Path.Combine(content.Committed, p))).ToList();
        Assert.True(missing.Count == 0, "no clip for " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("treasureconfig_tbtreasureconfig", "Id", "TreasureUIForm", "{0}")]
    [InlineData("treasureconfig_tbtreasureconfig", "Quality", "SoldierUIForm", "quality{0}")]
    [InlineData("propconfig_tbpropconfig", "PropId", "PropIcon", "{0}")]
    [InlineData("shopconfig_tbshopconfig", "Quality", "ShopUIForm", "box{0}")]
    public void Every_sprite_a_table_row_names_is_in_its_atlas(string table, string field, string folder, string pattern)
    {
        var have = SpriteNames(folder);
        // The pattern turns the number into a sprite name: "quality{0}" with 3 gives quality3.
        // Rows may share a quality, so Distinct keeps the report short.
        var missing = Rows(table).Select(r => string.Format(pattern, r.GetProperty(field).GetInt32()))
            .Where(n => !have.Contains(n)).Distinct().ToList();
        Assert.True(missing.Count == 0, $"{folder} lacks " + string.Join(", ", missing));
    }
}
