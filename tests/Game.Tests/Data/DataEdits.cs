/*
 * Names the table files and changes their JSON, so that a test can spoil one thing in otherwise
 * good data. The helpers work in place on the node trees that ConfigFixture passes to its edit
 * callbacks, and the fixture turns the tree back into text when the callback returns. Row lookups
 * return the live node, so writing to a found row changes the table.
 */
using System.Text.Json.Nodes;
using cfg;

namespace TileLegion.Game.Tests.Data;

/// <summary>Table file names and JSON edits that the rules' counter-examples and the validator tests make to shipped data.</summary>
public static class DataEdits
{
    /// <summary>
    /// Using nameof ties each file name to a Tables property: renaming the property breaks the
    /// build here instead of leaving a stale name.
    /// </summary>
    public static readonly string EntityTable = Tables.FileNameOf(nameof(Tables.TbEntityConfig));
    public static readonly string AttributeTable = Tables.FileNameOf(nameof(Tables.TbEntityAttributeConfig));
    public static readonly string RuntimeTable = Tables.FileNameOf(nameof(Tables.TbEntityRuntimeConfig));
    public static readonly string MonsterGroupTable = Tables.FileNameOf(nameof(Tables.TbMonsterGroupConfig));
    public static readonly string WaveTable = Tables.FileNameOf(nameof(Tables.TbWaveConfig));
    public static readonly string TreasureTable = Tables.FileNameOf(nameof(Tables.TbTreasureConfig));
    public static readonly string TreasureGroupTable = Tables.FileNameOf(nameof(Tables.TbTreasureGroupConfig));
    public static readonly string SkillTable = Tables.FileNameOf(nameof(Tables.TbSkillConfig));
    public static readonly string TalentTable = Tables.FileNameOf(nameof(Tables.TbTalentConfig));
    public static readonly string ShopTable = Tables.FileNameOf(nameof(Tables.TbShopConfig));
    public static readonly string PropTable = Tables.FileNameOf(nameof(Tables.TbPropConfig));
    public static readonly string AfkTable = Tables.FileNameOf(nameof(Tables.TbAFKConfig));
    public static readonly string GiftPackTable = Tables.FileNameOf(nameof(Tables.TbGiftPackConfig));
    public static readonly string MiscTable = Tables.FileNameOf(nameof(Tables.TbMiscellaneousConfig));
    public static readonly string AudioTable = Tables.FileNameOf(nameof(Tables.TbAudioConfig));
    public static readonly string FormTable = Tables.FileNameOf(nameof(Tables.TbUIFormConfig));
    public static readonly string RedDotTable = Tables.FileNameOf(nameof(Tables.TbRedDotConfig));
    public static readonly string GuideTable = Tables.FileNameOf(nameof(Tables.TbGuideConfig));
    public static readonly string TranslateTable = Tables.FileNameOf(nameof(Tables.TbTranslate));

    public const string MainMenu = "UIForms/Normal/MainMenuUIForm";

    /// <summary>
    /// First throws when no row matches, so an edit aimed at an id that has left the data fails at
    /// once instead of changing nothing.
    /// </summary>
    public static JsonObject Row(JsonArray rows, string key, int value) => rows.Select(r => r!.AsObject()).First(r => (int)r[key]! == value);

    public static JsonObject RowById(JsonArray rows, int id) => Row(rows, "Id", id);

    public static JsonObject TranslateRow(JsonArray rows, string id) => rows.Select(r => r!.AsObject()).First(r => (string)r["id"]! == id);

    /// <summary>Sets an attribute of an entity row, adding the pair when the row does not list it.</summary>
    public static void SetAttribute(JsonArray rows, int id, AttributeType attribute, float value)
    {
        var row = RowById(rows, id);
        var attributes = row["Attributes"]!.AsArray();
        var values = row["Values"]!.AsArray();
        // Attributes and Values are parallel lists matched by index. Appending to both keeps a new
        // pair aligned only if the lists had equal length before.
        int at = attributes.Select(a => (int)a!).ToList().IndexOf((int)attribute);
        if (at < 0) { attributes.Add((int)attribute); values.Add(value); }
        else values[at] = value;
    }

    /// <summary>
    /// Nothing is deleted: -999 is the value DataQueries.AttributesOf skips. An unlisted attribute
    /// gains a -999 pair and still reads as absent, but a later duplicate pair would then take
    /// effect.
    /// </summary>
    public static void RemoveAttribute(JsonArray rows, int id, AttributeType attribute) => SetAttribute(rows, id, attribute, -999);

    /// <summary>Rewrites every label of a template document that shows <paramref name="from"/>.</summary>
    public static void SetLabelText(JsonNode? node, string from, string to)
    {
        if (node is JsonArray array) foreach (var item in array) SetLabelText(item, from, to);
        if (node is not JsonObject o) return;
        // The whole text must match, case included: replacing "Start" leaves "Start game" alone.
        if (o["_text"] is JsonValue v && (string?)v == from) o["_text"] = to;
        foreach (var (_, child) in o.ToList()) SetLabelText(child, from, to);
    }

    public static void RemoveTemplate(JsonObject file, int prefabId)
    {
        var pool = file["PrefabPool"]!.AsArray();
        // Takes out the first template with this id and throws if there is none.
        pool.Remove(pool.First(t => (int)t!["PrefabId"]! == prefabId));
    }

    /// <summary>
    /// Touches only the first guide row. Aim it at a condition that declares UIFormGuideId: on a
    /// LocateValueCondition it would add an undeclared member, which the reader ignores.
    /// </summary>
    public static void SetGuideTarget(ConfigFixture f, string list, int step, int target)
        => f.Edit(GuideTable, rows => rows[0]![list]!.AsArray()[step]!["UIFormGuideId"] = target);

    public static JsonObject UnlockRow(int condition, string param) => new() { ["UnlockCondition"] = condition, ["UnlockParam"] = param };

    /// <summary>A copy of a row with one whole-number field changed.</summary>
    public static JsonObject CopyWith(JsonNode row, string key, int value)
    {
        // A JsonNode can have only one parent, so adding an existing row to an array again would
        // throw. The round trip through text gives a parentless copy and leaves the source row
        // unchanged.
        var copy = JsonNode.Parse(row.ToJsonString())!.AsObject();
        copy[key] = value;
        return copy;
    }
}
