/*
 * Renders small UI trees into a 200 x 200 window and checks single pixels of the captured frame.
 * Each test runs its body through GlThread.Run: it opens a rendering TestHost, builds the tree,
 * steps the host and then reads the capture. The tests that need a known backdrop swap the static
 * RenderPipeline.DefaultBackground for black and put it back before they assert, so a wrong pixel
 * does not pass the black on to later tests. Where blending or rounding may shift a channel,
 * NearColour does the comparing.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

public sealed class UiRenderTests
{
    /// <summary>
    /// Names the one change the switch makes to the shared red and blue scene; LastSiblingOnTop has
    /// no branch, as it probes the scene untouched.
    /// </summary>
    public enum Case { LastSiblingOnTop, SortingOrderOnTop, GroupAlpha, InactiveHidden, MaskClips, BottomLeftIsBottomLeft }

    // 200 x 200 window, unscaled canvas. The probe is the pixel at (x, y) counted from the top, as captured.
    [GLTheory]
    [InlineData(Case.LastSiblingOnTop, 100, 100, 0, 0, 255)]
    [InlineData(Case.SortingOrderOnTop, 100, 100, 255, 0, 0)]
    [InlineData(Case.GroupAlpha, 100, 100, 128, 0, 127)]
    [InlineData(Case.InactiveHidden, 100, 100, 255, 0, 0)]
    [InlineData(Case.MaskClips, 100, 30, 0, 0, 0)]
    [InlineData(Case.BottomLeftIsBottomLeft, 5, 195, 0, 255, 0)]
    public void Canvases_draw_in_order_with_alpha_and_clipping(Case scenario, int x, int y, int r, int g, int b)
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true, 200, 200);
            var background = TileLegion.Engine.Graphics.RenderPipeline.DefaultBackground;
            TileLegion.Engine.Graphics.RenderPipeline.DefaultBackground = Color.Black;
            var canvas = RootCanvas(scaled: false);
            // Red and blue cover the same centred square, pixels 50 to 150 both ways. Blue is the
            // later sibling, so the centre pixel is blue unless a case changes that.
            var red = Image(Node("red", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)), new Color(1, 0, 0));
            var blue = Image(Node("blue", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)), new Color(0, 0, 1));
            switch (scenario)
            {
                case Case.SortingOrderOnTop:
                {
                    // A nested canvas with its own order, 3 against the root's 0, lifts red above
                    // the blue sibling that follows it.
                    var c = red.GameObject.AddComponent<Canvas>();
                    c.OverrideSorting = true;
                    c.SortingOrder = 3;
                    break;
                }
                // Half of blue over opaque red leaves about half of each: 128, 0, 127.
                case Case.GroupAlpha: blue.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
                case Case.InactiveHidden: blue.GameObject.SetActive(false); break;
                case Case.MaskClips:
                {
                    red.GameObject.SetActive(false);
                    var mask = Node("mask", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
                    mask.GameObject.AddComponent<RectMask>();
                    blue.Transform.SetParent(mask, false);     // 100 x 100 inside a 40 x 40 mask
                    break;
                }
                case Case.BottomLeftIsBottomLeft:
                    // Centred 10 up and right of the bottom left corner, the square fills the last
                    // 20 rows of the capture. The probe's y of 195 counts from the top, so it lies
                    // 5 above the bottom edge, inside the green.
                    Image(Node("green", canvas.Transform, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20)), new Color(0, 1, 0));
                    break;
            }
            host.Step();
            var p = host.Capture().GetPixel(x, y);
            TileLegion.Engine.Graphics.RenderPipeline.DefaultBackground = background;
            Assert.Equal((r, g, b), (p.R, p.G, p.B), new NearColour());
        });
    }

    /// <summary>
    /// Stands for a graphic whose mesh cannot be built: BuildMesh throws whenever it is asked.
    /// </summary>
    sealed class Broken : Graphic
    {
        protected internal override uint TextureId => 0;
        protected override void BuildMesh(UIMesh mesh, TileLegion.Engine.Core.Rect rect) => throw new InvalidOperationException("broken on purpose");
    }

    [GLFact]
    public void A_graphic_that_fails_is_left_out_and_reported_once()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true, 200, 200);
            var canvas = RootCanvas(scaled: false);
            // Comes before green in sibling order, so the exception must not stop the graphics
            // that follow it.
            Node("broken", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Broken>();
            Image(Node("green", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)), new Color(0, 1, 0));
            var errors = new List<string>();
            // Listens over three frames: a report repeated in each frame would put three messages
            // in the list and fail Assert.Single.
            using (Log.Listen(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); }))
                host.Step(3);
            Assert.Single(errors, e => e.Contains("broken on purpose") || e.Contains("cannot build"));
            var p = host.Capture().GetPixel(100, 100);
            Assert.Equal((0, 255, 0), (p.R, p.G, p.B));
        });
    }

    /// <summary>
    /// The argument is pasted into the shader as a GLSL expression: "fragColor.a" follows the
    /// vertex alpha, "1.0" is opaque whatever the vertex says.
    /// </summary>
    static string PaintsMagenta(string alpha) =>
        "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0, 0.0, 1.0, " + alpha + "); }";

    // The warm-up draws its pixel in the top left corner, beneath the UI: a shader that follows the vertex colour
    // leaves nothing there, and one that paints whatever it is given is hidden by what the UI draws over it.
    [GLTheory]
    [InlineData("fragColor.a", false, 0, 0, 0)]
    [InlineData("1.0", true, 0, 255, 0)]
    public void A_material_warmed_up_leaves_nothing_a_player_sees(string alpha, bool covered, int r, int g, int b)
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true, 200, 200);
            var background = TileLegion.Engine.Graphics.RenderPipeline.DefaultBackground;
            TileLegion.Engine.Graphics.RenderPipeline.DefaultBackground = Color.Black;
            var canvas = RootCanvas(scaled: false);
            // Fills the whole window, so it also lies over the corner pixel probed below.
            if (covered) Image(Fill("green", canvas.Transform), new Color(0, 1, 0));
            var material = UIMaterial.FromSource(null, PaintsMagenta(alpha));
            material.WarmUp();
            host.Step();
            var p = host.Capture().GetPixel(0, 0);
            TileLegion.Engine.Graphics.RenderPipeline.DefaultBackground = background;
            // Unloaded only after the capture, when the shader is no longer needed, and before the
            // assertion, so a failure does not skip it.
            Raylib_cs.Raylib.UnloadShader(material.Shader);
            Assert.Equal((r, g, b), (p.R, p.G, p.B), new NearColour());
        });
    }

    /// <summary>
    /// Equality with a tolerance of 3 per channel, both ends included: 128 matches 125 but not 124.
    /// </summary>
    sealed class NearColour : IEqualityComparer<(int, int, int)>
    {
        public bool Equals((int, int, int) a, (int, int, int) b) =>
            Math.Abs(a.Item1 - b.Item1) <= 3 && Math.Abs(a.Item2 - b.Item2) <= 3 && Math.Abs(a.Item3 - b.Item3) <= 3;
        /// <summary>
        /// One hash for all colours. Near colours count as equal and so must share a hash, which a
        /// hash of the channels would not give.
        /// </summary>
        public int GetHashCode((int, int, int) v) => 0;
    }
}
