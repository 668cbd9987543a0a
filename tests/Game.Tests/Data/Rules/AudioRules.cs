/*
 * Checks that sound references in the tables can be resolved: ids the code plays need a row, rows
 * need a known volume group, and sounds named by entity attributes need a row. Each rule's Check
 * yields a message per violation, and its Break makes one edit to a fixture that the same Check
 * must then report. DataValidatorTests runs both sides by rule name.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Playing an id without a row is an error, so every sound the code plays by id has one.</summary>
public sealed class AudioFixedIdsExist : TableRule
{
    public override string Name => "audio.fixedIdsExist";

    protected override IEnumerable<string> Check(Tables tb)
        => AudioId.All.Where(id => tb.TbAudioConfig.GetOrDefault(id) == null).Select(id => $"sound {id} is played by the code but has no row");

    public override void Break(ConfigFixture data) => data.Edit(AudioTable, rows => rows.Remove(RowById(rows, AudioId.SwapBack)));
}

/// <summary>The settings give volumes to groups 1 to 5 only.</summary>
public sealed class AudioGroupsKnown : TableRule
{
    public override string Name => "audio.groupsKnown";

    protected override IEnumerable<string> Check(Tables tb)
        => tb.TbAudioConfig.DataList.Where(a => a.AudioGroup is < 1 or > 5).Select(a => $"sound {a.Id} is in group {a.AudioGroup}, which has no volume rule");

    public override void Break(ConfigFixture data) => data.Edit(AudioTable, rows => RowById(rows, 3001)["AudioGroup"] = 9);
}

/// <summary>
/// Attribute values are floats, so a sound id is cast back to int before it is looked up.
/// </summary>
public sealed class AudioEntitySoundsExist : TableRule
{
    public override string Name => "audio.entitySoundsExist";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            var attrs = AttributesOf(tb, row.Id);
            // An attack sound of 0 or less counts as no sound and is passed over, as is a missing
            // attribute.
            if (attrs.TryGetValue(AttributeType.AttackActionAudio, out float attack) && attack > 0 && tb.TbAudioConfig.GetOrDefault((int)attack) == null)
                yield return $"entity {row.Id} plays attack sound {(int)attack}, which has no row";
            // A spawn sound is played whatever its value, so 0 is an error too.
            if (attrs.TryGetValue(AttributeType.OnSpawnAudio, out float spawn) && tb.TbAudioConfig.GetOrDefault((int)spawn) == null)
                yield return $"entity {row.Id} plays spawn sound {(int)spawn}, which has no row";
        }
    }

    /// <summary>
    /// Zero is caught only through the spawn branch; the same value on AttackActionAudio would
    /// count as silence.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(AttributeTable, rows => SetAttribute(rows, 1004, AttributeType.OnSpawnAudio, 0));
}
