/*
 * Runs swaps on the battle screen in a rendering host and saves screenshots of chosen frames,
 * showing the slide, dissolve, fall, booms and coins. Each round lays out a board with SetBoard,
 * gives booms to tiles where wanted, then lets Record drag, shoot and wait for the chain to end.
 * The asserts cover the chain ending and the coins credited; the pictures are not compared here.
 */
using System.Numerics;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Mathematics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.GameUIForm;

public sealed class BoardLookTests : FrameworkTest
{
    public BoardLookTests() : base(initEvents: false) { }

    public override void Dispose()
    {
        BoardServices.Reset();
        base.Dispose();
    }

    static void GiveBoom(BoardScreen screen, Vector2 cell, GameBoomType boom)
    {
        // The boom is put straight on the tile, so this must come after SetBoard, which deals the
        // tiles again.
        var tile = screen.Form.GetItem(cell)!;
        tile.BoomType = boom;
        tile.ShowBoom();
    }

    /// <summary>Records a swap's frames: the slide, the dissolve with its boom, the fall and the refill.</summary>
    static void Record(TestHost host, BoardScreen screen, string name, Vector2 cell, GameUIItemDissolveOp op, params int[] frames)
    {
        host.SaveScreenshot(name + "-0");
        screen.Drag(cell, op);
        int at = 0;
        foreach (var frame in frames)
        {
            // Frames count from the end of the drag and must rise, since only the difference is
            // stepped: 6, 14, 18 steps 6, 8, 4.
            host.Step(frame - at);
            at = frame;
            host.SaveScreenshot($"{name}-{frame}");
        }
        Assert.True(host.StepUntil(() => !screen.ChainRunning, 2000));
    }

    [GLFact]
    public void A_swap_its_dissolve_the_fall_the_refill_and_the_boom_effects_draw_in_the_window()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            var screen = new BoardScreen(host);
            screen.Open();
            UniformRandom.InitState(11);

            // The bottom row's line takes a fireball tile with it.
            screen.SetBoard("......", "......", "......", "......", "......", "AACA..");
            GiveBoom(screen, new Vector2(1, 0), GameBoomType.Boom);
            GiveBoom(screen, new Vector2(4, 3), GameBoomType.HorizontalBoom);
            GiveBoom(screen, new Vector2(1, 4), GameBoomType.VerticalBoom);
            host.Step(2);
            Record(host, screen, "board-swap", new Vector2(2, 0), GameUIItemDissolveOp.Right, 6, 14, 18, 26, 34, 48);

            // A column beam and a row beam.
            screen.SetBoard("......", "......", "A.....", "A.....", "CAA...", "A.....");
            // The swap trades the caster at (0, 1) for an archer, so column 0 holds archers from y
            // = 0 to 3; both booms lie in that line.
            GiveBoom(screen, new Vector2(0, 3), GameBoomType.VerticalBoom);
            GiveBoom(screen, new Vector2(0, 2), GameBoomType.HorizontalBoom);
            host.Step(2);
            Record(host, screen, "board-laser", new Vector2(0, 1), GameUIItemDissolveOp.Right, 16, 22, 30);

            // While the gate is blocked every dissolved tile sends a coin to the counter.
            screen.Battle.Blocked = true;
            screen.SetBoard("......", "......", "......", "......", "......", "AACA..");
            host.Step(2);
            Record(host, screen, "board-coins", new Vector2(2, 0), GameUIItemDissolveOp.Right, 20, 40);
            host.Step(70);
            Assert.True(screen.Player.Coin >= 3);
        });
    }
}
