using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>
/// Every pool id the entity rows name has a row in the battle's template list, damage numbers and buff carriers
/// included: a spawn request for an entity without one is refused.
/// </summary>
public sealed class PrefabHasTemplate : IDataRule
{
    public string Name => "entity.prefabHasTemplate";

    public IEnumerable<string> Check(GameData data)
    {
        foreach (var e in data.Tables.TbEntityConfig.DataList)
            if (data.BattleTemplates.Find(e.PrefabId) == null)
                yield return $"entity {e.Id} names template {e.PrefabId}, which the template list does not hold";
    }

    public void Break(ConfigFixture data) => data.EditBattleTemplates(file => RemoveTemplate(file, (int)cfg.SpecialEntityId.DamageShow));
}

/// <summary>The idle, move, attack and dead animations an attribute row names are clips of its entity's template.</summary>
public sealed class StateClipsInTemplate : IDataRule
{
    static readonly cfg.AttributeType[] States =
    [
        cfg.AttributeType.IdleStateAnimatioId, cfg.AttributeType.MoveStateAnimationId,
        cfg.AttributeType.AttackStateAnimationId, cfg.AttributeType.DeadStateAnimationId,
    ];

    public string Name => "entity.stateClipsInTemplate";

    public IEnumerable<string> Check(GameData data)
    {
        var tb = data.Tables;
        foreach (var e in tb.TbEntityConfig.DataList)
        {
            var attributes = tb.TbEntityAttributeConfig.GetOrDefault(e.Id);
            var template = data.BattleTemplates.Find(e.PrefabId);
            if (attributes == null || template == null) continue;
            int n = Math.Min(attributes.Attributes.Count, attributes.Values.Count);
            for (int i = 0; i < n; i++)
            {
                if (!States.Contains(attributes.Attributes[i]) || attributes.Values[i] == -999f) continue;
                int clip = (int)attributes.Values[i];
                if (template.Clip(clip) == null)
                    yield return $"entity {e.Id}: {attributes.Attributes[i]} {clip} is no clip of template {e.PrefabId} ({template.Name})";
            }
        }
    }

    public void Break(ConfigFixture data)
        => data.Edit(AttributeTable, rows => SetAttribute(rows, 1001, cfg.AttributeType.MoveStateAnimationId, 9));
}
