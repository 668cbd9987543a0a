using System.Globalization;
using cfg;

namespace TileLegion.Game.Tests.Data;

/// <summary>The data as the game reads it, shared by the rules of several tables.</summary>
public static class DataQueries
{
    public static readonly IReadOnlyList<ProfessionalType> SoldierProfessions =
        [ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber];

    /// <summary>Rarities the screens can draw: one frame, colour and box per quality.</summary>
    public const int MinQuality = 1, MaxQuality = 5;

    public static string QualityRange => $"{MinQuality}..{MaxQuality}";

    public static bool IsQuality(int quality) => quality is >= MinQuality and <= MaxQuality;

    public static bool IsMonster(Tables tb, int id) => tb.TbEntityRuntimeConfig.GetOrDefault(id)?.Professional == ProfessionalType.Monster;

    public static IEnumerable<cfg.entityRuntimeConfig.EntityRuntimeConfig> Heroes(Tables tb)
        => tb.TbEntityRuntimeConfig.DataList.Where(r => r.Professional != ProfessionalType.Monster);

    /// <summary>The pairs of an attribute row as the battle reads them: up to the shorter list, -999 skipped, first occurrence wins.</summary>
    public static Dictionary<AttributeType, float> AttributesOf(Tables tb, int id)
    {
        var result = new Dictionary<AttributeType, float>();
        var row = tb.TbEntityAttributeConfig.GetOrDefault(id);
        if (row == null) return result;
        for (int i = 0; i < Math.Min(row.Attributes.Count, row.Values.Count); i++)
            if (row.Values[i] != -999f) result.TryAdd(row.Attributes[i], row.Values[i]);
        return result;
    }

    public static IEnumerable<UnlockConditionData> AllUnlocks(Tables tb)
        => tb.TbEntityRuntimeConfig.DataList.SelectMany(r => r.Unlock)
            .Concat(tb.TbGiftPackConfig.DataList.Select(g => g.UnlockConditionData));

    public static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>"n" or "a~b" with whole numbers; false for anything else.</summary>
    public static bool TryParseRange(string text, out int min, out int max)
    {
        var parts = text.Split('~');
        min = max = 0;
        if (parts.Length == 1) return TryParseInt(parts[0], out min) && TryParseInt(parts[0], out max);
        return parts.Length == 2 && TryParseInt(parts[0], out min) && TryParseInt(parts[1], out max);
    }

    public static float MiscValue(Tables tb, MiscellaneousType key) => tb.TbMiscellaneousConfig.GetOrDefault(key)?.Value ?? float.NaN;

    /// <summary>Highest effect value a treasure can reach: cap x value per level.</summary>
    public static float MaxTreasureValue(Tables tb, int id)
    {
        var row = tb.TbTreasureConfig.GetOrDefault(id);
        if (row == null || row.TreasureUpgradeValue.Count == 0) return 0f;
        return row.TreasureMaxLevel == 0 ? float.PositiveInfinity : row.TreasureMaxLevel * row.TreasureUpgradeValue[0];
    }

    /// <summary>Skills that do something, and whether their first parameter names a buff kind (else an entity to summon).</summary>
    public static readonly IReadOnlyDictionary<int, bool> SkillParamIsBuff = new Dictionary<int, bool>
    {
        [1001] = true, [3003] = true, [4005] = true, [3005] = false,
    };

    public static IEnumerable<int> SummonedIds(Tables tb)
        => tb.TbSkillConfig.DataList.Where(s => SkillParamIsBuff.TryGetValue(s.SkillId, out bool isBuff) && !isBuff).Select(s => (int)s.Param1);

    public static IEnumerable<(string Language, string Text)> Columns(cfg.translate.Translate row)
        => [("zh", row.Zh), ("en", row.En), ("zh_TW", row.ZhTW), ("es", row.Es), ("pt", row.Pt)];
}
