/*
 * Checks entity rows against the tables and templates that refer to them: requested ids exist,
 * attributes fit the entity's components and role, and the drawn template is of the right kind.
 * Most rules read only the tables, with AttributesOf turning an attribute row into a lookup by
 * type, while the template rule also needs the battle template list and so works on GameData. Each
 * Break edits one shipped row, so the entity it names must keep the trait that its rule looks for.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Every entity the code, the runtime table, monster groups, attributes, buffs or summons name has a row.</summary>
public sealed class EntityRequestedIdsExist : TableRule
{
    /// <summary>The monster the developer test mode spawns by id.</summary>
    public const int TestModeMonster = 10701;

    /// <summary>
    /// The attributes whose value is itself an entity id. An attribute of that sort added to the
    /// game is checked only once it is listed here.
    /// </summary>
    static readonly AttributeType[] EntityAttributes =
        [AttributeType.BulletId, AttributeType.HitTargetEffect, AttributeType.FollowEffect, AttributeType.AttackEffect];

    public override string Name => "entity.requestedIdsExist";

    protected override IEnumerable<string> Check(Tables tb)
    {
        // Requests from all sources are gathered with their reason before any lookup. An id asked
        // for twice stays in the list twice, so each place that needs the missing row is named.
        var requested = new List<(int Id, string Why)>();
        requested.AddRange(Enum.GetValues<SpecialEntityId>().Select(id => ((int)id, $"{id} entity")));
        requested.Add((TestModeMonster, "test-mode monster"));
        requested.AddRange(tb.TbEntityRuntimeConfig.DataList.Select(r => (r.Id, "runtime row")));
        foreach (var g in tb.TbMonsterGroupConfig.DataList)
            requested.AddRange(g.EntityId.Select(id => (id, $"monster group {g.MonsterGroupId}")));
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            var attrs = AttributesOf(tb, row.Id);
            // A value of 0 or less counts as no entity, the same convention as for the buff
            // effects below.
            foreach (var key in EntityAttributes)
                if (attrs.TryGetValue(key, out float v) && v > 0) requested.Add(((int)v, $"{key} of entity {row.Id}"));
        }
        foreach (var b in tb.TbBuffConfig.DataList)
        {
            if (b.TriggerEffect > 0) requested.Add((b.TriggerEffect, $"trigger effect of buff {b.BuffId}"));
            if (b.FolloEffect > 0) requested.Add((b.FolloEffect, $"follow effect of buff {b.BuffId}"));
        }
        requested.AddRange(SummonedIds(tb).Select(id => (id, "summon of a skill")));
        return requested.Where(r => tb.TbEntityConfig.GetOrDefault(r.Id) == null).Select(r => $"entity {r.Id} ({r.Why}) has no entity row");
    }

    /// <summary>
    /// DamageShow is requested through the SpecialEntityId values, so the loss of its row is
    /// reported even if no table mentions it.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(EntityTable, rows => rows.Remove(RowById(rows, (int)SpecialEntityId.DamageShow)));
}

/// <summary>An avoidance agent needs a radius and a layer, or it steers as a point on no layer.</summary>
public sealed class AvoidanceHasRadiusAndLayer : TableRule
{
    public override string Name => "entity.avoidanceHasRadiusAndLayer";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var e in tb.TbEntityConfig.DataList.Where(e => e.ComponentTypes.Contains(ComponentType.EntityRVOAgentComponentData)))
        {
            if (!tb.TbEntityAttributeConfig.DataMap.ContainsKey(e.Id)) continue; // no attribute row: the set is skipped
            var attrs = AttributesOf(tb, e.Id);
            // Presence is what counts here, not the value, and an entity lacking both attributes
            // gives two messages.
            foreach (var need in new[] { AttributeType.Radius, AttributeType.LayerOccupation })
                if (!attrs.ContainsKey(need)) yield return $"entity {e.Id} has an avoidance agent but no {need}";
        }
    }

    /// <summary>
    /// Works because entity 1004 has the avoidance component and keeps its attribute row; without
    /// that row the check would skip it.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(AttributeTable, rows => RemoveAttribute(rows, 1004, AttributeType.Radius));
}

/// <summary>
/// An entity counts as attacking when it has an attack animation attribute. A missing AttackSpeed
/// reads as 0 and fails just as an explicit 0 does.
/// </summary>
public sealed class AttackSpeedPositive : TableRule
{
    public override string Name => "entity.attackSpeedPositive";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            var attrs = AttributesOf(tb, row.Id);
            if (attrs.ContainsKey(AttributeType.AttackStateAnimationId) && !(attrs.GetValueOrDefault(AttributeType.AttackSpeed) > 0))
                yield return $"entity {row.Id} attacks but its AttackSpeed is not above 0";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(AttributeTable, rows => SetAttribute(rows, 1002, AttributeType.AttackSpeed, 0));
}

/// <summary>A health-bar offset of -1 marks a boss: a HUD bar, a toast and a wave that waits for it.</summary>
public sealed class BossBarOnlyOnBosses : TableRule
{
    public override string Name => "entity.bossBarOnlyOnBosses";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            // Among monsters, an id ending in 3 marks a boss: 10703 is one, 10701 is not. A new
            // boss has to follow this numbering or its bar is reported as misplaced.
            bool boss = IsMonster(tb, row.Id) && row.Id % 10 == 3;
            // A missing offset counts as no boss bar, so a boss without the attribute is reported
            // as well as one with another value.
            bool bossBar = AttributesOf(tb, row.Id).TryGetValue(AttributeType.HpBarOffset, out float offset) && offset == -1f;
            if (bossBar && !boss) yield return $"entity {row.Id} has the boss HP bar (-1) but is no boss monster";
            if (boss && !bossBar) yield return $"boss {row.Id} lacks HpBarOffset -1";
        }
    }

    /// <summary>
    /// Home is no monster, so giving it the -1 bar triggers the first of the two messages.
    /// </summary>
    public override void Break(ConfigFixture data)
        => data.Edit(AttributeTable, rows => SetAttribute(rows, (int)SpecialEntityId.Home, AttributeType.HpBarOffset, -1));
}

/// <summary>Every entity row's template is of its own kind (and a hero's one of its profession); a missing one is <see cref="PrefabHasTemplate"/>'s.</summary>
public sealed class PrefabHasFittingTemplate : IDataRule
{
    public string Name => "entity.prefabHasFittingTemplate";

    public IEnumerable<string> Check(GameData data)
    {
        var tb = data.Tables;
        foreach (var e in tb.TbEntityConfig.DataList)
        {
            var template = data.BattleTemplates.Find(e.PrefabId);
            if (template == null) continue;
            var runtime = tb.TbEntityRuntimeConfig.GetOrDefault(e.Id);
            // The first match wins, so the order matters: an entity with both bullet and effect
            // components is a bullet. Component tags come before the runtime row, which only
            // separates monsters from heroes. With neither, the kind is null and the entity is not
            // judged.
            string? kind = e.ComponentTypes.Contains(ComponentType.HomeTag) ? "home"
                : e.ComponentTypes.Contains(ComponentType.EntityDamageShowData) ? "number"
                : e.ComponentTypes.Contains(ComponentType.EntityBuffComponentData) ? "buff"
                : e.ComponentTypes.Contains(ComponentType.BulletComponentData) ? "bullet"
                : e.ComponentTypes.Contains(ComponentType.EntityEffectComponentData) ? "effect"
                : runtime == null ? null
                : runtime.Professional == ProfessionalType.Monster ? "monster" : "hero";
            // Heroes get a second test because all of them share one kind. Hero 1002, a Berserker,
            // drawing template ArcherElf passes the kind test but fails on the name's beginning.
            // The kind is "hero" only when a runtime row was found, so runtime is not null there.
            if (kind != null && template.Kind != kind)
                yield return $"entity {e.Id} is a {kind} but draws template {e.PrefabId} ({template.Name}) of kind {template.Kind}";
            else if (kind == "hero" && !template.Name.StartsWith(runtime!.Professional.ToString(), StringComparison.Ordinal))
                yield return $"hero {e.Id} is a {runtime.Professional} but draws template {e.PrefabId} ({template.Name})";
        }
    }

    /// <summary>
    /// Entity 5002 is a bullet and template 30001 an effect, so the template exists but its kind
    /// does not fit.
    /// </summary>
    public void Break(ConfigFixture data) => data.Edit(EntityTable, rows => RowById(rows, 5002)["PrefabId"] = 30001);
}
