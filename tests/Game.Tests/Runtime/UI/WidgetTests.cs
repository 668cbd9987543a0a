/*
 * Checks the UI widgets: image arrays, link markup in rich text, event triggers, and the text
 * helpers beside them. Objects are built in code rather than loaded from a scene. The image array
 * and trigger tests call the components directly and need no frame. The rich text tests put a
 * label under a canvas with MakeRich and then advance frames through the inherited Host, because
 * tags, links and input are handled during a frame. Clicks and keys are also sent through Host.
 */
using System.Numerics;
using Native;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public class WidgetTests : FrameworkTest
{
    /// <summary>
    /// The name is what the tests read back to tell which sprite is on show, so it has to differ
    /// between sprites of one array.
    /// </summary>
    static Sprite MakeSprite(string name) =>
        new(new Texture(new Raylib_cs.Texture2D { Width = 8, Height = 8 }, "Assets/x.png"), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), name: name);

    /// <summary>
    /// Sprites are named s0, s1 and so on, and colour i has red i / 10, so a shown sprite or colour
    /// reveals its index. Zero colours is allowed for tests that only look at sprites.
    /// </summary>
    static ImageArray MakeArray(int sprites, int colors)
    {
        var go = new GameObject("Array");
        go.AddComponent<RectTransform>();
        var array = go.AddComponent<ImageArray>();
        array.SetSprites(Enumerable.Range(0, sprites).Select(i => MakeSprite("s" + i)).ToArray(),
            Enumerable.Range(0, colors).Select(i => new Color(i / 10f, 0, 0)).ToArray());
        return array;
    }

    /// <summary>
    /// The returned index is clamped while the picture is not: with three sprites, 5 returns 2 and
    /// -4 returns 0, yet neither shows a sprite. An empty array returns -1.
    /// </summary>
    [Theory]
    // sprites, earlier index, index, force, result, sprite shown afterwards (-1 none)
    [InlineData(3, -1, 2, false, 2, 2)]
    [InlineData(3, 2, 2, false, 2, 2)]
    [InlineData(3, -1, 5, false, 2, -1)]
    [InlineData(3, -1, -4, false, 0, -1)]
    [InlineData(0, -1, 1, false, -1, -1)]
    public void An_image_array_shows_the_sprite_at_a_valid_index_and_clamps_what_it_reports(int count, int earlier, int index, bool force, int result, int shown)
    {
        var array = MakeArray(count, 0);
        // An earlier index of -1 means no previous call, so the case starts with nothing shown.
        if (earlier >= 0) array.SetSpriteIndex(earlier, false);
        Assert.Equal(result, array.SetSpriteIndex(index, force));
        Assert.Equal(shown < 0 ? null : "s" + shown, array.Sprite?.Name);
    }

    [Fact]
    public void The_same_index_without_force_changes_nothing_even_when_the_sprite_was_replaced()
    {
        var array = MakeArray(3, 3);
        array.SetSpriteIndex(1, false);
        // Clearing the sprite directly leaves the stored index at 1, which makes it visible
        // whether the next call assigns anything.
        array.Sprite = null;
        array.SetSpriteIndex(1, false);
        Assert.Null(array.Sprite);
        array.SetSpriteIndex(1, true);
        Assert.Equal("s1", array.Sprite!.Name);

        array.SetColorIndex(2, false);
        Assert.Equal(new Color(0.2f, 0, 0), array.Color);
        // Index 3 is one past the last of three colours, so the colour of index 2 has to stay.
        array.SetColorIndex(3, false);
        Assert.Equal(new Color(0.2f, 0, 0), array.Color);
        Assert.Equal(3, array.GetAllSprite().Length);
    }

    /// <summary>
    /// Returns the label before any frame has run; the caller must step the host before reading
    /// stripped text or links.
    /// </summary>
    static RichText MakeRich(string text)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 200);
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Rich");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        rt.SizeDelta = new Vector2(800, 200);
        var rich = go.AddComponent<RichText>();
        rich.Text = text;
        return rich;
    }

    [Fact]
    public void Link_markup_is_hidden_and_its_glyphs_are_measured_two_frames_later()
    {
        var rich = MakeRich("a<href 7>bc</href>d");
        // The first frame strips the tags and collects ids and link texts; the link's bounds exist
        // only after the second.
        Host.Step();
        Assert.Equal("abcd", rich.text);
        Assert.Equal([7], rich.HrefIds);
        Assert.Equal(["bc"], rich.Replaced);
        Assert.Empty(rich.Links);
        Host.Step();
        var link = Assert.Single(rich.Links);
        Assert.Equal(7, link.GetId());
        var glyphs = rich.Glyphs;
        // In "abcd" the link covers glyphs 1 and 2. Each bound is ordered left, top, right, bottom
        // with y up, hence Max.Y before Min.Y.
        Assert.Equal([new Vector4(glyphs[1].Min.X, glyphs[1].Max.Y, glyphs[1].Max.X, glyphs[1].Min.Y),
                      new Vector4(glyphs[2].Min.X, glyphs[2].Max.Y, glyphs[2].Max.X, glyphs[2].Min.Y)], link.Bounds);
    }

    /// <summary>
    /// Link text with a space yields the link but no glyph bounds. Two links with equal text come
    /// back last first, with two glyphs each, and the tag is matched in any letter case.
    /// </summary>
    [Theory]
    // text, links found (id: glyph count)
    [InlineData("go <href 1>far away</href> now", "1:0")]
    [InlineData("<href 2>ab</href> and <href 3>ab</href>", "3:2,2:2")]
    [InlineData("<HREF 4>x</HREF>", "4:1")]
    public void Links_are_measured_from_the_last_to_the_first_by_their_first_occurrence(string text, string expected)
    {
        var rich = MakeRich(text);
        Host.Step(2);
        Assert.Equal(expected, string.Join(",", rich.Links.Select(l => $"{l.GetId()}:{l.Bounds.Count}")));
    }

    [Theory]
    // glyph clicked: one of the link's, then one of the plain word before it
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void A_click_on_a_link_reports_its_id(int glyph, bool reported)
    {
        // The event system and the canvas's raycaster carry the click to the label; without them
        // no link would be reported.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var rich = MakeRich("plain <href 9>link</href>");
        // Narrowed from 800 so the label fits the 720 wide window; centred, it spans -300 to 300,
        // which the range check below relies on.
        rich.RectTransform.SizeDelta = new Vector2(600, 200);
        rich.GameObject.Transform.Parent!.GameObject.AddComponent<GraphicRaycaster>();
        Host.Step(2);
        // The label is centred on the screen (360, 640 in the 720 x 1280 window, y up), so a glyph's screen pixel is the
        // screen centre plus the glyph's place in the label: worked out here, not with the mapping the label uses.
        var g = rich.Glyphs[glyph];
        Assert.InRange(g.Min.X, -300, 300);
        Host.Click(new Vector2(Host.Width / 2f, Host.Height / 2f) + (g.Min + g.Max) / 2);
        Assert.Equal(reported, Errors.Contains("9"));
    }

    [Theory]
    [InlineData(false, "plain words")]
    [InlineData(true, "Tap first, second or third.")]
    public void Space_rewrites_a_label_only_with_the_developer_hooks_on(bool developer, string shown)
    {
        // The flag is static, so it is reset in the finally block even when an assertion fails;
        // otherwise it would leak into later tests.
        RichText.DeveloperHooks = developer;
        try
        {
            var rich = MakeRich("plain words");
            Host.Step();
            Host.Scripted.Tap(Key.Space);
            Host.Step();
            Assert.Equal(shown, rich.DisplayedText);
        }
        finally { RichText.DeveloperHooks = false; }
    }

    [Fact]
    public void Tags_and_white_space_are_stripped_for_measuring()
    {
        // Space, newline and tab all go along with the tags, leaving just the four letters.
        Assert.Equal("abcd", RichText.StripRichTextTags("<color=#FF0000>a b</color>\n<size=20>c\td</size>"));
    }

    [Fact]
    public void Event_triggers_forward_each_event_to_every_subscriber_in_order()
    {
        var go = new GameObject("Trigger");
        var trigger = UIEventTrigger.Get(go);
        Assert.Same(trigger, UIEventTrigger.Get(go));
        var seen = new List<string>();
        trigger.onPointerClick += _ => seen.Add("click 1");
        trigger.onPointerClick += _ => seen.Add("click 2");
        trigger.onDrag += e => seen.Add("drag " + e.Delta.X);
        var data = new PointerEventData { Delta = new Vector2(3, 0) };
        trigger.OnPointerClick(data);
        trigger.OnDrag(data);
        // Nobody subscribed to the end of the drag, so this call must neither throw nor add an
        // entry.
        trigger.OnEndDrag(data);
        Assert.Equal(["click 1", "click 2", "drag 3"], seen);
    }

    /// <summary>
    /// Counting resumes after each match: "aaaa" holds "aa" at 0 and 2, while "aaa" has one letter
    /// left over. An empty match gives the source's length.
    /// </summary>
    [Theory]
    [InlineData("aaaa", "aa", 2)]
    [InlineData("aaa", "aa", 1)]
    [InlineData("", "a", 0)]
    [InlineData("abc", "", 3)]
    [InlineData("a-b-c", "-", 2)]
    public void Substrings_are_counted_without_overlap(string src, string match, int count) =>
        Assert.Equal(count, src.GetStrCount(match));
}
