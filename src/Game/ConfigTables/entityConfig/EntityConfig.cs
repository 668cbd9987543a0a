/*
 * Lists the prefab number and the component types for one entity. TbEntityConfig builds the rows
 * with DeserializeEntityConfig and uses Id as the key.
 */
using System.Text.Json;

namespace cfg.entityConfig;

/// <summary>What a battle entity is made of.</summary>
public sealed class EntityConfig : BeanBase
{
    public const int __ID__ = -1265463442;

    public EntityConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        PrefabId = ConfigJson.ReadInt(_json, "PrefabId");
        ComponentTypes = ConfigJson.ReadEnumList<ComponentType>(_json, "ComponentTypes");
    }

    /// <summary>
    /// The list reference is stored as passed, with no copy, so a caller that later edits its own
    /// list changes this row too.
    /// </summary>
    public EntityConfig(int id, int prefabId, IReadOnlyList<ComponentType> componentTypes)
    {
        Id = id;
        PrefabId = prefabId;
        ComponentTypes = componentTypes;
    }

    public static EntityConfig DeserializeEntityConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public int PrefabId { get; }
    public IReadOnlyList<ComponentType> ComponentTypes { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("PrefabId", PrefabId),
        ("ComponentTypes", ComponentTypes));
}
