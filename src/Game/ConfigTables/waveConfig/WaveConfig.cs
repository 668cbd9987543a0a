/*
 * Holds the settings of one wave, read from a JSON row or passed in directly. TbWaveConfig creates
 * rows through DeserializeWaveConfig and uses Wave as the key, since this row has no separate Id.
 */
using System.Text.Json;

namespace cfg.waveConfig;

/// <summary>One wave: its monster groups, length and monster levelling.</summary>
public sealed class WaveConfig : BeanBase
{
    /// <summary>
    /// Type ids are signed, so a negative one is valid. As a const it is copied into any assembly
    /// that uses it, which must be rebuilt if the value changes.
    /// </summary>
    public const int __ID__ = -1739244562;

    public WaveConfig(JsonElement _json)
    {
        Wave = ConfigJson.ReadInt(_json, "Wave");
        MonsterGroup = ConfigJson.ReadIntList(_json, "MonsterGroup");
        WavePersistenceTime = ConfigJson.ReadFloat(_json, "WavePersistenceTime");
        EnemyLevelUpgrade = ConfigJson.ReadFloat(_json, "EnemyLevelUpgrade");
        RefreshTimeRatio = ConfigJson.ReadFloat(_json, "RefreshTimeRatio");
    }

    /// <summary>
    /// The monster group list is stored without a copy, so the caller should leave it alone
    /// afterwards.
    /// </summary>
    public WaveConfig(int wave, IReadOnlyList<int> monsterGroup, float wavePersistenceTime, float enemyLevelUpgrade, float refreshTimeRatio)
    {
        Wave = wave;
        MonsterGroup = monsterGroup;
        WavePersistenceTime = wavePersistenceTime;
        EnemyLevelUpgrade = enemyLevelUpgrade;
        RefreshTimeRatio = refreshTimeRatio;
    }

    public static WaveConfig DeserializeWaveConfig(JsonElement _json) => new(_json);

    public int Wave { get; }
    public IReadOnlyList<int> MonsterGroup { get; }
    public float WavePersistenceTime { get; }
    public float EnemyLevelUpgrade { get; }
    public float RefreshTimeRatio { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Wave", Wave),
        ("MonsterGroup", MonsterGroup),
        ("WavePersistenceTime", WavePersistenceTime),
        ("EnemyLevelUpgrade", EnemyLevelUpgrade),
        ("RefreshTimeRatio", RefreshTimeRatio));
}
