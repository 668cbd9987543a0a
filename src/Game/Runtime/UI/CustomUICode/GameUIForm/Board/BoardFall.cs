using System.Numerics;
using cfg;

namespace Native.UI;

/// <summary>One tile landing lower in its column after a dissolve.</summary>
public readonly record struct BoardFallMove(Vector2 From, Vector2 To);


public static class GameBoardFallExtension
{
    /// <summary>
    /// Lets the survivors of the last dissolve fall in their columns: the lowest survivor lands lowest. Fills
    /// <paramref name="moves"/> with the falls in column order, bottom up, and <paramref name="firstFree"/> with the first
    /// empty row of each column (6 for a column that lost nothing); the emptied cells read None. Returns the number of
    /// new tiles the board needs.
    /// </summary>
    public static int Fall(this GameBoard board, List<BoardFallMove> moves, Span<int> firstFree)
    {
        moves.Clear();
        firstFree.Fill(GameBoard.Size);
        Span<int> lowest = stackalloc int[GameBoard.Size];
        lowest.Fill(GameBoard.Size);
        foreach (var c in board.DissolveCells) lowest[(int)c.X] = Math.Min(lowest[(int)c.X], (int)c.Y);
        int count = 0;
        for (int x = 0; x < GameBoard.Size; x++)
        {
            if (lowest[x] == GameBoard.Size) continue;
            int d = lowest[x];
            for (int f = lowest[x]; f < GameBoard.Size; f++)
            {
                var from = new Vector2(x, f);
                if (board.IsDissolving(from)) { count++; continue; }
                var to = new Vector2(x, d);
                board.GetIconId(from, out var type);
                board.Set(to, type);
                board.SetBoom(to, board.GetBoom(from));
                moves.Add(new BoardFallMove(from, to));
                d++;
            }
            for (int y = d; y < GameBoard.Size; y++)
            {
                board.Set(new Vector2(x, y), ProfessionalType.None);
                board.SetBoom(new Vector2(x, y), GameBoomType.None);
            }
            firstFree[x] = d;
        }
        return count;
    }
}
