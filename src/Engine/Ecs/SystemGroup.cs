using System.Reflection;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Ecs;

/// <summary>
/// Runs its members in order. The order follows the members' before/after relations; where they leave a choice,
/// members keep the order they were added in. A disabled group skips everything inside it.
/// </summary>
public class SystemGroup : WorldSystem
{
    readonly List<WorldSystem> _members = new();
    bool _sorted = true;

    public IReadOnlyList<WorldSystem> Members => _members;

    internal void AddMember(WorldSystem system)
    {
        _members.Add(system);
        system.Group = this;
        _sorted = false;
    }

    protected internal sealed override void OnUpdate()
    {
        for (int i = 0; i < _members.Count; i++) _members[i].Update();
    }

    /// <summary>Orders this group and the groups inside it; every problem found is logged and added to <paramref name="errors"/>.</summary>
    internal void Sort(List<string> errors)
    {
        if (!_sorted)
        {
            var first = new List<WorldSystem>();
            var middle = new List<WorldSystem>();
            var last = new List<WorldSystem>();
            foreach (var m in _members)
            {
                var placement = m.GetType().GetCustomAttribute<InGroupAttribute>();
                (placement?.First == true ? first : placement?.Last == true ? last : middle).Add(m);
            }
            _members.Clear();
            _members.AddRange(Order(first, errors));
            _members.AddRange(Order(middle, errors));
            _members.AddRange(Order(last, errors));
            _sorted = true;
        }
        foreach (var m in _members)
            if (m is SystemGroup group) group.Sort(errors);
    }

    // Kahn's algorithm; among the ready members the earliest added goes first, so relations only move what they must.
    List<WorldSystem> Order(List<WorldSystem> nodes, List<string> errors)
    {
        int n = nodes.Count;
        var after = new List<int>[n];
        var inDegree = new int[n];
        for (int i = 0; i < n; i++) after[i] = new List<int>();
        void Edge(int from, int to)
        {
            if (after[from].Contains(to)) return;
            after[from].Add(to);
            inDegree[to]++;
        }
        for (int i = 0; i < n; i++)
        {
            var type = nodes[i].GetType();
            foreach (var before in type.GetCustomAttributes<RunsBeforeAttribute>())
            {
                int j = nodes.FindIndex(s => s.GetType() == before.System);
                if (j >= 0) Edge(i, j); else NoteMissing(type, before.System);
            }
            foreach (var afterAttr in type.GetCustomAttributes<RunsAfterAttribute>())
            {
                int j = nodes.FindIndex(s => s.GetType() == afterAttr.System);
                if (j >= 0) Edge(j, i); else NoteMissing(type, afterAttr.System);
            }
        }
        var result = new List<WorldSystem>(n);
        var done = new bool[n];
        while (result.Count < n)
        {
            int next = -1;
            for (int i = 0; i < n; i++)
                if (!done[i] && inDegree[i] == 0) { next = i; break; }
            if (next < 0)
            {
                ReportCycle(nodes, after, done, errors);
                for (int i = 0; i < n; i++)
                    if (!done[i]) { done[i] = true; result.Add(nodes[i]); }
                break;
            }
            done[next] = true;
            result.Add(nodes[next]);
            foreach (int j in after[next]) inDegree[j]--;
        }
        return result;
    }

    void NoteMissing(Type system, Type other)
    {
        // A member pinned first or last is already ordered by its pin; a system of another group cannot be ordered
        // from here, which usually means a wrong group attribute, so say so.
        if (Members.Any(m => m.GetType() == other)) return;
        if (World.FindSystem(other) is { } found && found.Group != this)
            Log.Warning($"System order: {system.Name} names {other.Name}, which is not in {GetType().Name}; the relation is ignored");
    }

    void ReportCycle(List<WorldSystem> nodes, List<int>[] after, bool[] done, List<string> errors)
    {
        // Every member left over has a predecessor left over, so walking predecessors must revisit one of them.
        int start = Array.FindIndex(done, d => !d);
        var path = new List<int>();
        var seen = new Dictionary<int, int>();
        int current = start;
        while (!seen.ContainsKey(current))
        {
            seen[current] = path.Count;
            path.Add(current);
            int predecessor = -1;
            for (int i = 0; i < nodes.Count && predecessor < 0; i++)
                if (!done[i] && after[i].Contains(current)) predecessor = i;
            current = predecessor;
        }
        var loop = path.Skip(seen[current]).Reverse().ToList();
        // Start from the earliest added member so the same cycle always reads the same way.
        int earliest = loop.IndexOf(loop.Min());
        var cycle = loop.Skip(earliest).Concat(loop.Take(earliest)).Select(i => nodes[i].GetType().Name).ToList();
        cycle.Add(cycle[0]);
        string text = $"cycle in {GetType().Name}: {string.Join(" -> ", cycle)}; these systems keep the order they were added in";
        errors.Add(text);
        Log.Error($"System order: {text}");
    }
}

/// <summary>The root group: everything the world runs in a step.</summary>
[ManualCreation]
public sealed class SimulationGroup : SystemGroup;

/// <summary>The engine's transform stage of the simulation step.</summary>
[InGroup(typeof(SimulationGroup))]
public sealed class TransformGroup : SystemGroup;

/// <summary>Runs last in the simulation step and ends with the end-of-simulation command playback.</summary>
[InGroup(typeof(SimulationGroup), Last = true)]
public sealed class LateSimulationGroup : SystemGroup;

/// <summary>Plays back <see cref="World.EndOfStepCommands"/>; what jobs recorded during the step acts from the next step.</summary>
[InGroup(typeof(LateSimulationGroup), Last = true)]
public sealed class EndOfStepPlayback : WorldSystem
{
    /// <summary>Command memory kept per entity the world can hold: room for a few state changes of each in a step.</summary>
    static readonly int ReservedBytesPerEntity = 4 * CommandBuffer.BytesPerCommand(8);

    internal readonly CommandBuffer Buffer = new();

    protected internal override void OnUpdate()
    {
        Buffer.Apply(World);
        // sized by the world's capacity rather than by the busiest step so far, so that a step with more state
        // changes than any before it does not grow the buffer in the middle of a fight
        Buffer.Reserve((long)World.EntityCapacity * ReservedBytesPerEntity);
    }
}
