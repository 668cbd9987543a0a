/*
 * Checks the unlock conditions that AllUnlocks gathers from the tables: their kind must be one
 * that can be met, and their text parameter must parse and name an existing row where it stands
 * for a treasure or wave. The rules split the work, so a parameter that isn't a number is reported
 * by UnlockParamIsInteger and passed over by PassWaveNamesAWave. Each Break replaces the condition
 * of the first gift pack row, so that table must not be empty.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>No code counts dissolves for an unlock, so such a condition would never be met.</summary>
public sealed class NoDissolveCount : TableRule
{
    public override string Name => "unlock.noDissolveCount";

    protected override IEnumerable<string> Check(Tables tb)
        => AllUnlocks(tb).Where(u => u.UnlockCondition == UnlockCondition.DissolveCount)
            .Select(u => $"unlock condition DissolveCount (\"{u.UnlockParam}\") has no checker");

    public override void Break(ConfigFixture data)
        => data.Edit(GiftPackTable, rows => rows[0]!["UnlockConditionData"] = UnlockRow((int)UnlockCondition.DissolveCount, "10"));
}

/// <summary>
/// The parameter is stored as text; this rule requires it to be one whole number, the condition to
/// be a defined kind, and a HasTreasure parameter to be the id of a treasure row.
/// </summary>
public sealed class UnlockParamIsInteger : TableRule
{
    public override string Name => "unlock.paramIsInteger";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var u in AllUnlocks(tb))
        {
            // Spaces around the number are allowed. When parsing fails the remaining checks are
            // skipped, because there is no value to look up.
            if (!TryParseInt(u.UnlockParam.Trim(), out int value)) { yield return $"unlock parameter \"{u.UnlockParam}\" is not a whole number"; continue; }
            if (!Enum.IsDefined(u.UnlockCondition)) yield return $"unlock condition {(int)u.UnlockCondition} names no kind";
            if (u.UnlockCondition == UnlockCondition.HasTreasure && tb.TbTreasureConfig.GetOrDefault(value) == null)
                yield return $"unlock condition HasTreasure names treasure {value}, which has no row";
        }
    }

    /// <summary>
    /// A pair such as "12,13" is the case to refuse: a parameter holds a single number.
    /// </summary>
    public override void Break(ConfigFixture data)
        => data.Edit(GiftPackTable, rows => rows[0]!["UnlockConditionData"] = UnlockRow((int)UnlockCondition.PassWave, "12,13"));
}

/// <summary>
/// A wave to pass must be one the player can pass; 0 is the highest wave of a new player, so it means "from the
/// start".
/// </summary>
public sealed class PassWaveNamesAWave : TableRule
{
    public override string Name => "unlock.passWaveNamesAWave";

    /// <summary>
    /// The parse comes first in the condition because the later tests use its result; 0 is let
    /// through without a row.
    /// </summary>
    protected override IEnumerable<string> Check(Tables tb)
        => from u in AllUnlocks(tb)
           where u.UnlockCondition == UnlockCondition.PassWave && TryParseInt(u.UnlockParam.Trim(), out int wave)
                 && wave != 0 && tb.TbWaveConfig.GetOrDefault(wave) == null
           select $"unlock condition PassWave names wave {u.UnlockParam.Trim()}, which has no row";

    /// <summary>
    /// Relies on the wave table having no row 999.
    /// </summary>
    public override void Break(ConfigFixture data)
        => data.Edit(GiftPackTable, rows => rows[0]!["UnlockConditionData"] = UnlockRow((int)UnlockCondition.PassWave, "999"));
}
