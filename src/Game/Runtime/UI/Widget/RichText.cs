/*
 * Turns link markup into plain label text plus clickable glyph rectangles. Setting text puts each
 * link's id and inner text on two stacks, passes the cleaned string to the label and starts a
 * short countdown. Update runs that countdown and then calls MeasureLinks, which empties the
 * stacks and builds one pooled InternalData per id from the label's glyphs. A click is turned into
 * local coordinates and tested against those rectangles, so links answer only once the measuring
 * has run.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>A label whose text may carry links, &lt;href N&gt;text&lt;/href&gt;: the markup is hidden, each link's glyphs are measured and a click on one reports its id.</summary>
public sealed partial class RichText : TextLabel, IPointerClickHandler
{
    /// <summary>On only in a developer run (the developer flag turns it on); players never get the test text on Space.</summary>
    public static bool DeveloperHooks;

    const string TestText = "Tap <href 1001>first</href>, <color=#FFC94A><href 1002>second</href></color> or <href 1003>third</href>.";

    /// <summary>One measured link: a rectangle per glyph (left, top, right, bottom in local coordinates) and its id.</summary>
    public sealed class InternalData : IReference
    {
        List<Vector4>? _bounds;
        int _id;

        public IReadOnlyList<Vector4> Bounds => _bounds!;

        /// <summary>
        /// Takes over the list: Clear returns it to the pool, so the caller must not release or
        /// reuse it afterwards.
        /// </summary>
        public static InternalData Create(List<Vector4> bounds, int id)
        {
            var d = ReferencePool.Acquire<InternalData>();
            d._bounds = bounds;
            d._id = id;
            return d;
        }

        public int GetId() => _id;

        public bool Contains(Vector2 p)
        {
            // Edges count as inside. Y grows upward, so the top (Y) is the larger bound and the
            // bottom (W) the smaller one.
            foreach (var b in _bounds!)
                if (p.X >= b.X && p.X <= b.Z && p.Y >= b.W && p.Y <= b.Y) return true;
            return false;
        }

        public void Clear()
        {
            if (_bounds != null) ListPool<Vector4>.Release(_bounds);
            _bounds = null;
        }
    }

    /// <summary>
    /// Countdown to measuring: a new text sets 1, the next Update lowers it to 0 and the one after
    /// that measures. It then goes negative, which keeps later frames from measuring the same text
    /// again.
    /// </summary>
    int _freshFrame;
    Stack<int>? _hrefId;
    Stack<string>? _replace;
    List<InternalData>? _rect;
    bool _started;

    [GeneratedRegex(@"<href\s+(\d+)>(.*?)<\/href>", RegexOptions.IgnoreCase)]
    private static partial Regex HrefPattern();
    [GeneratedRegex(@"<\/?[^>]+>", RegexOptions.IgnoreCase)]
    private static partial Regex TagPattern();
    [GeneratedRegex(@"\s+")]
    private static partial Regex SpacePattern();

    public string text
    {
        get => Text;
        set
        {
            _freshFrame = 1;
            Text = ReplaceHrefWithUnderline(value ?? "");
        }
    }

    /// <summary>
    /// Holds ids only between setting a text and measuring it, since measuring pops them. As a
    /// stack, it lists the last link first.
    /// </summary>
    public IReadOnlyCollection<int> HrefIds => (IReadOnlyCollection<int>?)_hrefId ?? Array.Empty<int>();
    public IReadOnlyCollection<string> Replaced => (IReadOnlyCollection<string>?)_replace ?? Array.Empty<string>();
    public IReadOnlyList<InternalData> Links => (IReadOnlyList<InternalData>?)_rect ?? Array.Empty<InternalData>();

    /// <summary>
    /// "Go &lt;href 7&gt;here&lt;/href&gt;" returns "Go here" and leaves 7 and "here" on the
    /// stacks. Both are cleared first, so links of an earlier text that were not measured yet are
    /// dropped.
    /// </summary>
    public string ReplaceHrefWithUnderline(string input)
    {
        _hrefId ??= new Stack<int>();
        _replace ??= new Stack<string>();
        _hrefId.Clear();
        _replace.Clear();
        foreach (Match m in HrefPattern().Matches(input))
        {
            if (int.TryParse(m.Groups[1].Value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
                _hrefId.Push(id);
            _replace.Push(m.Groups[2].Value);
        }
        return HrefPattern().Replace(input, "$2");
    }

    public static string StripRichTextTags(string input) => SpacePattern().Replace(TagPattern().Replace(input, ""), "");

    protected override void Update()
    {
        base.Update();
        if (!_started)
        {
            _started = true;
            // Sends a text the label already holds through the property once, so its markup is
            // parsed and the countdown starts.
            text = Text;
        }
        if (DeveloperHooks && Input.GetKeyDown(Key.Space)) text = TestText;
        int frame = _freshFrame;
        _freshFrame = frame - 1;
        if (frame == 0) MeasureLinks();
    }

    void MeasureLinks()
    {
        if (_rect == null) _rect = ListPool<InternalData>.Get();
        // Releasing an entry also hands its rectangle list back to the pool, so the old links must
        // go before the list is refilled.
        foreach (var r in _rect) ReferencePool.Release(r, true);
        _rect.Clear();
        if (_hrefId == null) return;
        string stripped = StripRichTextTags(Text);
        var glyphs = Glyphs;
        while (_hrefId.Count > 0)
        {
            var bounds = ListPool<Vector4>.Get();
            int id = _hrefId.Pop();
            string linkText = _replace!.Pop();
            // The position in the text without tags and spaces serves as the glyph index, so it
            // relies on one glyph per remaining character in the same order. An empty or unfound
            // link text gives -1 and a link with no rectangles, which no click can hit.
            int at = linkText.Length == 0 ? -1 : stripped.IndexOf(linkText, StringComparison.Ordinal);
            if (at >= 0)
                for (int i = at; i < at + linkText.Length && i < glyphs.Count; i++)
                    bounds.Add(new Vector4(glyphs[i].Min.X, glyphs[i].Max.Y, glyphs[i].Max.X, glyphs[i].Min.Y));
            _rect.Add(InternalData.Create(bounds, id));
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_rect == null) return;
        // The UI plane is seen straight on, so the pointer's window position is a point on it.
        var p = RectTransform.InverseTransformPoint(new Vector3(e.Position, 0));
        var local = new Vector2(p.X, p.Y);
        foreach (var r in _rect)
            if (r.Contains(local)) Log.Error(r.GetId().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
