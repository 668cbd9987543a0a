using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Talents are learnt in file order and the saved count indexes them, so ids run 1, 2, 3.</summary>
public sealed class TalentIdsInFileOrder : TableRule
{
    public override string Name => "talent.idsInFileOrder";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var talents = tb.TbTalentConfig.DataList;
        for (int i = 0; i < talents.Count; i++)
        {
            if (talents[i].Id != i + 1) yield return $"talent row {i} has id {talents[i].Id}, expected {i + 1}";
            if (talents[i].TreasureBonus.Count == 0) yield return $"talent {talents[i].Id} has no bonus";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(TalentTable, rows => (rows[0]!["Id"], rows[1]!["Id"]) = (2, 1));
}

/// <summary>
/// The talent screen writes a talent's text, ": " and its amount on one line, so the text is a name: no sentence
/// ending, no colon of its own and no value of its own.
/// </summary>
public sealed class TalentTextsAreNames : TableRule
{
    public override string Name => "talent.textsAreNames";

    static readonly char[] Endings = ['.', '。', '!', '！', ':', '：', '?', '？'];

    protected override IEnumerable<string> Check(Tables tb)
    {
        var keys = tb.TbTalentConfig.DataList.Where(t => t.TreasureBonus.Count > 0).Select(t => $"Talent_{(int)t.TreasureBonus[0].AttributeType}").Distinct();
        foreach (var row in keys.Select(k => tb.TbTranslate.GetOrDefault(k)).OfType<cfg.translate.Translate>())
            foreach (var (language, text) in DataQueries.Columns(row))
            {
                string trimmed = text.TrimEnd();
                if (trimmed.Length > 0 && Endings.Contains(trimmed[^1])) yield return $"talent text \"{row.Id}\" in {language} ends in \"{trimmed[^1]}\": \"{text}\"";
                if (text.Contains('{')) yield return $"talent text \"{row.Id}\" in {language} carries a value of its own: \"{text}\"";
            }
    }

    public override void Break(ConfigFixture data)
        => data.Edit(TranslateTable, rows => TranslateRow(rows, "Talent_12")["en"] = "Raises the attack of all units.");
}
