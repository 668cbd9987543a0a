/*
 * Links one red-dot badge to others through Parent and gives it a RedDotType. TbRedDotConfig
 * builds the rows through DeserializeRedDotConfig and keys them by Id.
 */
using System.Text.Json;

namespace cfg.redDotConfig;

/// <summary>One badge of the red-dot tree; Parent lists the badges that count into it.</summary>
public sealed class RedDotConfig : BeanBase
{
    public const int __ID__ = 452977038;

    public RedDotConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        // The entries are RedDot values while Id is an int, so an entry has to be cast to int
        // before it can serve as a key of TbRedDotConfig.
        Parent = ConfigJson.ReadEnumList<RedDot>(_json, "Parent");
        Type = ConfigJson.ReadEnum<RedDotType>(_json, "Type");
    }

    public RedDotConfig(int id, IReadOnlyList<RedDot> parent, RedDotType type)
    {
        Id = id;
        Parent = parent;
        Type = type;
    }

    public static RedDotConfig DeserializeRedDotConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public IReadOnlyList<RedDot> Parent { get; }
    public RedDotType Type { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("Parent", Parent),
        ("Type", Type));
}
