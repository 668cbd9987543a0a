using System.Numerics;
using cfg;
using TileLegion.Engine.Avoidance;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Spatial questions of the battle, answered from the search tree <see cref="EntityKDTreeSystem"/> rebuilds every
/// frame over the live units. Every query only reads the tree, so jobs on many threads may ask at once; each thread
/// walks with its own candidate list. Results come nearest first into lists the caller owns (they are cleared
/// first), so asking allocates nothing once those lists have grown.
/// </summary>
public sealed class EntitySearchHelper
{
    /// <summary>Starting squared range of the queries without a radius.</summary>
    public const float MapRange = float.MaxValue;

    /// <summary>Room the circle queries start their output with.</summary>
    public const int CircleCapacity = 1024;

    /// <summary>A node of at most this many units is scanned rather than split further.</summary>
    const int LeafSize = AgentKdTree.MaxLeafSize;

    /// <summary>Candidate limit of a skill query with a radius and no count: every unit in the circle.</summary>
    const float EveryUnit = 2147483648f;

    readonly record struct Candidate(float DistanceSquared, int Position);

    /// <summary>One thread's candidate list, with room from the start for the biggest circle query.</summary>
    sealed class Candidates
    {
        public Candidate[] List = new Candidate[CircleCapacity];
    }

    // made up front for every worker: a worker's first query, whenever it comes, allocates nothing
    readonly WorkerLocal<Candidates> _candidates = new(() => new Candidates());

    AgentKdTree? _tree;
    Entity[] _searchEntities = [];

    /// <summary>False until the first tree has been built.</summary>
    public bool _init { get; private set; }

    /// <summary>Hands the queries a freshly built tree and the units by slot; main thread, with no query running.</summary>
    internal void Publish(AgentKdTree tree, Entity[] searchEntities)
    {
        _tree = tree;
        _searchEntities = searchEntities;
        _init = true;
        // the thread that drives the world helps with the query jobs too: its list is made here, in the first frame
        _candidates.Prepare();
    }

    ReadOnlySpan<AvoidanceAgent> Agents => _tree == null ? default : _tree.Agents;

    /// <summary>Up to <paramref name="maxNumber"/> units of <paramref name="team"/> (every unit for -1) strictly within <paramref name="radius"/>.</summary>
    public bool QueryCircleEntities(Vector3 pos, float radius, EntityTeam team, List<Entity> entities, int maxNumber)
    {
        entities.Clear();
        int found = Walk(pos, radius * radius, maxNumber, (int)team, equalsTeam: true, out var list);
        for (int i = 0; i < found; i++) entities.Add(EntityAt(list, i));
        return found > 0;
    }

    /// <summary>The same answer as <see cref="QueryCircleEntities"/>.</summary>
    public bool QueryCircleEntitiesWithTeam(Vector3 pos, float radius, EntityTeam team, List<Entity> entities, int maxNumber)
        => QueryCircleEntities(pos, radius, team, entities, maxNumber);

    /// <summary>Units of every team but <paramref name="exceptTeam"/> within the radius, with their ground positions.</summary>
    public bool QueryCircleEntitiesExceptTeam(Vector3 pos, float radius, EntityTeam exceptTeam, List<Entity> entities,
        List<Vector3> positions, int maxNumber)
    {
        entities.Clear();
        positions.Clear();
        int found = Walk(pos, radius * radius, maxNumber, (int)exceptTeam, equalsTeam: false, out var list);
        for (int i = 0; i < found; i++)
        {
            entities.Add(EntityAt(list, i));
            positions.Add(PositionAt(list, i));
        }
        return found > 0;
    }

    /// <summary>The nearest unit of any team at any distance.</summary>
    public bool QueryNearest(Vector3 pos, out Entity entity, out Vector3 position, out int team)
        => Nearest(pos, -1, equalsTeam: false, out entity, out position, out team);

    /// <summary>The nearest unit of <paramref name="team"/> at any distance.</summary>
    public bool QueryNearestTeam(Vector3 pos, EntityTeam team, out Entity entity, out Vector3 position)
        => Nearest(pos, (int)team, equalsTeam: true, out entity, out position, out _);

    /// <summary>
    /// <see cref="QueryNearestTeam(Vector3, EntityTeam, out Entity, out Vector3)"/> for a caller that knows a unit of
    /// that team in this tree nearer than <paramref name="boundSq"/> (squared): the same answer, but the walk skips
    /// everything farther from the start. A unit deep in its own crowd otherwise scans every friend nearer than the
    /// first enemy it meets.
    /// </summary>
    public bool QueryNearestTeam(Vector3 pos, EntityTeam team, float boundSq, out Entity entity, out Vector3 position)
    {
        if (Walk(pos, MathF.Min(boundSq, MapRange), 1, (int)team, equalsTeam: true, out var list) == 0)
        {
            (entity, position) = (Entity.Null, Vector3.Zero);
            return false;
        }
        (entity, position) = (EntityAt(list, 0), PositionAt(list, 0));
        return true;
    }

    /// <summary>The nearest unit of any team but <paramref name="team"/> at any distance.</summary>
    public bool QueryNearestExceptTeam(Vector3 pos, EntityTeam team, out Entity entity, out Vector3 position, out int foundTeam)
        => Nearest(pos, (int)team, equalsTeam: false, out entity, out position, out foundTeam);

    /// <summary>Up to <paramref name="count"/> nearest units of any team but <paramref name="team"/>, at any distance.</summary>
    public bool QueryNearestsExceptTeam(Vector3 pos, EntityTeam team, int count, List<Entity> entities, List<Vector3> positions, List<int> teams)
    {
        entities.Clear();
        positions.Clear();
        teams.Clear();
        int found = Walk(pos, MapRange, count, (int)team, equalsTeam: false, out var list);
        for (int i = 0; i < found; i++)
        {
            entities.Add(EntityAt(list, i));
            positions.Add(PositionAt(list, i));
            teams.Add(TeamAt(list, i));
        }
        return found > 0;
    }

    /// <summary>
    /// The targets of a skill among <paramref name="enemyTeam"/>: with no radius the <paramref name="count"/> nearest
    /// anywhere, with no count every unit in the radius, with both the nearest in the radius; neither gives nothing,
    /// and so does a radius that is not a number. <paramref name="except"/> is left out afterwards, so it still
    /// takes up one of the places.
    /// </summary>
    public bool QueryEntitiesFromSkill(Vector3 center, float radius, int count, EntityTeam enemyTeam, Entity except, List<Entity> entities)
    {
        entities.Clear();
        float rangeSq, limit;
        if (radius <= 0f && count <= 0) return false;
        if (radius <= 0f) (rangeSq, limit) = (MapRange, count);
        else if (radius > 0f && count <= 0) (rangeSq, limit) = (radius * radius, EveryUnit);
        else if (radius > 0f) (rangeSq, limit) = (radius * radius, count);
        else return false;
        int found = Walk(center, rangeSq, limit, (int)enemyTeam, equalsTeam: true, out var list);
        for (int i = 0; i < found; i++)
        {
            var entity = EntityAt(list, i);
            if (except.IsNull || entity != except) entities.Add(entity);
        }
        return entities.Count > 0;
    }

    bool Nearest(Vector3 pos, int team, bool equalsTeam, out Entity entity, out Vector3 position, out int foundTeam)
    {
        if (Walk(pos, MapRange, 1, team, equalsTeam, out var list) == 0)
        {
            (entity, position, foundTeam) = (Entity.Null, Vector3.Zero, -1);
            return false;
        }
        (entity, position, foundTeam) = (EntityAt(list, 0), PositionAt(list, 0), TeamAt(list, 0));
        return true;
    }

    // Candidate i of list.
    Entity EntityAt(Candidate[] list, int i) => _searchEntities[Agents[list[i].Position].Index];

    Vector3 PositionAt(Candidate[] list, int i)
    {
        var p = Agents[list[i].Position].Position;
        return new Vector3(p.X, 0f, p.Y);
    }

    int TeamAt(Candidate[] list, int i) => Agents[list[i].Position].Team;

    /// <summary>Walks the tree from the root into this thread's candidate list; returns how many it holds.</summary>
    int Walk(Vector3 pos, float rangeSq, float findCount, int team, bool equalsTeam, out Candidate[] list)
    {
        var candidates = _candidates.Value;
        list = candidates.List;
        // A limit below one would leave the list "full" while empty.
        if (!(findCount >= 1f) || _tree == null || _tree.Count == 0 || _tree.Nodes.Length == 0) return 0;
        // past the biggest circle query (a skill's every unit in a radius) the list grows at once to the most the
        // walk can keep, never candidate by candidate
        int most = (int)MathF.Min(findCount, _tree.Count);
        if (list.Length < most) candidates.List = list = new Candidate[most];
        int count = 0;
        QueryAgentTreeRecursive(list, new Vector2(pos.X, pos.Z), findCount, ref rangeSq, 0, ref count, team, equalsTeam);
        return count;
    }

    static float Outside(float difference) => difference > 0f ? difference * difference : 0f;

    /// <summary>Squared distance from the point to the node's box; a difference that is not a number counts as 0.</summary>
    static float BoxDistance(in KdTreeNode node, Vector2 c)
        => Outside(node.MinX - c.X) + Outside(c.X - node.MaxX) + Outside(node.MinY - c.Y) + Outside(c.Y - node.MaxY);

    void QueryAgentTreeRecursive(Candidate[] list, Vector2 center, float findCount, ref float rangeSq, int nodeIndex, ref int count, int team, bool equalsTeam)
    {
        var tree = _tree!;
        ref readonly var node = ref tree.Nodes[nodeIndex];
        // a part of the field held only by units the query refuses adds nothing: a unit deep in its own crowd
        // would otherwise scan every friend nearer than the first enemy
        if (team != -1 && !node.MayHold(team, equalsTeam)) return;
        if (node.End - node.Begin <= LeafSize || node.IsLeaf)
        {
            ScanLeaf(list, tree.Agents, node.Begin, node.End, center, findCount, ref rangeSq, ref count, team, equalsTeam);
            return;
        }
        float left = BoxDistance(tree.Nodes[node.Left], center);
        float right = BoxDistance(tree.Nodes[node.Right], center);
        int leftNode = node.Left, rightNode = node.Right;
        if (left < right)
        {
            if (!(left < rangeSq)) return;
            QueryAgentTreeRecursive(list, center, findCount, ref rangeSq, leftNode, ref count, team, equalsTeam);
            if (right < rangeSq) QueryAgentTreeRecursive(list, center, findCount, ref rangeSq, rightNode, ref count, team, equalsTeam);
        }
        else
        {
            if (!(right < rangeSq)) return;
            QueryAgentTreeRecursive(list, center, findCount, ref rangeSq, rightNode, ref count, team, equalsTeam);
            if (left < rangeSq) QueryAgentTreeRecursive(list, center, findCount, ref rangeSq, leftNode, ref count, team, equalsTeam);
        }
    }

    static void ScanLeaf(Candidate[] list, ReadOnlySpan<AvoidanceAgent> agents, int begin, int end, Vector2 center, float findCount,
        ref float rangeSq, ref int count, int team, bool equalsTeam)
    {
        for (int i = begin; i < end; i++)
        {
            ref readonly var agent = ref agents[i];
            bool accepted = team != -1 && equalsTeam ? agent.Team == team : agent.Team != team;
            if (!accepted) continue;
            float d = Vector2.DistanceSquared(agent.Position, center);
            if (!(d < rangeSq)) continue;
            if (count < findCount) count++;
            // Stepping back past farther candidates only: equal distances stay in the order they were met.
            int place = count - 1;
            while (place > 0 && list[place - 1].DistanceSquared > d)
            {
                list[place] = list[place - 1];
                place--;
            }
            list[place] = new Candidate(d, i);
            if (count == findCount) rangeSq = list[count - 1].DistanceSquared;
        }
    }
}
