/*
 * Tests ListBox, the scrolling list that creates items only for the entries in view, through its
 * layout, scrolling, visibility checks, item reuse and error reports. Make builds a scroll view
 * with a bound list, Fill adds numbered entries and waits until their template has loaded and been
 * laid out, and ListFrame moves everything on by one frame. Entries do not appear when they are
 * added: the template has to arrive and a layout has to run first, so tests step frames before
 * they look. The expected numbers follow from the item sizes, 100 x 100 or 200 x 100, and the view
 * size.
 */
using System.Numerics;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using Xunit;
using static Native.UI.ListBox;
using Padding = Native.UI.ListBox.Padding;

namespace TileLegion.Game.Tests.Runtime.UI;

/// <summary>A 200 x 100 item, for bags.</summary>
public class WideItem : ProbeItem { }

public class ListBoxTests : UITest
{
    /// <summary>
    /// Set by Make, and null until then, so Fill, ListFramesUntil conditions on the list and
    /// ContentY work only after it.
    /// </summary>
    ListBox _list = null!;

    protected override void WriteItems() => Item("WideItem", typeof(WideItem), 200, 100);

    /// <summary>A scroll view of the given size with a list box; items are 100 x 100 (ProbeItem) or 200 x 100 (WideItem).</summary>
    ListBox Make(ListBoxDirection mode, float viewW, float viewH, Padding padding = default,
        VerticalLayoutType vertical = VerticalLayoutType.TopToBottom, HiorizontalLayoutType horizontal = HiorizontalLayoutType.LeftToRight)
    {
        var view = new GameObject("View");
        var rect = view.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(viewW, viewH);
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.SetParent(rect, false);
        var scroll = view.AddComponent<ScrollRect>();
        // The content must be in place before OnInit, which binds the list to its scroll view; a
        // list without one stays unbound, as the last test shows.
        scroll.Content = content;
        // Without inertia the content does not drift on after a scroll, so its position can be
        // compared exactly.
        scroll.Inertia = false;
        _list = view.AddComponent<ListBox>();
        _list.SetLayout(mode, horizontal, vertical, padding);
        _list.OnInit(null);
        return _list;
    }

    /// <summary>
    /// Each entry carries its own index as data, which lets tests tell entries apart. The extra
    /// frame at the end gives the layout time to run once the template is there.
    /// </summary>
    void Fill<T>(int count) where T : UIItemLogic
    {
        for (int i = 0; i < count; i++) _list.AddItem<T>(i);
        Assert.True(ListFramesUntil(() => _list.TemplateArrived));
        ListFrame();
    }

    /// <summary>Resource hand-over, then an engine frame (the list box's own update and the scroll view's).</summary>
    void ListFrame()
    {
        Frame();
        Host.Step();
    }

    bool ListFramesUntil(Func<bool> condition)
    {
        // The limit of 300 frames turns a condition that never comes true into a false result
        // rather than a hang. It is asked once more after the loop, so success in the last frame
        // counts.
        for (int i = 0; i < 300 && !condition(); i++) { ListFrame(); Thread.Sleep(1); }
        return condition();
    }

    float ContentY => _list.Content!.AnchoredPosition.Y;

    [Fact]
    public void Entries_added_before_the_template_arrives_are_laid_out_in_call_order_in_the_next_frame()
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        for (int i = 0; i < 3; i++) _list.AddItem<ProbeItem>(i);
        Assert.Equal(0, _list.Count);
        Assert.True(ListFramesUntil(() => _list.Count == 3));
        ListFrame();
        Assert.Equal([0, 1, 2], _list.ShownIndices);
        Assert.Equal(["InitBind", "Spawn 0", "InitBind", "Spawn 1", "InitBind", "Spawn 2"], ProbeItem.Calls);
    }

    /// <summary>
    /// Top to bottom, the target is the top padding plus three entries, 20 + 300 = 320; bottom to
    /// top, it is the bottom padding plus three, negated, -305. Entry 3 really starts at 350
    /// because of its three gaps of 10, but that is still within the 300-high view.
    /// </summary>
    [Theory]
    // direction, index scrolled to, content height, the content y it goes to (no gap term)
    [InlineData(VerticalLayoutType.TopToBottom, 3, 320f)]
    [InlineData(VerticalLayoutType.BottomToTop, 3, -305f)]
    public void A_vertical_list_sizes_its_content_and_jumps_to_an_index(VerticalLayoutType direction, int index, float y)
    {
        Make(ListBoxDirection.Vertical, 400, 300, new Padding(20, 5, 0, 0, 0, 10), direction);
        Fill<ProbeItem>(10);
        // Both paddings, ten entries of 100 and the nine gaps of 10 between them.
        Assert.Equal(20 + 5 + 1000 + 90, _list.Content!.SizeDelta.Y);
        _list.ScrollToIndex(index, true, 0);
        Assert.Equal(y, ContentY);
        Assert.Contains(index, _list.ShownIndices);
    }

    [Fact]
    public void A_bag_fits_as_many_columns_as_the_width_holds()
    {
        // Four columns need 4 x 200 + 3 x 10 = 830 and fit; five would need 1040. Nine entries
        // therefore make three rows, 300 high.
        Make(ListBoxDirection.Bag, 1000, 600, new Padding(0, 0, 0, 0, 10, 0));
        Fill<WideItem>(9);
        Assert.Equal(4, _list.BagLineCount);
        Assert.Equal(300, _list.Content!.SizeDelta.Y);
        // Positions are item centres measured from the middle of the content: half an item in from
        // the left edge is -500 + 100 = -400, and each column adds 210, so entry 3 is at 230.
        Assert.Equal(new Vector2(-400, 100), _list.GetItemLocalPos(0));
        Assert.Equal(new Vector2(230, 100), _list.GetItemLocalPos(3));
        Assert.Equal(new Vector2(-400, -100), _list.GetItemLocalPos(8));
    }

    [Fact]
    public void A_bag_too_narrow_for_one_column_lays_one_entry_per_row_instead_of_dividing_by_zero()
    {
        Make(ListBoxDirection.Bag, 150, 300);
        Fill<WideItem>(5);
        Assert.Equal(0, _list.BagLineCount);
        Assert.Equal(500, _list.Content!.SizeDelta.Y);
        Assert.Equal([0, 1, 2, 3], _list.ShownIndices);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Positions_are_defined_before_the_first_layout()
    {
        Make(ListBoxDirection.Bag, 1000, 300);
        Assert.Equal(0, _list.BagLineCount);
        // No layout has run, so the column count is still 0 and the position must not come from
        // dividing by it.
        Assert.True(float.IsFinite(_list.GetItemLocalPos(7).Y));
        Assert.False(_list.CheckIndexInView(7));
    }

    /// <summary>
    /// Entry i covers 100i to 100i + 100 and the view covers the offset to offset + 300. Touching
    /// counts: entry 3 begins at 300, just where the unscrolled view ends, while at offset 101
    /// entry 0 has ended at 100.
    /// </summary>
    [Theory]
    // view 300 high, ten 100-high entries top to bottom; entry, content offset, in view
    [InlineData(0, 0f, true)]
    [InlineData(3, 0f, true)]   // its bottom edge touches the view's bottom
    [InlineData(4, 0f, false)]
    [InlineData(4, 100f, true)]
    [InlineData(0, 100f, true)] // its bottom edge touches the view's top
    [InlineData(0, 101f, false)]
    public void An_entry_is_in_view_when_one_of_its_edges_is(int index, float offset, bool inView)
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        Fill<ProbeItem>(10);
        Assert.Equal(inView, _list.CheckItemInView(index, offset));
    }

    [Fact]
    public void An_entry_larger_than_the_view_with_both_edges_outside_is_not_in_view()
    {
        Make(ListBoxDirection.Vertical, 400, 60);
        Fill<ProbeItem>(1);
        // At offset 20 the view covers 20 to 80, inside an entry covering 0 to 100, so neither
        // edge falls in it. At offset 0 the top edge does.
        Assert.False(_list.CheckItemInView(0, 20));
        Assert.True(_list.CheckItemInView(0, 0));
    }

    [Fact]
    public void A_bag_laid_out_bottom_to_top_tests_its_rows_against_its_own_top_anchored_offset()
    {
        Make(ListBoxDirection.Bag, 800, 300, default, VerticalLayoutType.BottomToTop);
        Fill<WideItem>(20);
        Assert.Equal(4, _list.BagLineCount);
        // Five rows hang from the view's top; the first entries sit in the lowest row, out of sight.
        Assert.Equal(Enumerable.Range(4, 16), _list.ShownIndices);
    }

    [Fact]
    public void A_long_list_instances_only_the_entries_in_view_and_reuses_them_while_scrolling()
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        Fill<ProbeItem>(200);
        Assert.Equal([0, 1, 2, 3], _list.ShownIndices);
        Assert.Equal(4, _list.Content!.ChildCount);

        _list.ScrollToIndex(100, true, 0);
        // Entry 99's bottom edge touches the view's top.
        Assert.Equal([99, 100, 101, 102, 103], _list.ShownIndices);
        Assert.Equal(100, ((ProbeItem)_list.GetItem(100)!).Data);
        // InitBind marks a newly made item. Five in total means that the first four were reused
        // after the jump and only one was added for the fifth entry in view.
        Assert.Equal(5, ProbeItem.Calls.Count(c => c == "InitBind"));
        Assert.Equal(5, _list.Content!.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_glide_closes_in_on_its_target_and_a_drag_cancels_it()
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        Fill<ProbeItem>(200);
        _list.ScrollToIndex(50, false, 0);
        Assert.True(_list.IsGliding);
        Assert.True(ListFramesUntil(() => !_list.IsGliding));
        // The glide may stop slightly short of 50 x 100 = 5000, so a range is checked.
        Assert.InRange(ContentY, 4990, 5000);
        Assert.Contains(50, _list.ShownIndices);

        _list.ScrollToIndex(0, false, 0);
        // A non-zero velocity on the scroll view stands for the drag here.
        _list.GetComponent<ScrollRect>()!.Velocity = new Vector2(0, 50);
        ListFrame();
        Assert.False(_list.IsGliding);
    }

    [Fact]
    public void A_long_frame_overshoots_the_glide_target_and_comes_back()
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        Fill<ProbeItem>(200);
        // Set after Fill, so only the glide sees long frames. Each frame moves the content 1.5
        // times the remaining distance: from 0 towards 1000 it reaches 1500, then goes back 750 to
        // 750.
        Host.FrameTime = 0.15f;
        _list.ScrollToIndex(10, false, 0);
        ListFrame();
        Assert.Equal(1500, ContentY, 0.01f);
        ListFrame();
        Assert.Equal(750, ContentY, 0.01f);
    }

    [Fact]
    public void The_centre_index_is_the_shown_entry_nearest_the_view_centre()
    {
        // The side padding of 200 lets the first entry, 100 wide, sit exactly in the middle of the
        // 500-wide view.
        Make(ListBoxDirection.Horizontal, 500, 200, new Padding(0, 0, 200, 200, 0, 0));
        Assert.Equal(-1, _list.GetCenterIndex());
        Fill<ProbeItem>(12);
        Assert.Equal(0, _list.GetCenterIndex());
        // Entry 5's centre is 200 + 550 from the content's left edge; the view's centre is 250 from its own.
        _list.ScrollToIndex(5, true, 50 - 250);
        Assert.Equal(-500, _list.Content!.AnchoredPosition.X);
        Assert.Equal(5, _list.GetCenterIndex());
        Assert.Equal(0, _list.GetDistanceFromItemToCenter(5), 0.01f);
    }

    [Fact]
    public void Delete_then_add_in_one_frame_frees_the_old_items_at_once_and_shows_the_new_ones_after_the_layout()
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        Fill<ProbeItem>(3);
        _list.DeleteList();
        _list.AddItem<ProbeItem>("new");
        // Checked before any frame runs: the old items must already be inactive, and the new entry
        // must not be visible yet.
        Assert.Equal(0, _list.Content!.Children.Count(c => c.GameObject.ActiveSelf));
        ListFrame();
        Assert.Equal("new", ((ProbeItem)_list.GetItem(0)!).Data);
        Assert.Single(_list.ShownIndices);
    }

    [Fact]
    public void Only_the_last_scroll_asked_before_the_template_arrives_runs_after_the_first_layout()
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        _list.ScrollToIndex(2, true, 0);
        _list.ScrollToIndex(7, true, 0);
        Fill<ProbeItem>(20);
        // Entry 7 gives 7 x 100 = 700; had the earlier request won, this would be 200.
        Assert.Equal(700, ContentY);
    }

    [Fact]
    public void Refresh_reaches_the_shown_items_with_their_records()
    {
        Make(ListBoxDirection.Vertical, 400, 150);
        Fill<ProbeItem>(10);
        _list.RefreshList();
        // The 150-high view shows entries 0 and 1 only, as entry 2 starts at 200; entries out of
        // view get no call.
        Assert.Equal(["Refresh 0", "Refresh 1"], ProbeItem.Calls.Where(c => c.StartsWith("Refresh")));
    }

    [Fact]
    public void A_template_without_item_logic_is_reported_and_the_list_stays_empty_and_working()
    {
        Make(ListBoxDirection.Vertical, 400, 300);
        // Fill cannot be used here, because it waits for a template that never counts as arrived.
        for (int i = 0; i < 3; i++) _list.AddItem<NoLogicItem>(i);
        string message = "[ListBox] 未在" + UIItemPool.UIItemPath.Replace("{0}", "NoLogicItem") + "资源上找到UIItemnLogic脚本";
        Assert.True(ListFramesUntil(() => Errors.Contains(message)));
        // Further frames and a refresh give the list a chance to add an entry or raise some other
        // error, which the checks below rule out.
        for (int i = 0; i < 5; i++) ListFrame();
        _list.RefreshList();

        Assert.False(_list.TemplateArrived);
        Assert.Equal(0, _list.Count);
        Assert.Null(GameObject.Find("NoLogicItem"));
        Assert.All(Errors, e => Assert.Equal(message, e));
    }

    [Fact]
    public void A_list_box_without_a_scroll_view_reports_it_and_ignores_entries()
    {
        var go = new GameObject("Bare");
        go.AddComponent<RectTransform>();
        var list = go.AddComponent<ListBox>();
        list.OnInit(null);
        list.AddItem<ProbeItem>(1);
        Assert.False(list.IsBound);
        Assert.Equal(0, list.Count);
        // True in this message means missing: the object has neither a scroll view nor content.
        Assert.Contains("Bare Bind Error, ScrollRectTrue, ContentTrue", Errors);
    }
}
