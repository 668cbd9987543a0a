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
