/*
 * Checks how a ScrollRect moves its content: gliding, springing back, clamping, reporting and
 * reacting to the wheel. MakeList builds a vertical list whose position runs from 0 at the top to
 * 1600 at the bottom, and most tests set its position or velocity directly and advance it with
 * Step in fixed slices of Dt. The pause and wheel tests step the host instead, since they depend
 * on the engine's clock and input.
 */
using System.Numerics;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A 400 x 400 view onto a 400 x 2000 content hung from its top edge (y = 0 shows the top).</summary>
    static ScrollRect MakeList(MovementType movement = MovementType.Elastic)
    {
        var canvas = RootCanvas(scaled: false);
        var viewport = Node("viewport", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // The content is stretched across the view's width and hung by its top edge, so a positive
        // y pushes it up and shows what lies further down.
        var content = Area("content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 2000), new Vector2(0.5f, 1));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        UiSystem.Prepare();
        return scroll;
    }

    static void Run(ScrollRect s, float seconds)
    {
        // Rounds before the cast, because a quotient a little below a whole number would otherwise
        // lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) s.Step(Dt);
    }

    /// <summary>
    /// Velocity after t seconds is 1000 x rate^t, and the distance is the velocity lost divided by
    /// -ln(rate). For 0.135 and 1 s that is 135, and 865 / 2.0 = 432. The 2 % tolerance allows for
    /// discrete steps.
    /// </summary>
    [Theory]
    [InlineData(0.135f, 1f, 135f, 432f)]
    [InlineData(0.135f, 0.5f, 367.4f, 316f)]
    [InlineData(0.5f, 1f, 500f, 721f)]
    public void A_released_list_glides_and_slows_by_the_deceleration_rate(float rate, float seconds, float velocityAfter, float distance)
    {
        var s = MakeList();
        // Starting at 500 keeps the glide inside the list: the longest one ends near 1221, short
        // of 1600, so the spring plays no part.
        s.Content!.AnchoredPosition = new Vector2(0, 500);
        s.DecelerationRate = rate;
        s.Velocity = new Vector2(0, 1000);
        Run(s, seconds);
        Assert.Equal(velocityAfter, s.Velocity.Y, velocityAfter * 0.02f);
        Assert.Equal(500 + distance, s.Content.AnchoredPosition.Y, distance * 0.02f);
    }

    [Fact]
    public void The_glide_stops_when_it_gets_slow()
    {
        var s = MakeList();
        s.Content!.AnchoredPosition = new Vector2(0, 500);
        s.Velocity = new Vector2(0, 300);
        // Decay alone would still leave 300 x 0.135^4, about 0.1 units/s, so an exact zero needs a
        // cut-off for slow movement.
        Run(s, 4f);
        Assert.Equal(Vector2.Zero, s.Velocity);
        var at = s.Content.AnchoredPosition;
        Run(s, 1f);
        Assert.Equal(at, s.Content.AnchoredPosition);
    }

    [Theory]
    [InlineData(-150f, 0f)]      // pulled down past the top
    [InlineData(1750f, 1600f)]   // pushed up past the bottom (2000 - 400)
    public void An_overstretched_list_springs_back_without_overshooting(float start, float rest)
    {
        var s = MakeList();
        s.Content!.AnchoredPosition = new Vector2(0, start);
        var track = new List<float>();
        for (int i = 0; i < 60; i++) { s.Step(Dt); track.Add(s.Content.AnchoredPosition.Y); }
        Assert.Equal(rest, track[^1], 0.5f);
        Assert.True(MathF.Abs(track[0] - rest) < MathF.Abs(start - rest));     // moving back from the first frame
        // The allowed side depends on where the list started: from below it may not pass above the
        // rest position, and from above it may not pass below it.
        Assert.All(track, y => Assert.True(start < rest ? y <= rest + 1e-3f : y >= rest - 1e-3f));
        Assert.Equal(0, s.Velocity.Y);
    }

    [Theory]
    [InlineData(MovementType.Clamped, 0f)]
    [InlineData(MovementType.Unrestricted, -150f)]
    public void Clamped_lists_snap_in_and_unrestricted_ones_stay(MovementType movement, float expected)
    {
        var s = MakeList(movement);
        s.Content!.AnchoredPosition = new Vector2(0, -150);
        // One step is enough for the clamped list to return to 0. The unrestricted one has no
        // velocity and so stays at -150.
        s.Step(Dt);
        Assert.Equal(expected, s.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Moves_are_reported_as_normalised_positions()
    {
        var s = MakeList();
        var reports = new List<Vector2>();
        // Runs before the listener is added, so a report from the very first step would not be
        // counted.
        s.Step(Dt);
        s.OnValueChanged.AddListener(reports.Add);
        s.Step(Dt);
        Assert.Empty(reports);                                  // nothing moved
        s.Content!.AnchoredPosition = new Vector2(0, 800);      // halfway down the 1600 hidden units
        s.Step(Dt);
        Assert.Single(reports);
        Assert.Equal(0.5f, reports[0].Y, 3);
        // The setter moves the content at once, without a step. The scale is reversed against the
        // position: 1 is the top, y = 0, and 0 is the bottom, y = 1600.
        s.VerticalNormalizedPosition = 0f;                      // 0 shows the bottom
        Assert.Equal(1600, s.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, (s.VerticalNormalizedPosition = 1f) , 3);
        Assert.Equal(0, s.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Scrolling_runs_on_real_time_while_the_game_is_paused()
    {
        var s = MakeList();
        s.Content!.AnchoredPosition = new Vector2(0, -150);
        TileLegion.Engine.Core.Time.TimeScale = 0;
        // Runs through the host, where the time scale of 0 applies; a spring on scaled time would
        // stay at -150.
        _host.Step(60);
        Assert.Equal(0, s.Content.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void A_horizontal_list_glides_and_springs_on_its_own_axis_only()
    {
        var canvas = RootCanvas(scaled: false);
        var viewport = Node("viewport", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // The content hangs from the left edge, so scrolling right takes x from 0 down to -1600.
        var content = Area("content", viewport, new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(2000, 0), new Vector2(0, 0.5f));
        var s = viewport.GameObject.AddComponent<ScrollRect>();
        s.Content = content;
        s.Vertical = false;
        UiSystem.Prepare();
        // The vertical part must be dropped because that axis is switched off. The horizontal part
        // glides the same 432 units as the vertical list, with the sign reversed.
        s.Velocity = new Vector2(-1000, 500);
        Run(s, 1f);
        Assert.Equal(0, s.Velocity.Y);
        Assert.Equal(-432, content.AnchoredPosition.X, 432 * 0.02f);
        Assert.Equal(0, content.AnchoredPosition.Y);
        content.AnchoredPosition = new Vector2(100, 0);          // pulled right past the left edge
        Run(s, 1f);
        Assert.Equal(0, content.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer()
    {
        EventSystem();
        var s = MakeList(MovementType.Clamped);
        s.Content!.AnchoredPosition = new Vector2(0, 400);
        // Gives the viewport a graphic, so that the pointer has something to hit.
        Image((RectTransform)s.Transform, TileLegion.Engine.Core.Color.White);
        _host.Scripted.MovePointer(new Vector2(360, 640));
        _host.Scripted.Scroll(-1);                               // wheel towards the user: further down the list
        _host.Step();
        // One wheel unit moves the content by 80, from 400 to 480. The ten units back would be
        // 800, far past the top, so the list stops at 0.
        Assert.Equal(480, s.Content.AnchoredPosition.Y, 0.5f);
        _host.Scripted.Scroll(10);
        _host.Step();
        Assert.Equal(0, s.Content.AnchoredPosition.Y, 0.5f);   // clamped at the top
    }
}
