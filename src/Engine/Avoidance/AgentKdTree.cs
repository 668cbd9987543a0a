using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TileLegion.Engine.Avoidance;

/// <summary>
/// A node of the agent k-d tree. It covers agent array positions <see cref="Begin"/> to <see cref="End"/> - 1;
/// an inner node's children split that range into two contiguous parts. Leaves have no children (-1).
/// The box is in plane coordinates ("Y" is the world z).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct KdTreeNode
{
    public int Begin;
    public int End;
    public int Left;
    public int Right;
    public float MaxX;
    public float MaxY;
    public float MinX;
    public float MinY;
    /// <summary>The teams of the node's agents, one bit each (<see cref="TeamBit"/>).</summary>
    public uint Teams;

    public readonly bool IsLeaf => Left < 0;

    /// <summary>The bit of a team in <see cref="Teams"/>: teams 0 to 30 have their own, every other team shares bit 31.</summary>
    public static uint TeamBit(int team) => (uint)team < 31 ? 1u << team : 1u << 31;

    /// <summary>
    /// False when no agent of the node can be of <paramref name="team"/> (<paramref name="ofTeam"/>) or of another
    /// team than it (not <paramref name="ofTeam"/>), so that a search for one side skips crowds of the other.
    /// </summary>
    public readonly bool MayHold(int team, bool ofTeam)
        => ofTeam ? (Teams & TeamBit(team)) != 0 : (uint)team >= 31 || (Teams & ~TeamBit(team)) != 0;

    /// <summary>Squared distance from a point to the box; 0 inside it.</summary>
    public readonly float DistanceSquared(Vector2 p)
    {
        float dx = MathF.Max(0f, MinX - p.X) + MathF.Max(0f, p.X - MaxX);
        float dy = MathF.Max(0f, MinY - p.Y) + MathF.Max(0f, p.Y - MaxY);
        return dx * dx + dy * dy;
    }
}

/// <summary>A query hit: squared planar distance and the agent's position in the (reordered) agent array.</summary>
public readonly record struct AgentNeighbour(float DistanceSquared, int Position);

/// <summary>Decides per candidate (by agent array position) whether a query may return it.</summary>
public interface IAgentFilter
{
    bool Accept(int position);
}

/// <summary>
/// A 2-D k-d tree over an agent array. <see cref="Build"/> reorders the agents in place so that every node's agents
/// are contiguous; each record keeps its <see cref="AvoidanceAgent.Index"/>. Building and querying never allocate
/// once the arrays have grown to the agent count.
/// </summary>
public sealed class AgentKdTree
{
    /// <summary>A node of at most this many agents is a leaf.</summary>
    public const int MaxLeafSize = 20;

    struct SortKey
    {
        public uint Code;
        public int Slot;
    }

    struct AcceptAll : IAgentFilter
    {
        public readonly bool Accept(int position) => true;
    }

    AvoidanceAgent[] _agents;
    AvoidanceAgent[] _reordered = [];
    SortKey[] _keys = [];
    SortKey[] _sorted = [];
    readonly int[] _histogram = new int[4 * 256];
    Vector2[] _points = [];
    KdTreeNode[] _nodes = [new KdTreeNode { Left = -1, Right = -1 }];
    int _count;
    int _nodeCount = 1;
    int _builtCount;

    public AgentKdTree(int initialCount = 0)
    {
        Guard(initialCount);
        _agents = new AvoidanceAgent[Math.Max(initialCount, 1)];
        _count = initialCount;
    }

    /// <summary>Number of agent records.</summary>
    public int Count => _count;

    /// <summary>The agent records; after <see cref="Build"/>, in tree order.</summary>
    public Span<AvoidanceAgent> Agents => _agents.AsSpan(0, _count);

    /// <summary>The nodes of the last build; node 0 is the root and covers every agent.</summary>
    public ReadOnlySpan<KdTreeNode> Nodes => _nodes.AsSpan(0, _nodeCount);

    /// <summary>Agent positions in tree order as of the last build.</summary>
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _builtCount);

    /// <summary>
    /// Sets the number of agent records. Records kept across the change keep their content; new records are zero.
    /// The tree must be built again before it is queried.
    /// </summary>
    public void Resize(int count)
    {
        Guard(count);
        if (count > _agents.Length)
        {
            var grown = new AvoidanceAgent[Math.Max(count, _agents.Length * 2)];
            _agents.AsSpan(0, _count).CopyTo(grown);
            _agents = grown;
        }
        else if (count > _count)
        {
            _agents.AsSpan(_count, count - _count).Clear();
        }
        _count = count;
        // Until the next build the old tree may point past the new count.
        _nodeCount = 1;
        _builtCount = 0;
        _nodes[0] = new KdTreeNode { Left = -1, Right = -1 };
    }

    /// <summary>
    /// Builds the tree over the current records and reorders them into tree order. Agents are ordered along a
    /// Z-order curve over their bounding box (a radix sort, linear in the count); every node of more than
    /// <see cref="MaxLeafSize"/> agents is then split where that order crosses the largest cell boundary, which
    /// halves the node's square of the plane. The build costs the same whether agents moved a little or a lot,
    /// and the same positions always give the same tree.
    /// </summary>
    public void Build()
    {
        int n = _count;
        EnsureCapacity(n);
        SortAlongCurve(n);

        var keys = _keys;
        var agents = _agents;
        var reordered = _reordered;
        var points = _points;
        for (int i = 0; i < n; i++)
        {
            reordered[i] = agents[keys[i].Slot];
            points[i] = reordered[i].Position;
        }
        // The two arrays trade places rather than copying the records back.
        _agents = reordered;
        _reordered = agents;

        _nodeCount = 0;
        BuildNode(0, n);
        _builtCount = n;
    }

    void EnsureCapacity(int n)
    {
        if (_keys.Length < n)
        {
            int size = Math.Max(n, _keys.Length * 2);
            _keys = new SortKey[size];
            _sorted = new SortKey[size];
            _points = new Vector2[size];
        }
        if (_reordered.Length != _agents.Length) _reordered = new AvoidanceAgent[_agents.Length];
        int nodes = Math.Max(1, 2 * n);
        if (_nodes.Length < nodes) _nodes = new KdTreeNode[Math.Max(nodes, _nodes.Length * 2)];
    }

    void SortAlongCurve(int n)
    {
        if (n == 0) return;
        var agents = _agents;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].Position;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.Y > maxY) maxY = p.Y;
        }
        float scaleX = maxX > minX ? 65535f / (maxX - minX) : 0f;
        float scaleY = maxY > minY ? 65535f / (maxY - minY) : 0f;

        var keys = _keys;
        var histogram = _histogram;
        Array.Clear(histogram);
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].Position;
            uint code = Interleave(Quantise(p.X, minX, scaleX)) | (Interleave(Quantise(p.Y, minY, scaleY)) << 1);
            keys[i] = new SortKey { Code = code, Slot = i };
            histogram[code & 0xFF]++;
            histogram[256 + ((code >> 8) & 0xFF)]++;
            histogram[512 + ((code >> 16) & 0xFF)]++;
            histogram[768 + (code >> 24)]++;
        }

        // Least significant byte first; each pass is stable, so equal codes keep slot order.
        var from = keys;
        var to = _sorted;
        for (int pass = 0; pass < 4; pass++)
        {
            int shift = pass * 8, offset = pass * 256;
            if (histogram[offset + ((from[0].Code >> shift) & 0xFF)] == n) continue; // every key has this byte
            int sum = 0;
            for (int b = 0; b < 256; b++)
            {
                int c = histogram[offset + b];
                histogram[offset + b] = sum;
                sum += c;
            }
            for (int i = 0; i < n; i++)
            {
                int bucket = offset + (int)((from[i].Code >> shift) & 0xFF);
                to[histogram[bucket]++] = from[i];
            }
            (from, to) = (to, from);
        }
        if (from != keys) from.AsSpan(0, n).CopyTo(keys);
    }

    static uint Quantise(float value, float min, float scale)
    {
        float q = (value - min) * scale;
        // Not-a-number positions sort first rather than anywhere.
        return q >= 0f ? (uint)MathF.Min(q, 65535f) : 0u;
    }

    /// <summary>Spreads the low 16 bits over the even bit positions.</summary>
    static uint Interleave(uint v)
    {
        v &= 0xFFFF;
        v = (v | (v << 8)) & 0x00FF00FF;
        v = (v | (v << 4)) & 0x0F0F0F0F;
        v = (v | (v << 2)) & 0x33333333;
        v = (v | (v << 1)) & 0x55555555;
        return v;
    }

    /// <summary>
    /// Where a range of curve-ordered agents divides: at the first agent on the far side of the largest cell
    /// boundary inside the range, so that both halves are compact cells of the plane. Agents on one exact spot
    /// are halved by count.
    /// </summary>
    int Split(int begin, int end)
    {
        var keys = _keys;
        uint first = keys[begin].Code, last = keys[end - 1].Code;
        if (first == last) return begin + (end - begin) / 2;
        uint bit = 1u << (31 - System.Numerics.BitOperations.LeadingZeroCount(first ^ last));
        // Within the range every code agrees above this bit, so the bit turns from 0 to 1 exactly once.
        int lo = begin + 1, hi = end - 1;
        while (lo < hi)
        {
            int mid = lo + (hi - lo) / 2;
            if ((keys[mid].Code & bit) != 0) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    int BuildNode(int begin, int end)
    {
        int id = _nodeCount++;
        var node = new KdTreeNode { Begin = begin, End = end, Left = -1, Right = -1 };
        if (end - begin > MaxLeafSize)
        {
            int middle = Split(begin, end);
            node.Left = BuildNode(begin, middle);
            node.Right = BuildNode(middle, end);
            ref readonly var l = ref _nodes[node.Left];
            ref readonly var r = ref _nodes[node.Right];
            node.MinX = MathF.Min(l.MinX, r.MinX);
            node.MinY = MathF.Min(l.MinY, r.MinY);
            node.MaxX = MathF.Max(l.MaxX, r.MaxX);
            node.MaxY = MathF.Max(l.MaxY, r.MaxY);
            node.Teams = l.Teams | r.Teams;
        }
        else if (begin < end)
        {
            var points = _points;
            var agents = _agents;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            uint teams = 0;
            for (int i = begin; i < end; i++)
            {
                teams |= KdTreeNode.TeamBit(agents[i].Team);
                var p = points[i];
                if (p.X < minX) minX = p.X;
                if (p.X > maxX) maxX = p.X;
                if (p.Y < minY) minY = p.Y;
                if (p.Y > maxY) maxY = p.Y;
            }
            node.MinX = minX;
            node.MinY = minY;
            node.MaxX = maxX;
            node.MaxY = maxY;
            node.Teams = teams;
        }
        _nodes[id] = node;
        return id;
    }

    /// <summary>
    /// The agents strictly within sqrt(rangeSquared) of the centre, nearest first, at most <c>into.Length</c> of them.
    /// Returns how many were written. Equal distances keep the order in which the walk met them.
    /// </summary>
    public int Query(Vector2 center, float rangeSquared, Span<AgentNeighbour> into)
    {
        var all = new AcceptAll();
        return Query(center, rangeSquared, into, ref all);
    }

    /// <inheritdoc cref="Query(Vector2, float, Span{AgentNeighbour})"/>
    public int Query<TFilter>(Vector2 center, float rangeSquared, Span<AgentNeighbour> into, ref TFilter filter)
        where TFilter : struct, IAgentFilter
    {
        if (into.Length == 0 || _builtCount == 0 || !(rangeSquared > 0f)) return 0;
        int found = 0;
        var nodes = _nodes;
        var points = _points;
        // Depth is bounded by the 32 bits of the curve code plus the halvings of agents on one spot.
        Span<(int Node, float DistanceSquared)> pending = stackalloc (int, float)[128];
        int top = 0;
        pending[top++] = (0, 0f);
        while (top > 0)
        {
            var (id, boxDistance) = pending[--top];
            // The range may have shrunk since this subtree was put aside.
            if (boxDistance >= rangeSquared) continue;
            ref readonly var node = ref nodes[id];
            if (node.IsLeaf)
            {
                for (int i = node.Begin; i < node.End; i++)
                {
                    float d = Vector2.DistanceSquared(points[i], center);
                    if (d < rangeSquared && filter.Accept(i)) Insert(d, i, into, ref found, ref rangeSquared);
                }
                continue;
            }
            int near = node.Left, far = node.Right;
            float dNear = nodes[near].DistanceSquared(center), dFar = nodes[far].DistanceSquared(center);
            if (dFar < dNear)
            {
                (near, far) = (far, near);
                (dNear, dFar) = (dFar, dNear);
            }
            // The nearer child is walked first; the farther one waits underneath it.
            if (dFar < rangeSquared) pending[top++] = (far, dFar);
            if (dNear < rangeSquared) pending[top++] = (near, dNear);
        }
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Insert(float d, int position, Span<AgentNeighbour> into, ref int found, ref float rangeSq)
    {
        if (found < into.Length) found++;
        int at = found - 1;
        while (at > 0 && into[at - 1].DistanceSquared > d)
        {
            into[at] = into[at - 1];
            at--;
        }
        into[at] = new AgentNeighbour(d, position);
        // Once full, only nearer agents can still get in.
        if (found == into.Length) rangeSq = into[found - 1].DistanceSquared;
    }

    static void Guard(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "agent count cannot be negative");
    }
}
