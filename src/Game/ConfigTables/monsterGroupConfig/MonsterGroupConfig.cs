/*
 * Describes a group of monster spawners column by column: instead of one record per spawner there
 * is one list per property, and a position across the lists makes up a spawner.
 * TbMonsterGroupConfig creates the rows with DeserializeMonsterGroupConfig and keys them by
 * MonsterGroupId.
 */
using System.Text.Json;

namespace cfg.monsterGroupConfig;

/// <summary>Monster spawner entries of one group; entry i is element i of every list.</summary>
public sealed class MonsterGroupConfig : BeanBase
{
    public const int __ID__ = -545403538;

    public MonsterGroupConfig(JsonElement _json)
    {
        MonsterGroupId = ConfigJson.ReadInt(_json, "MonsterGroupId");
        // Spawner 1, for example, is EntityId[1] with RefreshDelayTime[1], RefreshTime[1] and so
        // on. The lists therefore need equal lengths and the same order, and inserting a spawner
        // means inserting into all six.
        EntityId = ConfigJson.ReadIntList(_json, "EntityId");
        RefreshDelayTime = ConfigJson.ReadFloatList(_json, "RefreshDelayTime");
        RefreshTime = ConfigJson.ReadFloatList(_json, "RefreshTime");
        // The one list here whose entries are text, so a number in it has to be parsed before use.
        RefreshNumber = ConfigJson.ReadStringList(_json, "RefreshNumber");
        EntityRefreshRatio = ConfigJson.ReadFloatList(_json, "EntityRefreshRatio");
        RefreshCount = ConfigJson.ReadIntList(_json, "RefreshCount");
    }

    /// <summary>
    /// refreshDelayTime and refreshTime are adjacent lists of the same type, so a swap compiles;
    /// the delay comes first.
    /// </summary>
    public MonsterGroupConfig(int monsterGroupId, IReadOnlyList<int> entityId, IReadOnlyList<float> refreshDelayTime, IReadOnlyList<float> refreshTime, IReadOnlyList<string> refreshNumber, IReadOnlyList<float> entityRefreshRatio, IReadOnlyList<int> refreshCount)
    {
        MonsterGroupId = monsterGroupId;
        EntityId = entityId;
        RefreshDelayTime = refreshDelayTime;
        RefreshTime = refreshTime;
        RefreshNumber = refreshNumber;
        EntityRefreshRatio = entityRefreshRatio;
        RefreshCount = refreshCount;
    }

    public static MonsterGroupConfig DeserializeMonsterGroupConfig(JsonElement _json) => new(_json);

    public int MonsterGroupId { get; }
    public IReadOnlyList<int> EntityId { get; }
    public IReadOnlyList<float> RefreshDelayTime { get; }
    public IReadOnlyList<float> RefreshTime { get; }
    public IReadOnlyList<string> RefreshNumber { get; }
    public IReadOnlyList<float> EntityRefreshRatio { get; }
    public IReadOnlyList<int> RefreshCount { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("MonsterGroupId", MonsterGroupId),
        ("EntityId", EntityId),
        ("RefreshDelayTime", RefreshDelayTime),
        ("RefreshTime", RefreshTime),
        ("RefreshNumber", RefreshNumber),
        ("EntityRefreshRatio", EntityRefreshRatio),
        ("RefreshCount", RefreshCount));
}
