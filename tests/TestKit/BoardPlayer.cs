using System.Numerics;
using cfg;
using Native;
using Native.UI;

namespace TileLegion.TestKit;

/// <summary>One swap of the board: a cell and the direction its tile moves.</summary>
public readonly record struct BoardSwap(Vector2 Cell, GameUIItemDissolveOp Op)
{
    public Vector2 Other => MathExtension.Op(Cell, Op);
}

/// <summary>
/// Plays the battle screen's board as a greedy player would: of the swaps in the board's move map it takes the one
/// whose first dissolve clears the most tiles (booms count with what they blow up), and makes it through the screen's
/// own swap, so the chain, the builds and the guide's record run exactly as for a finger.
/// </summary>
public sealed class BoardPlayer
{
    static readonly GameUIItemDissolveOp[] Directions =
        [GameUIItemDissolveOp.Right, GameUIItemDissolveOp.Left, GameUIItemDissolveOp.Top, GameUIItemDissolveOp.Down];

    // A board of our own to try swaps on, so the screen's board and its dissolve set stay untouched.
    readonly GameBoard _trial = new();

    /// <summary>Swaps made so far.</summary>
    public int Swaps { get; private set; }

    /// <summary>
    /// The best swap of <paramref name="board"/>'s move map and the tiles it clears; false when the map is empty.
    /// <paramref name="booms"/> gives the boom on each cell (none when null). Ties go to the first in board order, so
    /// the same board always gets the same answer.
    /// </summary>
    public bool TryChoose(GameBoard board, Func<Vector2, GameBoomType>? booms, out BoardSwap best, out int cleared)
    {
        best = default;
        cleared = 0;
        for (int i = 0; i < GameBoard.CellCount; i++)
        {
            var cell = GameBoard.Key(i);
            foreach (var op in Directions)
            {
                if (!board.IsValidSwap(cell, op)) continue;
                int score = Clears(board, booms, new BoardSwap(cell, op));
                if (score > cleared)
                {
                    cleared = score;
                    best = new BoardSwap(cell, op);
                }
            }
        }
        return cleared > 0;
    }

    int Clears(GameBoard board, Func<Vector2, GameBoomType>? booms, BoardSwap swap)
    {
        _trial.Clear();
        for (int i = 0; i < GameBoard.CellCount; i++)
        {
            var key = GameBoard.Key(i);
            board.GetIconId(key, out var type);
            _trial.Set(key, type);
            if (booms != null) _trial.SetBoom(key, booms(key));
        }
        _trial.MapUpdate_Exchange(swap.Cell, swap.Other);
        return _trial.CheckDissolve() ? _trial.DissolveCells.Count : 0;
    }

    /// <summary>Whether the screen takes a swap now: its board is settled and the battle lets it dissolve.</summary>
    public static bool Ready(GameUIForm form)
        => form.CanMove && form.Task.Count == 0 && !BoardServices.Battle.CheckDisableDissolve() && AllTilesPlaced(form);

    static bool AllTilesPlaced(GameUIForm form)
    {
        for (int i = 0; i < GameBoard.CellCount; i++)
            if (form.GetItem(GameBoard.Key(i)) == null) return false;
        return true;
    }

    /// <summary>The swap this player would make on the open screen now, if any.</summary>
    public bool TryChoose(GameUIForm form, out BoardSwap swap)
    {
        swap = default;
        return Ready(form) && TryChoose(form.Board, key => form.GetItem(key)?.BoomType ?? GameBoomType.None, out swap, out _);
    }

    /// <summary>Makes the best swap through the screen's swap call; false when the board is busy or has no swap.</summary>
    public bool Play(GameUIForm form)
    {
        if (!TryChoose(form, out var swap)) return false;
        form.GameUIItemOp(swap.Cell, swap.Op);
        Swaps++;
        return true;
    }

    /// <summary>
    /// Makes the best swap as a finger does: presses the tile, drags it a tile's third towards its neighbour over a
    /// few frames and lets go. Slower than <see cref="Play"/>; for tests that want the input path.
    /// </summary>
    public bool Drag(TestHost host, GameUIForm form)
    {
        if (!TryChoose(form, out var swap) || form.GetItem(swap.Cell) is not { } tile) return false;
        var start = new Vector2(tile.Transform.Position.X, tile.Transform.Position.Y);
        var step = MathExtension.Op(Vector2.Zero, swap.Op) * 15;
        var input = host.Scripted;
        input.MovePointer(start);
        host.Step();
        input.PointerDown();
        host.Step();
        for (int i = 1; i <= 4; i++)
        {
            input.MovePointer(start + step * i);
            host.Step();
        }
        input.PointerUp();
        host.Step();
        Swaps++;
        return true;
    }
}
