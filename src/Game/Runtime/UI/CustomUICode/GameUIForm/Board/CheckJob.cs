using System.Numerics;
using cfg;
using TileLegion.Engine.Jobs;

namespace Native.UI;

/// <summary>
/// Finds, for one cell, every direction in which swapping it with its neighbour makes a line. Each test looks only
/// at runs that start beside the two swapped cells, so no run crosses them and the answer is exact for a plain swap.
/// </summary>
public struct CheckJob : IParallelForJob
{
    public ProfessionalType[] _map;
    public BoundedMultiHashMap<Vector2, GameUIItemDissolveOp>.ParallelWriter _op;

    static readonly GameUIItemDissolveOp[] Directions =
        [GameUIItemDissolveOp.Top, GameUIItemDissolveOp.Down, GameUIItemDissolveOp.Left, GameUIItemDissolveOp.Right];

    public readonly void Execute(int index)
    {
        var p = GameBoard.Key(index);
        var t = _map[index];
        if (t == ProfessionalType.None) return;
        foreach (var op in Directions)
        {
            var q = MathExtension.Op(p, op);
            if (!CheckValid(q)) continue;
            var u = _map[GameBoard.Index(q)];
            var step = MathExtension.Op(Vector2.Zero, op);
            var across = new Vector2(step.Y, step.X);
            bool makesLine =
                Run(q + across, across, t) + Run(q - across, -across, t) >= 2
                || Run(q + step, step, t) >= 2
                || Run(p + across, across, u) + Run(p - across, -across, u) >= 2
                || Run(p - step, -step, u) >= 2;
            if (makesLine) _op.TryAdd(p, op);
        }
    }

    /// <summary>Consecutive cells of <paramref name="type"/> from <paramref name="start"/> on in one direction.</summary>
    readonly int Run(Vector2 start, Vector2 step, ProfessionalType type)
    {
        int n = 0;
        for (var c = start; CheckValid(c) && _map[GameBoard.Index(c)] == type; c += step) n++;
        return n;
    }

    public static bool CheckValid(Vector2 key) => GameBoard.CheckValid(key);
}
