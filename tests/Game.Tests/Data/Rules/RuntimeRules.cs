/*
 * Checks the runtime rows, whose profession decides whether an entity is a hero or a monster. The
 * first rule compares each row with the professions, the summoned ids and the entity table; the
 * second checks the coin range and the drop chances. Tests within a rule are independent, so one
 * row can yield several messages.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>A runtime row makes its entity a hero of the player or a monster; nothing else may have one.</summary>
public sealed class RuntimeOnlyHeroesAndMonsters : TableRule
{
    public override string Name => "runtime.onlyHeroesAndMonsters";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var r in tb.TbEntityRuntimeConfig.DataList)
        {
            bool isHeroProfession = SoldierProfessions.Contains(r.Professional);
            if (!isHeroProfession && r.Professional != ProfessionalType.Monster)
                yield return $"runtime row {r.Id} has profession {r.Professional}, which makes it a hero no screen lists";
            // A summoned unit may have a runtime row only with a non-hero profession, since a
            // soldier profession would list it among the player's heroes.
            if (isHeroProfession && SummonedIds(tb).Contains(r.Id))
                yield return $"runtime row {r.Id} makes a summoned unit a hero of the player";
            var entity = tb.TbEntityConfig.GetOrDefault(r.Id);
            // Ids in SpecialEntityId are refused outright. Other entities need the state
            // component, while an id without an entity row is not reported by this test.
            if (Enum.IsDefined((SpecialEntityId)r.Id) || (entity != null && !entity.ComponentTypes.Contains(ComponentType.EntityStateComponentData)))
                yield return $"runtime row {r.Id} belongs to an entity that is neither a hero nor a monster";
        }
    }

    /// <summary>
    /// The copy keeps the first row's profession, so it is the special id that gets reported.
    /// </summary>
    public override void Break(ConfigFixture data)
        => data.Edit(RuntimeTable, rows => rows.Add(CopyWith(rows[0]!, "Id", (int)SpecialEntityId.Home)));
}

public sealed class RuntimeGoldRange : TableRule
{
    public override string Name => "runtime.goldRange";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var r in tb.TbEntityRuntimeConfig.DataList)
        {
            // A fixed amount or a range is accepted, including 0; "6~3" parses but fails because
            // min exceeds max.
            if (!TryParseRange(r.EliminateObtainGold, out int min, out int max) || min < 0 || min > max)
                yield return $"runtime row {r.Id}: coins \"{r.EliminateObtainGold}\" is not \"n\" or \"min~max\"";
            foreach (var (name, v) in new[] { ("coin", r.EliminateObtainGoldRatio), ("treasure", r.EliminateObtainTreasureRatio) })
                if (v is < 0f or > 1f) yield return $"runtime row {r.Id}: {name} chance {v} is outside 0..1";
        }
    }

    public override void Break(ConfigFixture data)
        => data.Edit(RuntimeTable, rows => RowById(rows, EntityRequestedIdsExist.TestModeMonster)["EliminateObtainGold"] = "6~3");
}
