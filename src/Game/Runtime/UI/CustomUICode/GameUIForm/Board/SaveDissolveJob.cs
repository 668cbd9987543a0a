/*
 * Decides, for one cell index at a time, whether that cell lies in a row or column of three equal
 * types, and if so adds it to the shared dissolve set. A marked cell that holds a boom spreads the
 * mark through Mark and back into CheckBoomAndFull until no unvisited cell is reached. Indices
 * share only the output set; the visited flags live on the stack of each Execute call.
 */
using System.Numerics;
using cfg;
using TileLegion.Engine.Jobs;

namespace Native.UI;

/// <summary>
/// Marks one cell when it belongs to a line of three or more, then everything its boom reaches. Booms reached by a
/// boom fire in turn; the per-index visited set stops cycles among booms.
/// </summary>
public struct SaveDissolveJob : IParallelForJob
{
    public ProfessionalType[] _map;
    public BoundedHashSet<Vector2>.ParallelWriter _dissolve;
    public BoundedHashSet<Vector2> _boomItems;
    public GameBoomType[] _boomType;

    public readonly void Execute(int index)
    {
        var c = GameBoard.Key(index);
        var t = _map[index];
        if (t == ProfessionalType.None) return;
        Span<bool> visited = stackalloc bool[GameBoard.CellCount];
        var right = new Vector2(1, 0);
        var up = new Vector2(0, 1);
        // Both runs leave out the cell itself, so a sum of 2 means three in line: one match on the
        // left and one on the right give 1 + 1.
        if (Run(c - right, -right, t) + Run(c + right, right, t) >= 2) CheckBoomAndFull(c, visited);
        if (Run(c + up, up, t) + Run(c - up, -up, t) >= 2) CheckBoomAndFull(c, visited);
    }

    readonly int Run(Vector2 start, Vector2 step, ProfessionalType type)
    {
        int n = 0;
        // CheckValid must come first, as it keeps an off-board key from reaching the map index.
        for (var k = start; CheckValid(k) && _map[GameBoard.Index(k)] == type; k += step) n++;
        return n;
    }

    public readonly void CheckBoomAndFull(Vector2 key, Span<bool> visited)
    {
        int i = GameBoard.Index(key);
        if (visited[i]) return;
        // Set before spreading: two row booms in one row would otherwise call each other without
        // end.
        visited[i] = true;
        _dissolve.TryAdd(key);
        if (!_boomItems.Contains(key)) return;
        int x = (int)key.X, y = (int)key.Y;
        switch (_boomType[i])
        {
            case GameBoomType.Boom:
                Mark(x, y + 1, visited); Mark(x, y - 1, visited); Mark(x + 1, y, visited); Mark(x - 1, y, visited);
                Mark(x + 1, y + 1, visited); Mark(x - 1, y - 1, visited); Mark(x - 1, y + 1, visited); Mark(x + 1, y - 1, visited);
                break;
            case GameBoomType.HorizontalBoom:
                for (int k = 0; k < GameBoard.Size; k++) Mark(k, y, visited);
                break;
            case GameBoomType.VerticalBoom:
                for (int k = 0; k < GameBoard.Size; k++) Mark(x, k, visited);
                break;
        }
    }

    readonly void Mark(int x, int y, Span<bool> visited)
    {
        var key = new Vector2(x, y);
        if (CheckValid(key)) CheckBoomAndFull(key, visited);
    }

    public static bool CheckValid(Vector2 key) => GameBoard.CheckValid(key);
}
