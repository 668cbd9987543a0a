/*
 * Checks the k-d tree used for neighbour searches among avoidance agents. Agents are written into
 * the tree's own array, Build reorders that array and lays nodes over ranges of it, and Query
 * returns positions in the reordered array with squared distances. The tests verify the structure
 * of the tree, compare searches with a brute-force scan, and cover the range limit, empty trees
 * and resizing. Random data comes from fixed seeds, so a failure can be repeated.
 */
using System.Numerics;
using TileLegion.Engine.Avoidance;
using Xunit;

namespace TileLegion.Engine.Tests.Avoidance;

public class AgentKdTreeTests
{
    /// <summary>Random agents; with <paramref name="stacked"/> many share a few exact positions.</summary>
    static AgentKdTree RandomTree(int count, int seed, bool stacked, out Vector2[] bySlot)
    {
        var random = new Random(seed);
        var tree = new AgentKdTree();
        tree.Resize(count);
        bySlot = new Vector2[count];
        var agents = tree.Agents;
        for (int i = 0; i < count; i++)
        {
            // Stacked agents have only 3 × 2 = 6 possible positions, so with 300 agents at least
            // one position holds 50 or more. No split by coordinate can part those.
            var p = stacked
                ? new Vector2(random.Next(3), random.Next(2))
                : new Vector2(random.NextSingle() * 100f - 50f, random.NextSingle() * 40f - 20f);
            agents[i] = new AvoidanceAgent { Index = i, Position = p, Team = i % 3 };
            // Recorded by Index because Build moves the records: afterwards Index is the only link
            // back to the original slot.
            bySlot[i] = p;
        }
        tree.Build();
        return tree;
    }

    public static TheoryData<int, int, bool> Sets => new()
    {
        { 1, 1, false },
        { 20, 2, false },
        { 21, 3, false },
        { 257, 4, false },
        { 1000, 5, false },
        { 5000, 6, false },
        { 300, 7, true },
    };

    /// <summary>
    /// The columns are the node's teams, the team asked about, whether that team is wanted (true)
    /// or the others are (false), and whether the node may hold a match. Teams 1 and 2 asked for
    /// "not 1" must be visited because of team 2. Teams 40 and 41 share a bit, so a node holding 40
    /// cannot rule out 41, nor prove that it holds nothing but 40.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1, true, true)]
    [InlineData(new[] { 1 }, 2, true, false)]
    [InlineData(new[] { 1 }, 1, false, false)]
    [InlineData(new[] { 1, 2 }, 1, false, true)]
    // teams past 30 share one bit: a node is skipped only when it cannot hold the team asked about
    [InlineData(new[] { 40 }, 41, true, true)]
    [InlineData(new[] { 40 }, 40, false, true)]
    [InlineData(new[] { 1 }, 40, true, false)]
    public void A_node_is_skipped_only_when_none_of_its_teams_is_wanted(int[] teams, int team, bool ofTeam, bool mayHold)
    {
        var node = new KdTreeNode { Teams = teams.Aggregate(0u, (m, t) => m | KdTreeNode.TeamBit(t)) };
        Assert.Equal(mayHold, node.MayHold(team, ofTeam));
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Build_keeps_every_record_and_makes_a_valid_tree(int count, int seed, bool stacked)
    {
        var tree = RandomTree(count, seed, stacked, out var bySlot);
        var agents = tree.Agents;

        // Reordered, not lost: every slot once, each with its own position.
        var seen = new bool[count];
        for (int i = 0; i < count; i++)
        {
            // With count records and no Index seen twice, each slot is present exactly once.
            Assert.False(seen[agents[i].Index]);
            seen[agents[i].Index] = true;
            Assert.Equal(bySlot[agents[i].Index], agents[i].Position);
        }

        var nodes = tree.Nodes;
        // A bound on the node count; Math.Max covers the smallest sets.
        Assert.True(nodes.Length <= Math.Max(1, 2 * count));
        Assert.Equal(0, nodes[0].Begin);
        Assert.Equal(count, nodes[0].End);
        for (int n = 0; n < nodes.Length; n++)
        {
            var node = nodes[n];
            uint teams = 0;
            for (int i = node.Begin; i < node.End; i++)
            {
                var p = agents[i].Position;
                Assert.InRange(p.X, node.MinX, node.MaxX);
                Assert.InRange(p.Y, node.MinY, node.MaxY);
                teams |= KdTreeNode.TeamBit(agents[i].Team);
            }
            // exactly the teams of its agents: a search for one side may skip the node only when it holds none
            Assert.Equal(teams, node.Teams);
            // Small ranges must be leaves. Larger ones must be split, even when the agents in them
            // share one position.
            if (node.End - node.Begin <= AgentKdTree.MaxLeafSize)
            {
                Assert.True(node.IsLeaf);
                continue;
            }
            var left = nodes[node.Left];
            var right = nodes[node.Right];
            // The children cover the parent's range in order, without gap or overlap. Neither may
            // be empty, or a split would make no progress.
            Assert.Equal(node.Begin, left.Begin);
            Assert.Equal(left.End, right.Begin);
            Assert.Equal(node.End, right.End);
            Assert.True(left.End > left.Begin && right.End > right.Begin);
        }
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Queries_match_a_brute_force_search(int count, int seed, bool stacked)
    {
        var tree = RandomTree(count, seed, stacked, out _);
        // Copied after Build, so positions returned by Query index the same order.
        var agents = tree.Agents.ToArray();
        var random = new Random(seed * 31 + 7);
        var found = new AgentNeighbour[64];

        for (int q = 0; q < 200; q++)
        {
            // The grid spans 0 to 2 by 0 to 1, and centres run one step beyond it on each side, so
            // searches also start outside the tree's bounds.
            var centre = stacked
                ? new Vector2(random.Next(-1, 4), random.Next(-1, 3))
                : new Vector2(random.NextSingle() * 120f - 60f, random.NextSingle() * 60f - 30f);
            // About one query in four uses a range that takes in all agents, leaving k and the
            // team filter as the only limits.
            float range = random.Next(4) == 0 ? 1000f : random.NextSingle() * 15f;
            int k = 1 + random.Next(found.Length);
            int team = random.Next(3);
            var filter = new TeamFilter { Agents = agents, Team = team };

            int n = tree.Query(centre, range * range, found.AsSpan(0, k), ref filter);

            // The reference answer: filter by team, keep distances strictly below the range, sort,
            // then cut to k. Filtering has to come before the cut, or agents of other teams would
            // use up places.
            var expected = Enumerable.Range(0, agents.Length)
                .Where(i => agents[i].Team == team)
                .Select(i => (d: Vector2.DistanceSquared(agents[i].Position, centre), i))
                .Where(c => c.d < range * range)
                .OrderBy(c => c.d)
                .Take(k)
                .ToArray();
            Assert.Equal(expected.Length, n);
            for (int j = 0; j < n; j++)
            {
                // Equal distances may come in either order; the distances themselves must agree.
                Assert.Equal(expected[j].d, found[j].DistanceSquared);
                // Position in a result is an index into the agents array, not a coordinate.
                Assert.Equal(found[j].DistanceSquared, Vector2.DistanceSquared(agents[found[j].Position].Position, centre));
                Assert.Equal(team, agents[found[j].Position].Team);
            }
            // No agent may be returned twice, which equal distances alone would not reveal.
            Assert.Equal(n, found.Take(n).Select(f => f.Position).Distinct().Count());
        }
    }

    struct TeamFilter : IAgentFilter
    {
        public AvoidanceAgent[] Agents;
        public int Team;
        public readonly bool Accept(int position) => Agents[position].Team == Team;
    }

    [Fact]
    public void A_point_exactly_at_the_range_is_outside()
    {
        var tree = new AgentKdTree(2);
        tree.Agents[0] = new AvoidanceAgent { Index = 0, Position = new Vector2(3, 0) };
        tree.Agents[1] = new AvoidanceAgent { Index = 1, Position = new Vector2(0, 2.5f) };
        tree.Build();
        var found = new AgentNeighbour[4];

        // The range is passed squared. The agent at (3, 0) has squared distance 9, equal to the
        // limit, and is left out; the one at (0, 2.5) has 6.25 and is found.
        Assert.Equal(1, tree.Query(Vector2.Zero, 9f, found));
        Assert.Equal(2.5f * 2.5f, found[0].DistanceSquared);
    }

    [Fact]
    public void Empty_and_resized_trees_answer_nothing_stale()
    {
        var tree = new AgentKdTree();
        // Building with no agents still leaves a root node, with an empty range, so Nodes[0] can
        // be read.
        tree.Build();
        var found = new AgentNeighbour[4];
        Assert.Equal(0, tree.Query(Vector2.Zero, 100f, found));
        Assert.Equal(0, tree.Nodes[0].End);

        tree.Resize(30);
        for (int i = 0; i < 30; i++) tree.Agents[i] = new AvoidanceAgent { Index = i, Position = new Vector2(i, 0) };
        tree.Build();
        // Shrinks without rebuilding, so the nodes still describe ranges up to 30 while only 5
        // records are valid.
        tree.Resize(5);
        // The old tree covers 30 records; before the next build nothing may be read from it.
        Assert.Equal(0, tree.Query(Vector2.Zero, 1e6f, found));

        // Growing gives blank records in the new slots but keeps the first five. Build may have
        // reordered them, so the check compares each Position with the record's own Index and not
        // with its slot.
        tree.Resize(40);
        Assert.Equal(default, tree.Agents[35]);
        for (int i = 0; i < 5; i++) Assert.Equal(new Vector2(tree.Agents[i].Index, 0), tree.Agents[i].Position);
    }
}
