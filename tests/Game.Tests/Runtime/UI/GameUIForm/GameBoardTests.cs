/*
 * Tests the tile board of the battle screen: filling it, finding swaps, dissolving lines together
 * with their booms, rolling booms, placing tiles on the panel and letting survivors fall. Boards
 * come either from Board, which reads drawn rows, or from the game's own fill. Swaps are checked
 * by comparing two sets: MoveMap asks the board which swaps it holds valid, while SwapsByTrying
 * works out the same answer by brute force with HasLine. For a dissolve the order is tiles, then
 * booms, then CheckDissolve, and Fall only after that. Draws come from the static UniformRandom,
 * so tests of chance seed it first.
 */
using System.Numerics;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Mathematics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

public sealed class GameBoardTests
{
    const ProfessionalType A = ProfessionalType.Archer, B = ProfessionalType.Berserker, C = ProfessionalType.Caster, S = ProfessionalType.Saber;
    /// <summary>
    /// The order counts: the fallback pattern test takes the first two, three or four entries.
    /// </summary>
    static readonly ProfessionalType[] All = [A, B, C, S];

    /// <summary>
    /// A board from rows written top row first, as the board is seen; letters A, B, C, S; '.' is a filler that makes
    /// neither a line nor a swap with its neighbours nor with the archers of the test.
    /// </summary>
    static GameBoard Board(params string[] rowsTopFirst)
    {
        // Along a row the filler index moves by 1 and up a column by 2, modulo 3, so neighbouring
        // filler cells always differ: (0, 0) gives B, (1, 0) gives S and (0, 1) gives C.
        ProfessionalType[] filler = [B, S, C];
        var board = new GameBoard();
        for (int row = 0; row < 6; row++)
            for (int x = 0; x < 6; x++)
            {
                // Text runs downwards while y runs upwards, so the first string is y = 5 and the
                // last is y = 0.
                int y = 5 - row;
                char c = rowsTopFirst[row][x];
                board.Set(new Vector2(x, y), c switch
                {
                    'A' => A, 'B' => B, 'C' => C, 'S' => S,
                    _ => filler[(x + 2 * y) % 3],
                });
            }
        return board;
    }


    /// <summary>Every swap that leaves a line on the board, found by trying each one.</summary>
    static HashSet<(Vector2, GameUIItemDissolveOp)> SwapsByTrying(GameBoard board)
    {
        var found = new HashSet<(Vector2, GameUIItemDissolveOp)>();
        foreach (var op in new[] { GameUIItemDissolveOp.Right, GameUIItemDissolveOp.Left, GameUIItemDissolveOp.Top, GameUIItemDissolveOp.Down })
            for (int i = 0; i < GameBoard.CellCount; i++)
            {
                var p = GameBoard.Key(i);
                var q = MathExtension.Op(p, op);
                // A swap over the edge has no partner cell and is left out, so comparing with
                // MoveMap also demands that IsValidSwap refuses it.
                if (!GameBoard.CheckValid(q)) continue;
                // The second exchange undoes the first, so every trial starts from the same board.
                // HasLine looks at the whole board, so the board passed in must hold no line yet;
                // otherwise swaps that complete nothing would be counted too.
                board.MapUpdate_Exchange(p, q);
                if (board.HasLine()) found.Add((p, op));
                board.MapUpdate_Exchange(p, q);
            }
        return found;
    }

    /// <summary>
    /// Collects the swaps that IsValidSwap accepts, in the same (cell, direction) form as
    /// SwapsByTrying. A swap of two cells appears twice, once from each side, in both sets.
    /// </summary>
    static HashSet<(Vector2, GameUIItemDissolveOp)> MoveMap(GameBoard board)
    {
        var recorded = new HashSet<(Vector2, GameUIItemDissolveOp)>();
        foreach (var op in new[] { GameUIItemDissolveOp.Right, GameUIItemDissolveOp.Left, GameUIItemDissolveOp.Top, GameUIItemDissolveOp.Down })
            for (int i = 0; i < GameBoard.CellCount; i++)
                if (board.IsValidSwap(GameBoard.Key(i), op)) recorded.Add((GameBoard.Key(i), op));
        return recorded;
    }

    /// <summary>
    /// Four, three and two professions; the fewer there are, the harder it is to fill a board
    /// without a ready line.
    /// </summary>
    public static TheoryData<ProfessionalType[]> Deployments => new() { All, new[] { A, B, C }, new[] { S, A } };

    [Theory]
    [MemberData(nameof(Deployments))]
    public void Fills_never_hold_a_line_always_have_a_swap_and_their_move_map_matches_trying_every_swap(ProfessionalType[] deployed)
    {
        // One board serves all 300 seeds, so each fill also has to replace whatever the previous
        // one left behind.
        var board = new GameBoard();
        for (int seed = 0; seed < 300; seed++)
        {
            // Seeding per round lets a failure be repeated alone from the seed named in its
            // message.
            UniformRandom.InitState(seed);
            board.InitItemType(deployed);
            Assert.False(board.HasLine(), $"seed {seed} filled a ready line");
            Assert.True(board.MoveCount > 0, $"seed {seed} left a dead board");
            for (int i = 0; i < GameBoard.CellCount; i++)
            {
                Assert.True(board.GetIconId(GameBoard.Key(i), out var type));
                Assert.Contains(type, deployed);
            }
            Assert.Equal(SwapsByTrying(board), MoveMap(board));
        }
    }

    [Fact]
    public void The_exclusions_look_back_two_cells_only_where_two_cells_exist_and_give_way_when_they_leave_nothing()
    {
        // Only the cells set below matter: InitGen draws a type for a position from the neighbours
        // already on the board and does not need a full one.
        var board = new GameBoard();
        // (1, 0) follows a single archer: nothing is excluded, so archers come up.
        board.Set(new Vector2(0, 0), A);
        UniformRandom.InitState(1);
        Assert.Contains(A, Enumerable.Range(0, 200).Select(_ => board.InitGen(new Vector2(1, 0), [A, B])));
        // (2, 0) after two archers and (0, 2) above two archers never draw an archer.
        board.Set(new Vector2(1, 0), A);
        board.Set(new Vector2(0, 1), A);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(B, board.InitGen(new Vector2(2, 0), [A, B]));
            Assert.Equal(B, board.InitGen(new Vector2(0, 2), [A, B]));
        }
        // (2, 2) with archers on both sides below and left, and only archers deployed: the draw falls back to them.
        board.Set(new Vector2(0, 2), A); board.Set(new Vector2(1, 2), A);
        board.Set(new Vector2(2, 0), A); board.Set(new Vector2(2, 1), A);
        Assert.Equal(A, board.InitGen(new Vector2(2, 2), [A]));
        // With nothing deployed the draw stays on the four board professions.
        for (int i = 0; i < 100; i++) Assert.Contains(board.InitGen(new Vector2(5, 5), []), All);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_fallback_pattern_of_a_dead_board_has_a_swap_and_no_line(int professions)
    {
        var board = new GameBoard();
        // Take(2) gives archer and berserker only, the tightest case the pattern has to solve.
        board.FillKnownPattern(All.Take(professions).ToArray());
        Assert.False(board.HasLine());
        Assert.True(board.Check());
        Assert.Equal(SwapsByTrying(board), MoveMap(board));
    }

    [Fact]
    public void A_row_of_two_archers_a_caster_and_an_archer_can_be_completed_from_either_side_of_the_caster()
    {
        var board = Board(
            "......",
            "......",
            "......",
            "......",
            "......",
            "AACA..");
        // The result is not needed here; the call comes before MoveMap, as in the fallback pattern
        // test, so that the swaps read belong to this board.
        board.Check();
        var moves = MoveMap(board);
        // Exchanging x = 2 and x = 3 turns AACA into AAAC, a line at x = 0 to 2. The same exchange
        // is expected from both cells, as Right from one and Left from the other.
        Assert.Contains((new Vector2(2, 0), GameUIItemDissolveOp.Right), moves);
        Assert.Contains((new Vector2(3, 0), GameUIItemDissolveOp.Left), moves);
        // Two archers side by side never trade places as a move.
        Assert.DoesNotContain((new Vector2(0, 0), GameUIItemDissolveOp.Right), moves);
        Assert.Equal(SwapsByTrying(board), moves);
    }

    /// <summary>
    /// Expected cells are flattened x, y pairs, sorted by x and then by y, each cell once even if
    /// several lines or booms reach it. In the case with two booms, the line gives 3 cells, the
    /// vertical boom adds the other 5 of column 2, and the boom it hits at (2, 0) adds 4 more
    /// beside that column, 12 in all.
    /// </summary>
    public static TheoryData<string, string[], (int X, int Y, GameBoomType Boom)[], int[]> DissolveCases => new()
    {
        { "line of five", ["......", "......", "AAAAA.", "......", "......", "......"], [], [0, 3, 1, 3, 2, 3, 3, 3, 4, 3] },
        { "L of three and three", ["A.....", "A.....", "AAA...", "......", "......", "......"], [], [0, 3, 0, 4, 0, 5, 1, 3, 2, 3] },
        { "two crossing lines", ["......", "..A...", "AAAAA.", "..A...", "......", "......"], [], [0, 3, 1, 3, 2, 2, 2, 3, 2, 4, 3, 3, 4, 3] },
        { "vertical boom in the middle of a line", [".AAA..", "......", "......", "......", "......", "......"], [(2, 5, GameBoomType.VerticalBoom)],
            [1, 5, 2, 0, 2, 1, 2, 2, 2, 3, 2, 4, 2, 5, 3, 5] },
        { "line at (1..3, 4) with a vertical boom at (2, 4) and a boom at (2, 0)", ["......", ".AAA..", "......", "......", "......", "......"],
            [(2, 4, GameBoomType.VerticalBoom), (2, 0, GameBoomType.Boom)],
            [1, 0, 1, 1, 1, 4, 2, 0, 2, 1, 2, 2, 2, 3, 2, 4, 2, 5, 3, 0, 3, 1, 3, 4] },
        { "corner boom reaches its three neighbours only", ["......", "......", "......", "A.....", "A.....", "A....."], [(0, 0, GameBoomType.Boom)],
            [0, 0, 0, 1, 0, 2, 1, 0, 1, 1] },
        { "corner boom sets off a horizontal boom that clears its row", ["......", "......", "......", "A.....", "A.....", "A....."],
            [(0, 0, GameBoomType.Boom), (1, 1, GameBoomType.HorizontalBoom)],
            [0, 0, 0, 1, 0, 2, 1, 0, 1, 1, 2, 1, 3, 1, 4, 1, 5, 1] },
        { "a boom off every line does nothing", ["......", "......", "......", "......", "......", "......"], [(3, 3, GameBoomType.Boom)], [] },
    };

    [Theory]
    [MemberData(nameof(DissolveCases))]
    public void Dissolves_take_whole_lines_and_everything_their_booms_reach_in_board_order(string name, string[] rows, (int X, int Y, GameBoomType Boom)[] booms, int[] expected)
    {
        var board = Board(rows);
        foreach (var (x, y, boom) in booms) board.SetBoom(new Vector2(x, y), boom);
        // An empty expected list means that CheckDissolve has to report that nothing dissolves.
        Assert.Equal(expected.Length > 0, board.CheckDissolve());
        // Pair i sits at 2i and 2i + 1, so [0, 3, 1, 3] becomes (0, 3) and (1, 3). SequenceEqual
        // compares order as well as content.
        var cells = Enumerable.Range(0, expected.Length / 2).Select(i => new Vector2(expected[2 * i], expected[2 * i + 1])).ToArray();
        Assert.True(cells.SequenceEqual(board.DissolveCells), $"{name}: got {string.Join(" ", board.DissolveCells)}");
    }

    /// <summary>
    /// The float width decides the results: 0.1f + 0.2f lies slightly above 0.3, so a hundred times
    /// that is just over 30 and rounds up to 31, whereas 0.05f times 100 rounds to exactly 5. Doing
    /// the sum in doubles would turn that 5 into 6.
    /// </summary>
    public static TheoryData<float, float, float, int> ChanceValues => new()
    {
        { 0f, 0f, 0f, 0 },
        { 0f, 0.05f, 0f, 5 },
        { 0f, 0.05f, 0.15f, 20 },
        { 0.1f, 0.2f, 0f, 31 },
        { 0f, 1.01f, 0f, 101 },
    };

    [Theory]
    [MemberData(nameof(ChanceValues))]
    public void The_boom_chance_value_is_rounded_up_in_32_bit_floats(float treasure, float baseValue, float gate, int expected)
    {
        Assert.Equal(expected, BoomRoll.ChanceValue(treasure, baseValue, gate));
    }

    [Fact]
    public void Boom_rolls_never_succeed_at_0_succeed_v_in_101_times_and_always_from_101_still_giving_no_boom_one_time_in_four()
    {
        UniformRandom.InitState(3);
        const int rolls = 100_000;
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.Equal(GameBoomType.None, BoomRoll.Roll(0)));

        // At v = 5 a boom needs the roll to succeed (5 / 101) and then not to draw None (3 / 4).
        int booms = Enumerable.Range(0, rolls).Count(_ => BoomRoll.Roll(5) != GameBoomType.None);
        // This is about 3713 booms. The tolerance of four square roots, about 244, is wide enough
        // for chance yet would catch a divisor or a None share that is clearly off.
        double expected = rolls * 5.0 / 101 * 0.75;
        Assert.InRange(booms, expected - 4 * Math.Sqrt(expected), expected + 4 * Math.Sqrt(expected));

        foreach (int v in new[] { 101, 150 })
        {
            var drawn = Enumerable.Range(0, rolls).Select(_ => BoomRoll.Roll(v)).GroupBy(b => b).ToDictionary(g => g.Key, g => g.Count());
            // The four outcomes include None, each expected about 25,000 times. Values of 101 and
            // 150 must behave alike, since the roll cannot do better than always succeed.
            Assert.Equal(4, drawn.Count);
            Assert.All(drawn.Values, n => Assert.InRange(n, rolls / 4 - 1000, rolls / 4 + 1000));
        }
    }

    [Fact]
    public void Tiles_of_a_730_by_900_panel_fill_its_shorter_side_centred_on_the_panel()
    {
        // The shorter side, 730, sets everything. A gap is 1% of it, 7.3, and six tiles share what
        // seven gaps leave: (730 - 51.1) / 6 = 113.15. Tile centres are thus 120.45 apart, and the
        // first lies 2.5 steps from the middle, at -301.125.
        var layout = new BoardLayout(730, 900);
        Assert.Equal(730f, layout._panelSize);
        Assert.Equal(7.3f, layout._intervalDistance, 4);
        Assert.Equal(113.15f, layout._gameUIItemSize, 3);
        Assert.Equal(new Vector2(365, 365), layout._panelCenter);
        Assert.Equal(-301.125f, layout.Position(new Vector2(0, 0)).X, 3);
        Assert.Equal(-301.125f, layout.Position(new Vector2(0, 0)).Y, 3);
        Assert.Equal(301.125f, layout.Position(new Vector2(5, 5)).X, 3);
        Assert.Equal(301.125f, layout.Position(new Vector2(5, 5)).Y, 3);
        Assert.Equal(-301.125f + 2 * 120.45f, layout.Position(new Vector2(2, 0)).X, 3);
        // The panel centre is subtracted: 0 - 365 = -365 and 400 - 365 = 35.
        Assert.Equal(new Vector2(-365, 35), layout.CoordinateToPanelUIPos(new Vector2(0, 400)));
    }

    [Fact]
    public void Survivors_fall_in_order_and_a_whole_column_lost_is_refilled_from_row_zero()
    {
        // Rows 1 and 3 lose their first three cells; column 5 goes whole.
        var board = Board(
            ".....A",
            ".....A",
            "AAA..A",
            ".....A",
            "AAA..A",
            ".....A");
        // Column 0 has to be read before the dissolve and the fall change it. Its survivors are B,
        // S, C and S from the bottom up, so a wrong order would show.
        var before = Enumerable.Range(0, 6).Select(y => { board.GetIconId(new Vector2(0, y), out var t); return t; }).ToArray();
        Assert.True(board.CheckDissolve());

        var moves = new List<BoardFallMove>();
        Span<int> firstFree = stackalloc int[6];
        int count = board.Fall(moves, firstFree);

        // Column 0: the tiles of rows 0, 2, 4 and 5 end in rows 0 to 3, the top two rows wait for new tiles.
        var after = Enumerable.Range(0, 6).Select(y => { board.GetIconId(new Vector2(0, y), out var t); return t; }).ToArray();
        Assert.Equal([before[0], before[2], before[4], before[5], ProfessionalType.None, ProfessionalType.None], after);
        // The tile in row 0 stays where it is and so has no move.
        Assert.Equal(new[] { (2, 1), (4, 2), (5, 3) }, moves.Where(m => m.From.X == 0).Select(m => ((int)m.From.Y, (int)m.To.Y)));
        // Each entry is the lowest row of a column that needs a new tile: 4 after losing two, 6
        // when nothing was lost and 0 when the whole column went.
        Assert.Equal([4, 4, 4, 6, 6, 0], firstFree.ToArray());
        Assert.DoesNotContain(moves, m => m.From.X == 5);
        // Two cells from each of columns 0 to 2 plus the six of column 5.
        Assert.Equal(6 + 6, count);
    }
}
