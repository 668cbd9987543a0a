/*
 * Checks the badge table as a graph: every badge of the enum has a row, every link leads to a row,
 * and no chain of links returns to its start. The Parent column holds the badges that a row
 * counts, so links are followed from a badge to its children. The cycle rule walks the graph depth
 * first and collects its messages in a list.
 */
using cfg;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

public sealed class RedDotAllBadgesExist : TableRule
{
    public override string Name => "redDot.allBadgesExist";

    protected override IEnumerable<string> Check(Tables tb)
        => Enum.GetValues<RedDot>().Where(r => r != RedDot.None && tb.TbRedDotConfig.GetOrDefault((int)r) == null)
            .Select(r => $"badge {r} ({(int)r}) has no row");

    public override void Break(ConfigFixture data) => data.Edit(RedDotTable, rows => rows.Remove(RowById(rows, 1009)));
}

public sealed class RedDotChildrenExist : TableRule
{
    public override string Name => "redDot.childrenExist";

    protected override IEnumerable<string> Check(Tables tb)
        => from r in tb.TbRedDotConfig.DataList
           from child in r.Parent
           where tb.TbRedDotConfig.GetOrDefault((int)child) == null
           select $"badge {r.Id} counts badge {(int)child}, which has no row";

    /// <summary>
    /// Depends on 1010 having no row.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(RedDotTable, rows => RowById(rows, 1009)["Parent"]!.AsArray().Add(1010));
}

/// <summary>A cycle makes the badge value recurse without end.</summary>
public sealed class RedDotAcyclic : TableRule
{
    public override string Name => "redDot.acyclic";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var state = new Dictionary<int, int>(); // 1 = on the current path, 2 = done
        var found = new List<string>();
        void Visit(int id, List<int> path)
        {
            // A finished badge is not walked again, so one shared by several others costs a single
            // visit.
            if (state.GetValueOrDefault(id) == 2) return;
            // SkipWhile drops the lead-in to the loop: with path 1, 2, 3 and a link back to 2, the
            // message shows 2 -> 3 -> 2.
            if (state.GetValueOrDefault(id) == 1) { found.Add($"badges form a cycle: {string.Join(" -> ", path.SkipWhile(p => p != id).Append(id))}"); return; }
            state[id] = 1;
            path.Add(id);
            // A child without a row counts as a leaf here; RedDotChildrenExist reports it.
            foreach (var child in tb.TbRedDotConfig.GetOrDefault(id)?.Parent ?? [])
                Visit((int)child, path);
            path.RemoveAt(path.Count - 1);
            state[id] = 2;
        }
        foreach (var r in tb.TbRedDotConfig.DataList) Visit(r.Id, new List<int>());
        return found;
    }

    /// <summary>
    /// Closes a loop as long as 1001 already leads to 1003.
    /// </summary>
    public override void Break(ConfigFixture data) => data.Edit(RedDotTable, rows => RowById(rows, 1003)["Parent"]!.AsArray().Add(1001));
}
