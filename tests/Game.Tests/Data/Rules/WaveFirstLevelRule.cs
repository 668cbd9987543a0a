using System.Text.Json.Nodes;
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>
/// Wave 1 starts at monster level 0, and a level-0 monster is weaker and gives no reward; so no monster of wave 1
/// may arrive before its first level-up. The first arrival of an entry is its delay plus one refresh period; half a
/// second of room keeps a long frame from landing it just before the level-up.
/// </summary>
public sealed class WaveFirstLevelBeforeFirstMonster : TableRule
{
    public const float Room = 0.5f;

    public override string Name => "wave.firstLevelBeforeFirstMonster";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var first = tb.TbWaveConfig.GetOrDefault(1);
        if (first == null) yield break;
        foreach (int id in first.MonsterGroup)
        {
            if (tb.TbMonsterGroupConfig.GetOrDefault(id) is not { } group) continue;
            for (int i = 0; i < group.EntityId.Count && i < group.RefreshTime.Count; i++)
            {
                float delay = i < group.RefreshDelayTime.Count ? group.RefreshDelayTime[i] : 0;
                float arrival = delay + (1 - first.RefreshTimeRatio) * group.RefreshTime[i];
                if (arrival < first.EnemyLevelUpgrade + Room)
                    yield return $"monster group {id} entry {i} sends its first monster of wave 1 at {arrival} s, before the first level-up at {first.EnemyLevelUpgrade} s";
            }
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(MonsterGroupTable, rows =>
    {
        foreach (var row in rows)
            if ((int)row!["MonsterGroupId"]! == 1) row["RefreshDelayTime"] = new JsonArray(0);
    });
}
