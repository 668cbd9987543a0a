/*
 * Stores an entity's attributes as two lists that belong together by position.
 * TbEntityAttributeConfig loads the rows through DeserializeEntityAttributeConfig and keys them by
 * Id.
 */
using System.Text.Json;

namespace cfg.entityAttributeConfig;

/// <summary>Attribute ids of an entity with their values, as parallel lists.</summary>
public sealed class EntityAttributeConfig : BeanBase
{
    public const int __ID__ = -1651118232;

    public EntityAttributeConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        // Attributes[i] takes its number from Values[i]: with Values 100 and 5, the second
        // attribute has 5. An entry added to or removed from one list needs the same change in the
        // other.
        Attributes = ConfigJson.ReadEnumList<AttributeType>(_json, "Attributes");
        Values = ConfigJson.ReadFloatList(_json, "Values");
    }

    public EntityAttributeConfig(int id, IReadOnlyList<AttributeType> attributes, IReadOnlyList<float> values)
    {
        Id = id;
        Attributes = attributes;
        Values = values;
    }

    public static EntityAttributeConfig DeserializeEntityAttributeConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public IReadOnlyList<AttributeType> Attributes { get; }
    public IReadOnlyList<float> Values { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("Attributes", Attributes),
        ("Values", Values));
}
