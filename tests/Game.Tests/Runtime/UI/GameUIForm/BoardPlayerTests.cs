using System.Numerics;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Mathematics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

/// <summary>The greedy board player of the test kit: what it picks from the move map, and that its swaps reach the battle.</summary>
public sealed class BoardPlayerTests
{
    // Top row: swapping the caster at (2, 5) right makes three archers. Bottom rows: the archer at (2, 1) dropping
    // onto the caster at (2, 0) makes five in a row.
    static readonly string[] ThreeAndFive = ["AACA..", "......", "......", "......", "..A...", "AACAA."];

    public static TheoryData<string, string[], Vector2?, int, (Vector2, Vector2)?> Boards => new()
    {
        { "the longer line wins", ThreeAndFive, null, 5, (new Vector2(2, 0), new Vector2(2, 1)) },
        { "a boom counts what it clears", ThreeAndFive, new Vector2(0, 5), 8, (new Vector2(2, 5), new Vector2(3, 5)) },
        // The top row's caster also completes a line of the filler's casters from (2, 4): equal clears go to the
        // first swap in board order (x, then y).
        { "equal clears, first in board order", ["AACA..", "......", "......", "......", "......", "......"], null, 3, (new Vector2(2, 4), new Vector2(3, 4)) },
        { "no swap at all", ["......", "......", "......", "......", "......", "......"], null, 0, null },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Picks_the_swap_of_the_move_map_that_clears_the_most_tiles(string name, string[] rows, Vector2? verticalBoom, int cleared, (Vector2, Vector2)? cells)
    {
        var board = Board(rows);
        board.Check();
        var player = new BoardPlayer();

        bool found = player.TryChoose(board, k => k == verticalBoom ? GameBoomType.VerticalBoom : GameBoomType.None, out var swap, out int count);

        Assert.True(found == cells.HasValue, name);
        Assert.Equal(cleared, count);
        if (cells is not { } pair) return;
        Assert.True(board.IsValidSwap(swap.Cell, swap.Op), name);
        var picked = new[] { swap.Cell, swap.Other }.OrderBy(c => c.X).ThenBy(c => c.Y).ToArray();
        Assert.Equal([pair.Item1, pair.Item2], picked);
        // the board it was shown is left as it was
        Assert.Equal(Board(rows).Rows(), board.Rows());
    }

    static GameBoard Board(string[] rowsTopFirst)
    {
        ProfessionalType[] filler = [ProfessionalType.Berserker, ProfessionalType.Saber, ProfessionalType.Caster];
        var board = new GameBoard();
        for (int row = 0; row < 6; row++)
            for (int x = 0; x < 6; x++)
            {
                int y = 5 - row;
                board.Set(new Vector2(x, y), rowsTopFirst[row][x] switch
                {
                    'A' => ProfessionalType.Archer,
                    'C' => ProfessionalType.Caster,
                    _ => filler[(x + 2 * y) % 3],
                });
            }
        return board;
    }
}

static class BoardRows
{
    public static string Rows(this GameBoard board)
    {
        var chars = new char[GameBoard.CellCount];
        for (int i = 0; i < GameBoard.CellCount; i++)
        {
            board.GetIconId(GameBoard.Key(i), out var t);
            chars[i] = (char)('0' + (int)t);
        }
        return new string(chars);
    }
}

/// <summary>The player on the open battle screen: its swaps run the screen's chain and hand builds to the battle.</summary>
public sealed class BoardPlayerOnScreenTests : FrameworkTest
{
    public BoardPlayerOnScreenTests() : base(initEvents: false) { }

    public override void Dispose()
    {
        BoardServices.Reset();
        base.Dispose();
    }

    [Fact]
    public void Its_swaps_through_the_call_and_through_a_drag_build_soldiers_and_it_waits_while_a_chain_runs()
    {
        var screen = new BoardScreen(Host);
        screen.Open();
        var player = new BoardPlayer();
        UniformRandom.InitState(7);

        Assert.True(player.Play(screen.Form));
        Assert.False(BoardPlayer.Ready(screen.Form));
        Assert.False(player.Play(screen.Form));
        Assert.True(Host.StepUntil(() => BoardPlayer.Ready(screen.Form), 2000), "the chain ended");
        Assert.NotEmpty(screen.Battle.Builds);

        int built = screen.Battle.Builds.Count;
        Assert.True(player.Drag(Host, screen.Form));
        Assert.True(Host.StepUntil(() => BoardPlayer.Ready(screen.Form), 2000), "the dragged chain ended");
        Assert.True(screen.Battle.Builds.Count > built, "the drag built soldiers too");
        Assert.Equal(2, player.Swaps);
        screen.AssertTilesMatchBoard();
        Assert.Empty(Errors);
    }
}
