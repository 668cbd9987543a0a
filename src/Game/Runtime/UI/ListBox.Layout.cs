/*
 * Sizes the list's content, decides which entries are in view and scrolls to an entry. Changes to
 * entries or layout raise _dirty; Update then has FreshContent set up the content for the mode,
 * which ends in FreshItem, also run by scroll events and forced scrolls. FreshItem tests entries
 * with CheckItemInView, swaps instances through the pool and places them with GetItemLocalPos.
 * Both helpers read the content's SizeDelta, so the size must be set before they run.
 */
using System.Globalization;
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

// Layout, visibility and scrolling. Positions are anchored positions of items anchored at the content's centre.
public sealed partial class ListBox
{
    /// <summary>Entries per row; never 0, so positions are defined before the first layout and when no column fits.</summary>
    int LineCount => Math.Max(1, _bagLineCount);

    bool TopDown => _verticalLayoutType == VerticalLayoutType.TopToBottom;
    bool LeftRight => _horizontalLayoutType == HiorizontalLayoutType.LeftToRight;
    float ViewMain => _mode == ListBoxDirection.Horizontal ? ViewSize.X : ViewSize.Y;
    /// <summary>The visible area: the scroll view's laid-out size (its size delta only when it does not stretch with its parent).</summary>
    public Vector2 ViewSize => _scrollRectTs?.Size ?? Vector2.Zero;
    float ItemMain => _mode == ListBoxDirection.Horizontal ? _prefabSize.X : _prefabSize.Y;

    /// <summary>
    /// Layout needs the template's size and pool, so it waits for the load. It goes before a queued
    /// scroll because FreshContent rewrites the content's anchors and position.
    /// </summary>
    protected override void Update()
    {
        if (!_bindSucc) return;
        if (_dirty && _loadPrefabDonw)
        {
            FreshContent();
            _dirty = false;
        }
        if (_loadPrefabDonw && _scrollAction != null)
        {
            // Emptied before the call, so the scroll runs once even if it throws.
            var run = _scrollAction;
            _scrollAction = null;
            run();
        }
        Glide(Time.DeltaTime);
    }

    void Glide(float dt)
    {
        // Leftover velocity means the view is already moving, which cancels the glide;
        // InternalScrollToIndex zeroes it so that a new glide is not dropped at once.
        if (_scrollRect!.Velocity.LengthSquared() < 1e-10f)
        {
            if (!_needScrollTarget) return;
            _scrollRect.Velocity = Vector2.Zero;
            var pos = _content!.AnchoredPosition;
            // Covers a share of the remaining way: at dt 0.02 with 500 to go the step is 100, the
            // next one 80. The glide ends within 10 units of the target, without a final snap.
            var next = pos + (_scrollTargetPos - pos) * (dt * 10f);
            _content.AnchoredPosition = next;
            if (Vector2.Distance(next, _scrollTargetPos) <= 10f) _needScrollTarget = false;
        }
        else _needScrollTarget = false;
    }

    internal void FreshContent()
    {
        int n = _currentCount;
        float sx = _prefabSize.X, sy = _prefabSize.Y;
        var p = _padding;
        var pos = _content!.AnchoredPosition;
        // Reads the scrolled distance from whichever axis is not zero, so a column switched to a
        // row keeps it. The bag case drops it and returns to the top.
        float p0 = pos.X != 0 ? pos.X : pos.Y;
        _lastPos = p0;
        _content.LocalScale = Vector3.One;
        switch (_mode)
        {
            case ListBoxDirection.Horizontal:
            {
                _scrollRect!.Horizontal = true;
                _scrollRect.Vertical = false;
                float a = LeftRight ? 0 : 1;
                _content.AnchorMin = _content.AnchorMax = new Vector2(a, 0.5f);
                _content.Pivot = new Vector2(a, 0.5f);
                _bagLineCount = 1;
                _content.SizeDelta = new Vector2(p.Left + p.Right + sx * n + p.SpaceX * (n - 1), sy + p.Top + p.Bottom);
                // Scroll positions run the other way from a right-hand start; keep the distance scrolled either way.
                _content.AnchoredPosition = new Vector2(LeftRight ? -Math.Abs(p0) : Math.Abs(p0), 0);
                break;
            }
            case ListBoxDirection.Vertical:
            {
                _scrollRect!.Horizontal = false;
                _scrollRect.Vertical = true;
                float b = TopDown ? 1 : 0;
                _content.AnchorMin = _content.AnchorMax = new Vector2(0.5f, b);
                _content.Pivot = new Vector2(0.5f, b);
                _bagLineCount = 1;
                _content.SizeDelta = new Vector2(p.Left + p.Right + sx, p.Top + p.Bottom + sy * n + p.SpaceY * (n - 1));
                _content.AnchoredPosition = new Vector2(0, TopDown ? Math.Abs(p0) : -Math.Abs(p0));
                break;
            }
            default:
            {
                _scrollRect!.Horizontal = false;
                _scrollRect.Vertical = true;
                _content.AnchorMin = new Vector2(0, 1);
                _content.AnchorMax = new Vector2(1, 1);
                _content.Pivot = new Vector2(0.5f, 1);
                // Must be set before the rows are worked out, since LineCount reads it. Seven
                // entries in 3 columns take 3 rows.
                _bagLineCount = BagColumns(ViewSize.X - p.Left - p.Right, sx, p.SpaceX);
                float rows = MathF.Ceiling(n / (float)LineCount);
                _content.SizeDelta = new Vector2(ViewSize.X, p.Top + p.Bottom + sy * rows + p.SpaceY * (rows - 1));
                _content.AnchoredPosition = Vector2.Zero;
                break;
            }
        }
        // Entries are placed from the content's centre, which shifts when the size changes, so the
        // marker makes FreshItem move kept items too.
        FreshItem(RelayoutMarker);
    }

    /// <summary>
    /// The last column needs no gap after it: width 320 with items of 100 and gaps of 10 leaves
    /// 210, 100, then -10, so 3 columns fit. A width below one item gives 0. The cap ends the loop
    /// when item width and gap are both zero and the width would never shrink.
    /// </summary>
    int BagColumns(float width, float itemWidth, float spaceX)
    {
        int columns = 0;
        while (width >= itemWidth)
        {
            columns++;
            width -= itemWidth + spaceX;
            if (columns >= 100)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "疑似死循环, maxWidth:{0}, _prefabSize.x:{1}, PrefabName:{2}",
                    width, itemWidth, _template?.Name));
                break;
            }
        }
        return columns;
    }

    internal void FreshItem(Vector2 op)
    {
        // Destroy drops the lists but leaves _loadPrefabDonw set, so both are tested.
        if (!_loadPrefabDonw || _currentFrameShowIndex == null) return;
        var anchored = _content!.AnchoredPosition;
        float offset = _mode == ListBoxDirection.Horizontal ? anchored.X : anchored.Y;
        _currentFrameShowIndex.Clear();
        for (int i = 0; i < _currentCount; i++)
            if (CheckItemInView(i, offset)) _currentFrameShowIndex.Add(i);

        // Instances that left the view go back before new ones are taken, so the pool has them at
        // hand in the same pass.
        foreach (int index in _lastFrameShowIndex!)
        {
            if (_currentFrameShowIndex.Contains(index) || !_ins!.TryGetValue(index, out var gone)) continue;
            _prefabPool!.UnSpawn(gone);
            _ins.Remove(index);
        }
        foreach (int index in _currentFrameShowIndex)
        {
            if (_lastFrameShowIndex.Contains(index) && _ins!.ContainsKey(index)) continue;
            var item = _prefabPool!.Spawn(index);
            if (item.Transform is RectTransform rt) rt.AnchoredPosition = GetItemLocalPos(index);
            _ins![index] = item;
        }
        if (Vector2.DistanceSquared(op, RelayoutMarker) < 1e-10f)
            foreach (var (index, item) in _ins!)
                if (item.Transform is RectTransform rt) rt.AnchoredPosition = GetItemLocalPos(index);
        _lastFrameShowIndex.Clear();
        _lastFrameShowIndex.AddRange(_currentFrameShowIndex);
    }

    /// <summary>Where entry <paramref name="index"/> sits, as an anchored position from the content's centre.</summary>
    public Vector2 GetItemLocalPos(int index)
    {
        var p = _padding;
        int lines = LineCount;
        int row = index / lines;
        bool horizontal = _mode == ListBoxDirection.Horizontal;
        float s = horizontal ? _prefabSize.X : _prefabSize.Y;
        float g = horizontal ? p.SpaceX : p.SpaceY;
        float m = horizontal ? (LeftRight ? p.Left : p.Right) : (TopDown ? p.Top : p.Bottom);
        // Distance from the starting edge to the entry's centre. In a top-to-bottom column with
        // height 100, gap 10, top padding 20 and content 340 high, entry 1 has d = 20 + 100 + 50 +
        // 10 = 180 and main = 170 - 180 = -10, just below the centre.
        float d = m + s * row + s / 2 + g * row;
        var size = _content!.SizeDelta;
        float c = horizontal ? size.X : size.Y;
        bool fromLowEdge = horizontal ? LeftRight : !TopDown;
        float main = fromLowEdge ? d - c / 2 : c / 2 - d;
        if (horizontal) return new Vector2(main, 0);
        if (_mode == ListBoxDirection.Vertical) return new Vector2(0, main);
        int column = index % lines;
        return new Vector2(p.Left + _prefabSize.X * column + _prefabSize.X / 2 + p.SpaceX * column - size.X / 2, main);
    }

    /// <summary>Whether one of the entry's two edges along the scroll axis lies inside the view.</summary>
    public bool CheckItemInView(int index, float contentOffset)
    {
        float v = ViewMain;
        float c = _mode == ListBoxDirection.Horizontal ? _content!.SizeDelta.X : _content!.SizeDelta.Y;
        var local = GetItemLocalPos(index);
        float pMain = _mode == ListBoxDirection.Horizontal ? local.X : local.Y;
        // The bag's content always hangs from the top of the view, whatever order its rows run in.
        bool startsAtFar = _mode switch
        {
            ListBoxDirection.Horizontal => !LeftRight,
            ListBoxDirection.Vertical => TopDown,
            _ => true,
        };
        float k = startsAtFar ? v - c : c - v;
        // Distance of the entry's centre from the view's low edge. With a view of 200, content of
        // 340 hanging from the top, an entry at -10 and no scroll, q = 100 - 10 - 70 = 20; at size
        // 100 its edges are -30 and 70, so it is in view.
        float q = v / 2 + pMain + k / 2 + contentOffset;
        float s = ItemMain;
        float low = q - s / 2, high = q + s / 2;
        return (low >= 0 && low <= v) || (high >= 0 && high <= v);
    }

    /// <summary>
    /// Until the template arrives the item size is unknown, so the request waits for Update. Only
    /// the latest one is kept.
    /// </summary>
    public void ScrollToIndex(int index, bool force, float offset)
    {
        if (!_loadPrefabDonw)
        {
            _scrollAction = () => InternalScrollToIndex(index, force, offset);
            return;
        }
        InternalScrollToIndex(index, force, offset);
    }

    void InternalScrollToIndex(int index, bool force, float offset)
    {
        if (!_bindSucc) return;
        var p = _padding;
        (float sign, float margin, float size) = _mode switch
        {
            ListBoxDirection.Vertical => TopDown ? (1f, p.Top, _prefabSize.Y) : (-1f, p.Bottom, _prefabSize.Y),
            ListBoxDirection.Horizontal => LeftRight ? (-1f, p.Left, _prefabSize.X) : (1f, p.Right, _prefabSize.X),
            _ => (0f, 0f, 0f),
        };
        // Entry 3 at height 100 with top padding 20 and no offset gives 320 in a top-to-bottom
        // column. A bag has sign 0, so its target is the top whatever the index.
        float t = (margin + size * index + offset) * sign;
        var current = _content!.AnchoredPosition;
        var target = _mode == ListBoxDirection.Horizontal ? new Vector2(t, current.Y) : new Vector2(current.X, t);
        if (force)
        {
            _content.AnchoredPosition = target;
            FreshItem(_scrollRect!.NormalizedPosition);
            return;
        }
        _scrollRect!.Velocity = Vector2.Zero;
        _scrollTargetPos = target;
        _needScrollTarget = true;
    }
}
