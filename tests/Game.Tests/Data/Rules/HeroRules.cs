/*
 * Holds the rules for hero rows: each hero needs attack and max HP attributes, and each soldier
 * profession needs a hero with an empty unlock list. Check yields one message per violation, so an
 * empty sequence means the tables pass. Break edits one table of the fixture into data the rule is
 * meant to report.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

public sealed class HeroHasAttackAndHp : TableRule
{
    public override string Name => "hero.hasAttackAndHp";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var hero in Heroes(tb))
        {
            // Skipping ahead here gives a hero without a row one message instead of three.
            if (tb.TbEntityAttributeConfig.GetOrDefault(hero.Id) == null) { yield return $"hero {hero.Id} has no attribute row"; continue; }
            var attrs = AttributesOf(tb, hero.Id);
            foreach (var need in new[] { AttributeType.Attack, AttributeType.MaxHp })
                if (!attrs.ContainsKey(need)) yield return $"hero {hero.Id} lists no {need}";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(AttributeTable, rows => RemoveAttribute(rows, 1001, AttributeType.MaxHp));
}

/// <summary>A new player must be able to deploy one hero of each profession.</summary>
public sealed class StartingHeroPerProfession : TableRule
{
    public override string Name => "hero.startingHeroPerProfession";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var p in SoldierProfessions)
            if (!Heroes(tb).Any(h => h.Professional == p && h.Unlock.Count == 0))
                yield return $"no {p} hero is unlocked from the start";
    }

    /// <summary>
    /// One condition makes the list non-empty, so 1003 stops counting as a starter; the rule
    /// reports this only if no other hero of that profession starts unlocked.
    /// </summary>
    public override void Break(ConfigFixture data)
        => data.Edit(RuntimeTable, rows => RowById(rows, 1003)["Unlock"]!.AsArray().Add(UnlockRow((int)UnlockCondition.PassWave, "1")));
}
