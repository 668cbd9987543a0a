/*
 * Checks where horizontal and vertical layout groups put their children and how they size them. A
 * test builds a container with children, runs the layout through UiSystem.Prepare or one of the
 * immediate rebuild calls, then compares the text from Places. That text lists the active children
 * in hierarchy order, so order, offsets and sizes are checked together.
 */
using System.Numerics;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>Each child's left and top edges, measured from the container's top-left corner (down is positive).</summary>
    static string Places(RectTransform container)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        container.GetWorldCorners(c);
        // Corner 1 is the top-left. It is copied out here because the same buffer is overwritten
        // for each child below.
        var topLeft = c[1];
        var parts = new List<string>();
        foreach (var t in container.Children)
        {
            if (!t.GameObject.ActiveSelf) continue;
            var rt = (RectTransform)t;
            rt.GetWorldCorners(c);
            parts.Add($"{c[1].X - topLeft.X:0.#},{topLeft.Y - c[1].Y:0.#},{rt.Size.X:0.#}x{rt.Size.Y:0.#}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// In the first row a starts at the padding, 10, b at 10 + 100 + 20 = 130 and c at 130 + 200 +
    /// 20 = 350. Centred, the content is 360 + 2 x 20 = 400 wide, so it starts at (1000 - 400) / 2
    /// = 300, and a's top is (200 - 50) / 2 = 75. With controlled height the children get 200 - 2 x
    /// 10 = 180.
    /// </summary>
    [Theory]
    // horizontal: children 100x50, 200x80, (inactive), 60x60 in a 1000 x 200 container
    [InlineData(false, 10, 5, 20, TextAnchor.UpperLeft, false, false, "10,5,100x50 130,5,200x80 350,5,60x60")]
    [InlineData(false, 0, 0, 20, TextAnchor.MiddleCenter, false, false, "300,75,100x50 420,60,200x80 640,70,60x60")]
    [InlineData(false, 0, 0, 0, TextAnchor.LowerRight, false, false, "640,150,100x50 740,120,200x80 940,140,60x60")]
    [InlineData(false, 10, 10, 0, TextAnchor.UpperLeft, true, true, "10,10,100x180 110,10,200x180 310,10,60x180")]
    // vertical in the same container: control width fills the inner width
    [InlineData(true, 10, 5, 4, TextAnchor.UpperLeft, true, true, "10,5,980x50 10,59,980x80 10,143,980x60")]
    [InlineData(true, 0, 0, 0, TextAnchor.UpperCenter, false, false, "450,0,100x50 400,50,200x80 470,130,60x60")]
    public void Groups_place_active_children_in_order(bool vertical, float padLeft, float padTop, float spacing, TextAnchor align, bool control, bool expand, string expected)
    {
        var canvas = RootCanvas(scaled: false);
        var box = Node("box", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 200));
        Node("a", box, Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        // The pivots differ between children, so the expected edges come out right only if the
        // group allows for them.
        Node("b", box, Vector2.Zero, Vector2.Zero, new Vector2(200, 80), new Vector2(0, 0));
        // Sits between b and c on purpose: if it were counted, c would start at 870 instead of 350
        // in the first row.
        Node("hidden", box, Vector2.Zero, Vector2.Zero, new Vector2(500, 500)).GameObject.SetActive(false);
        Node("c", box, Vector2.Zero, Vector2.Zero, new Vector2(60, 60), new Vector2(1, 1));
        LayoutGroup g = vertical ? box.GameObject.AddComponent<VerticalLayoutGroup>() : box.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new Padding(padLeft, padLeft, padTop, padTop);
        g.Spacing = spacing;
        g.ChildAlignment = align;
        // Sets the flags across the direction of the group; along it the children keep their own
        // 100, 200 and 60 widths or 50, 80 and 60 heights.
        if (vertical) { g.ChildControlWidth = control; g.ChildForceExpandWidth = expand; }
        else { g.ChildControlHeight = control; g.ChildForceExpandHeight = expand; }
        UiSystem.Prepare();
        Assert.Equal(expected, Places(box));
    }

    [Fact]
    public void Rebuild_now_places_a_new_child_at_once()
    {
        var canvas = RootCanvas(scaled: false);
        var box = Node("box", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 600));
        var g = box.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 10;
        Node("a", box, Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        UiSystem.Prepare();
        Node("b", box, Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        // No Prepare runs after b is added, so its place at 50 + 10 = 60 comes from this call
        // alone.
        g.RebuildNow();
        Assert.Equal("0,0,100x50 0,60,100x50", Places(box));
        box.GetChild(0).GameObject.SetActive(false);
        // The same immediate rebuild, started from the container instead of the group. With a
        // hidden, b moves up to 0 and no spacing is left before it.
        LayoutRebuilder.RebuildNow(box);
        Assert.Equal("0,0,100x50", Places(box));
    }
}
