/*
 * Describes one bonus as read-only data: a kind, the attribute, profession and modifier values, a
 * skill id and a list of entity ids. Both constructors fill the same six properties, one from a
 * JSON object and the other from arguments. No bonus is applied here.
 */
using System.Text.Json;

namespace cfg;

/// <summary>One bonus of a treasure or talent.</summary>
public sealed class TreasureBonusData : BeanBase
{
    public const int __ID__ = 410660442;

    public TreasureBonusData(JsonElement _json)
    {
        // The property and its enum share a name; C# takes the left side as the property and the
        // type argument as the enum. All six members are read whatever the kind, so an Attribute
        // bonus (1) still reads SkillId.
        TreasureBonusType = ConfigJson.ReadEnum<TreasureBonusType>(_json, "TreasureBonusType");
        AttributeType = ConfigJson.ReadEnum<AttributeType>(_json, "AttributeType");
        ProfessionalType = ConfigJson.ReadEnum<ProfessionalType>(_json, "ProfessionalType");
        SkillId = ConfigJson.ReadInt(_json, "SkillId");
        AttachEntityId = ConfigJson.ReadIntList(_json, "AttachEntityId");
        EntityAttributeValueModifierType = ConfigJson.ReadEnum<EntityAttributeValueModifierType>(_json, "EntityAttributeValueModifierType");
    }

    public TreasureBonusData(TreasureBonusType treasureBonusType, AttributeType attributeType, ProfessionalType professionalType, int skillId, IReadOnlyList<int> attachEntityId, EntityAttributeValueModifierType entityAttributeValueModifierType)
    {
        TreasureBonusType = treasureBonusType;
        AttributeType = attributeType;
        ProfessionalType = professionalType;
        SkillId = skillId;
        // Keeps the caller's list itself, not a copy, so later changes to that list show through
        // this property.
        AttachEntityId = attachEntityId;
        EntityAttributeValueModifierType = entityAttributeValueModifierType;
    }

    public static TreasureBonusData DeserializeTreasureBonusData(JsonElement _json) => new(_json);

    public TreasureBonusType TreasureBonusType { get; }
    public AttributeType AttributeType { get; }
    public ProfessionalType ProfessionalType { get; }
    public int SkillId { get; }
    public IReadOnlyList<int> AttachEntityId { get; }
    public EntityAttributeValueModifierType EntityAttributeValueModifierType { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("TreasureBonusType", TreasureBonusType),
        ("AttributeType", AttributeType),
        ("ProfessionalType", ProfessionalType),
        ("SkillId", SkillId),
        ("AttachEntityId", AttachEntityId),
        ("EntityAttributeValueModifierType", EntityAttributeValueModifierType));
}
