/*
 * Carries one row of idle-reward rates, filled either from a JSON object or from plain arguments.
 * TbAFKConfig passes DeserializeAFKConfig to its base as the row factory and uses Level as the
 * key.
 */
using System.Text.Json;

namespace cfg.afkConfig;

/// <summary>Idle-reward rates for one highest-wave position.</summary>
public sealed class AFKConfig : BeanBase
{
    public const int __ID__ = 94215426;

    public AFKConfig(JsonElement _json)
    {
        Level = ConfigJson.ReadInt(_json, "Level");
        Gold = ConfigJson.ReadFloat(_json, "Gold");
        Soul1 = ConfigJson.ReadFloat(_json, "Soul1");
        Soul2 = ConfigJson.ReadFloat(_json, "Soul2");
    }

    /// <summary>
    /// The three rates share one type, so swapped arguments still compile; the order is gold,
    /// soul1, soul2.
    /// </summary>
    public AFKConfig(int level, float gold, float soul1, float soul2)
    {
        Level = level;
        Gold = gold;
        Soul1 = soul1;
        Soul2 = soul2;
    }

    public static AFKConfig DeserializeAFKConfig(JsonElement _json) => new(_json);

    public int Level { get; }
    public float Gold { get; }
    public float Soul1 { get; }
    public float Soul2 { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Level", Level),
        ("Gold", Gold),
        ("Soul1", Soul1),
        ("Soul2", Soul2));
}
