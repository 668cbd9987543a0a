/*
 * Checks how the event system turns a scripted pointer and keyboard into calls on UI objects.
 * Tests build a canvas, put recorders or real controls on it, change the input and step the host,
 * as events go out during a step. The canvases are unscaled and centred on (360, 640), so an
 * object's offset from the centre plus that point is where to aim. Recorders made by Target share
 * one list, which shows the order across objects.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
public sealed class Recorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerMoveHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NotSerialized] public List<string> Log = new();

    void Add(string e) => Log.Add($"{Name}:{e}");

    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerMove(PointerEventData e) => Add("move");
    /// <summary>
    /// Logs where the press was, not where the pointer is, since a drag begins only after the
    /// pointer has moved away from the press.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) => Add($"begin-drag@{e.PressPosition.X},{e.PressPosition.Y}");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end-drag");
}

public sealed class EventSystemTests : IDisposable
{
    readonly TestHost _host = new();
    readonly List<string> _log = new();
    public void Dispose() => _host.Dispose();

    Recorder Target(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Node(name, parent, new Vector2(0.5f, 0.5f), position, size);
        // Gives the pointer something to hit; the recorder draws nothing itself.
        Image(rt, Color.White);
        var r = rt.GameObject.AddComponent<Recorder>();
        r.Log = _log;
        return r;
    }

    /// <summary>
    /// Moves to the start, presses, moves on in equal steps and releases, with one frame after
    /// each. The frame before the press lets the hover settle, and the last step lands on the end,
    /// as i / steps is then 1.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int steps)
    {
        _host.Scripted.MovePointer(from);
        _host.Step();
        _host.Scripted.PointerDown();
        _host.Step();
        for (int i = 1; i <= steps; i++)
        {
            _host.Scripted.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            _host.Step();
        }
        _host.Scripted.PointerUp();
        _host.Step();
    }

    [Fact]
    public void A_click_enters_the_hierarchy_then_goes_down_up_and_clicks()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        var panel = Target("panel", canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        Target("button", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        // Starts outside the panel, which covers 160 to 560 by 440 to 840, so the enter events
        // come from the click's own move.
        _host.Scripted.MovePointer(new Vector2(0, 0));
        _host.Step();
        _host.Click(new Vector2(360, 640));
        _host.Scripted.MovePointer(new Vector2(10, 10));
        _host.Step();
        // Enter and exit go to the button and its parent, inner one first, while move, down, up
        // and click stop at the button.
        Assert.Equal(["button:enter", "panel:enter", "button:move", "button:down", "button:up", "button:click", "button:exit", "panel:exit"], _log);
    }

    [Fact]
    public void A_release_over_another_object_is_no_click()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        Target("a", canvas.Transform, new Vector2(-200, 0), new Vector2(100, 100));
        Target("b", canvas.Transform, new Vector2(200, 0), new Vector2(100, 100));
        _host.Scripted.MovePointer(new Vector2(160, 640));
        _host.Step();
        _host.Scripted.PointerDown();
        _host.Step();
        _host.Scripted.MovePointer(new Vector2(560, 640));
        _host.Step();
        _host.Scripted.PointerUp();
        _host.Step();
        // a is centred on x 160 and b on 560. The release is still reported to a, which was
        // pressed, but a click needs press and release on the same object.
        Assert.DoesNotContain("a:click", _log);
        Assert.DoesNotContain("b:click", _log);
        Assert.Contains("a:up", _log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_the_press_position()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        Target("pad", canvas.Transform, Vector2.Zero, new Vector2(600, 600));
        Drag(new Vector2(360, 640), new Vector2(360, 840), 5);
        // Leaves out the moves, then each drag that follows another drag, so a run of drags counts
        // once however many frames it took. i indexes the list without moves, which is why the
        // same filter comes again before ElementAt.
        var events = _log.Where(e => !e.EndsWith(":move")).Where((e, i) => e != "pad:drag" || i == 0 || _log.Where(x => !x.EndsWith(":move")).ElementAt(i - 1) != e).ToList();
        // The pad handles the drag itself and the pointer is still over it at the end (y 840,
        // inside 340 to 940), so it gets a click too, between up and end-drag.
        Assert.Equal(["pad:enter", "pad:down", "pad:begin-drag@360,640", "pad:drag", "pad:up", "pad:click", "pad:end-drag"], events);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_cancels_the_click()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        var viewport = Node("viewport", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        Image(viewport, Color.White);
        viewport.GameObject.AddComponent<RectMask>();
        var content = Area("content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 2000), new Vector2(0.5f, 1));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia the content stops at the release, so the distance can be checked.
        scroll.Inertia = false;
        var buttonRt = Node("button", content, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(200, 100));
        Image(buttonRt, Color.White);
        var button = buttonRt.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button sits at y = 640 + 200 - 200 = 640 on screen.
        Drag(new Vector2(360, 640), new Vector2(360, 790), 6);
        Assert.Equal(0, clicks);
        // The pointer went 790 - 640 = 150 up, and the content followed the whole way, including
        // the part before the drag threshold.
        Assert.Equal(150, content.AnchoredPosition.Y, 1);
        _host.Click(new Vector2(360, 640 + 150));    // a plain click still works where the button moved to
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_inactive_subtree_gets_no_events()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        var panel = Node("panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        Target("button", panel, Vector2.Zero, new Vector2(100, 100));
        panel.GameObject.SetActive(false);
        _host.Click(new Vector2(360, 640));
        Assert.Empty(_log);
        // The same click now arrives, so the parent's active state alone made the difference.
        panel.GameObject.SetActive(true);
        _host.Click(new Vector2(360, 640));
        Assert.Contains("button:click", _log);
    }

    public enum Block { None, NotInteractable, GroupNotInteractable, Disabled }

    [Theory]
    [InlineData(Block.None, "1,2,3")]
    [InlineData(Block.NotInteractable, "")]
    [InlineData(Block.GroupNotInteractable, "")]
    [InlineData(Block.Disabled, "")]
    public void A_button_calls_its_listeners_in_the_order_they_were_added(Block block, string expected)
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        var rt = Node("button", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        Image(rt, Color.White);
        var button = rt.GameObject.AddComponent<Button>();
        var calls = new List<int>();
        // Kept in a variable because RemoveListener below needs an equal delegate; a second lambda
        // would not match.
        Action second = () => calls.Add(2);
        button.OnClick.AddListener(() => calls.Add(1));
        button.OnClick.AddListener(() => throw new InvalidOperationException("a failing listener does not stop the others"));
        button.OnClick.AddListener(second);
        button.OnClick.AddListener(() => calls.Add(3));
        switch (block)
        {
            case Block.NotInteractable: button.Interactable = false; break;
            // The group sits on the canvas, above the button, so this checks that the block is
            // passed down.
            case Block.GroupNotInteractable: canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Block.Disabled: button.Enabled = false; break;
        }
        _host.Click(new Vector2(360, 640));
        Assert.Equal(expected, string.Join(",", calls));
        button.OnClick.RemoveListener(second);
        calls.Clear();
        button.Interactable = true;
        button.Enabled = true;
        // Removal is checked in this case alone; in the group case the canvas group still blocks
        // the button here.
        if (block == Block.None)
        {
            _host.Click(new Vector2(360, 640));
            Assert.Equal("1,3", string.Join(",", calls));
        }
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_a_toggle_flips_on_click()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        var sliderRt = Node("slider", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(400, 40));
        Image(sliderRt, Color.White);
        var fill = Fill("fill", sliderRt);
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The slider spans x 160 to 560. Pressing 100 along gives 0.25 * 10 = 2.5, made whole as
        // 2, and ending 300 along gives 7.5, made whole as 8: halves go to the even number.
        Drag(new Vector2(160 + 100, 840), new Vector2(160 + 300, 840), 4);
        Assert.Equal(8, slider.Value);
        Assert.Equal(2, values[0]);
        // The fill follows the rounded value, 8 / 10, not the pointer's 0.75.
        Assert.Equal(0.8f, fill.AnchorMax.X, 3);

        var toggleRt = Node("toggle", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(60, 60));
        Image(toggleRt, Color.White);
        var check = Fill("check", toggleRt);
        var toggle = toggleRt.GameObject.AddComponent<Toggle>();
        toggle.Graphic = Image(check, Color.Black);
        // Keeps the check mark, which lies over the toggle, from being hit in its place.
        toggle.Graphic.RaycastTarget = false;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        _host.Click(new Vector2(360, 440));
        _host.Click(new Vector2(360, 440));
        // The toggle starts off, so the first click reports true; the second turns it off and
        // hides the mark.
        Assert.Equal([true, false], states);
        Assert.False(toggle.Graphic.Enabled);
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_and_reports_the_end_of_the_edit()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        var rt = Node("input", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 80));
        Image(rt, Color.White);
        var label = Label(Fill("text", rt), "", 30, Color.Black);
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = 8;
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        // Typed before the field has focus, so it must be dropped and not turn up after the click.
        _host.Scripted.Type("ignored");
        _host.Step();
        Assert.Equal("", field.Text);
        _host.Click(new Vector2(360, 640));
        Assert.True(field.IsFocused);
        // Nine characters against a limit of 8, so the ! is cut off; 林 counts as one.
        _host.Scripted.Type("Lin 林xyz!");
        _host.Step();
        Assert.Equal("Lin 林xyz", field.Text);
        _host.Scripted.Tap(TileLegion.Engine.Platform.Key.Backspace);
        _host.Step();
        // Enter ends the edit: OnEndEdit gets the final text and the field loses focus.
        _host.Scripted.Tap(TileLegion.Engine.Platform.Key.Enter);
        _host.Step();
        Assert.Equal("Lin 林xy", field.Text);
        Assert.Equal("Lin 林xy", ended);
        Assert.False(field.IsFocused);
        Assert.Equal("Lin 林xy", label.Text);
    }

    [Fact]
    public void A_pressed_button_tints_its_graphic_and_leaves_its_colour_to_the_game()
    {
        EventSystem();
        var canvas = RootCanvas(scaled: false);
        var rt = Node("button", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var image = Image(rt, new Color(1, 0, 0));
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        _host.Scripted.MovePointer(new Vector2(360, 640));
        _host.Step();
        _host.Scripted.PointerDown();
        _host.Step();
        image.Color = new Color(0, 0, 1);              // the game recolours it while it is held
        image.Rebuild();
        // The tint is multiplied in when the mesh is built and is not stored in Color, so the new
        // blue shows at half strength: 0.5 * 255 = 127.5, drawn as 128.
        Assert.Equal((0, 0, 128), Rgb(image));
        _host.Scripted.PointerUp();
        // The pointer also leaves before the step, so no hover tint can mix into the final colour.
        _host.Scripted.MovePointer(new Vector2(10, 10));
        _host.Step();
        image.Rebuild();
        Assert.Equal(new Color(0, 0, 1), image.Color);
        Assert.Equal((0, 0, 255), Rgb(image));
    }

    /// <summary>
    /// Reads the colour as drawn, from the first vertex of the mesh, so Rebuild has to run after a
    /// change for it to show here.
    /// </summary>
    static (int, int, int) Rgb(Image image)
    {
        var c = image.Mesh.Vertices[0].Color;
        return (c.R, c.G, c.B);
    }
}
