/*
 * Checks which graphics a screen point hits and in what order, top-most first. Boxes are stacked
 * on the window centre, so without further changes the point hits them all and order depends on
 * sorting and hierarchy. The main test changes one thing per Case, calls UiSystem.Prepare, then
 * compares the names from RaycastAll and checks that Raycast returns the first of them. A second
 * test moves the point instead of the boxes.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

public sealed class RaycastTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The middle of the 720 x 1280 area that the back boxes fill.
    /// </summary>
    static readonly Vector2 Centre = new(360, 640);

    static Image Box(string name, Transform parent, Vector2 size)
    {
        var rt = Node(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return Image(rt, Color.White);
    }

    public enum Case { Siblings, SortingOrder, CreationOrderTies, OverrideCanvas, InheritedCanvas, Inactive, TargetOff, DisabledGraphic, GroupNotBlocking, MaskClips, NoRaycaster }

    /// <summary>
    /// Siblings is the plain case: the later sibling B covers A, and both cover back. The other
    /// rows either reorder these three or drop some of them.
    /// </summary>
    [Theory]
    [InlineData(Case.Siblings, "B,A,back")]
    [InlineData(Case.SortingOrder, "A,B,back")]
    [InlineData(Case.CreationOrderTies, "B,back,A")]
    [InlineData(Case.OverrideCanvas, "A,B,back")]
    [InlineData(Case.InheritedCanvas, "B,A,back")]
    [InlineData(Case.Inactive, "A,back")]
    [InlineData(Case.TargetOff, "A,back")]
    [InlineData(Case.DisabledGraphic, "A,back")]
    [InlineData(Case.GroupNotBlocking, "A,back")]
    [InlineData(Case.MaskClips, "A,back")]
    [InlineData(Case.NoRaycaster, "")]
    public void Hits_come_top_most_first_by_sorting_order_then_hierarchy(Case scenario, string expected)
    {
        var canvas = RootCanvas(scaled: false);
        var root = canvas.Transform;
        Box("back", root, new Vector2(720, 1280)).RaycastTarget = true;
        var a = Box("A", root, new Vector2(200, 200));
        var b = Box("B", root, new Vector2(200, 200));
        switch (scenario)
        {
            case Case.SortingOrder:
            {
                // A moves to a second root canvas drawn above the first.
                var top = RootCanvas("Top", sortingOrder: 5, scaled: false);
                a.Transform.SetParent(top.Transform, false);
                // Hierarchy alone would now put A at the bottom, so its place on top must come
                // from the sorting order of 5.
                top.Transform.SetAsFirstSibling();
                break;
            }
            case Case.CreationOrderTies:
            {
                // Same sorting order: the canvas later in the hierarchy is on top.
                var first = RootCanvas("First", scaled: false);
                // This canvas is created last but moved to the front of the hierarchy. A ends up
                // below back, which shows that position in the hierarchy breaks the tie and not
                // the time of creation.
                first.Transform.SetAsFirstSibling();
                a.Transform.SetParent(first.Transform, false);
                break;
            }
            case Case.OverrideCanvas:
            {
                // With the override, the nested canvas sorts by its own order of 10, which lifts A
                // above its later sibling B.
                var c = a.GameObject.AddComponent<Canvas>();
                c.OverrideSorting = true;
                c.SortingOrder = 10;
                c.GameObject.AddComponent<GraphicRaycaster>();
                break;
            }
            case Case.InheritedCanvas:
                // A is still hit although its nested canvas gets no raycaster of its own.
                a.GameObject.AddComponent<Canvas>().SortingOrder = 10;    // no override: stays in hierarchy order
                break;
            case Case.Inactive: b.GameObject.SetActive(false); break;
            case Case.TargetOff: b.RaycastTarget = false; break;
            case Case.DisabledGraphic: b.Enabled = false; break;
            case Case.GroupNotBlocking:
            {
                var holder = Node("holder", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
                // The group switches off hits for its child B as well; A and back lie outside it
                // and are still hit.
                holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                b.Transform.SetParent(holder, false);
                break;
            }
            case Case.MaskClips:
            {
                // The mask is centred at x = 660 and spans 610 to 710. B, 300 to the left of that,
                // is back at 360, under the point but clipped away.
                var mask = Node("mask", root, new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(100, 100));
                mask.GameObject.AddComponent<RectMask>();
                b.Transform.SetParent(mask, false);      // B still covers the centre, but outside its mask
                ((RectTransform)b.Transform).AnchoredPosition = new Vector2(-300, 0);
                break;
            }
            case Case.NoRaycaster:
                // Destroyed immediately because no host step runs before the raycast.
                EngineObject.DestroyImmediate(canvas.GetComponent<GraphicRaycaster>());
                break;
        }
        UiSystem.Prepare();
        var names = string.Join(",", UiSystem.RaycastAll(Centre).Select(h => h.GameObject.Name));
        Assert.Equal(expected, names);
        // Splitting an empty string gives one empty entry, so the row without hits expects the
        // same empty text that a null result is turned into.
        Assert.Equal(expected.Split(',')[0], UiSystem.Raycast(Centre)?.GameObject.Name ?? "");
    }

    [Fact]
    public void A_point_outside_every_rectangle_hits_nothing_but_the_background()
    {
        var canvas = RootCanvas(scaled: false);
        Box("back", canvas.Transform, new Vector2(720, 1280));
        Box("A", canvas.Transform, new Vector2(200, 200));
        UiSystem.Prepare();
        // A spans 260 to 460 by 540 to 740, so (10, 10) misses it and meets just the background.
        Assert.Equal(["back"], UiSystem.RaycastAll(new Vector2(10, 10)).Select(h => h.GameObject.Name));
        Assert.Empty(UiSystem.RaycastAll(new Vector2(-5, 10)));
    }
}
