/*
 * Drives a SchedulerManager by hand and checks in which step each timer runs. Time timers move in
 * 5 ms steps of the scaled time passed to OnUpdate, while frame timers move once per OnUpdate
 * call. StepTo advances the clock one step at a time, and Record registers a timer and notes its
 * runs relative to the step it was registered in. Tests that call OnUpdate directly do so to
 * control the frame length themselves.
 */
using Native;
using Native.Scheduler;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Scheduler;

public sealed class SchedulerTests : FrameworkTest
{
    readonly SchedulerManager _scheduler = new();
    /// <summary>
    /// Raised before OnUpdate, so a callback reads the number of the step that is running it.
    /// </summary>
    long _step;

    public SchedulerTests() => _scheduler.Init();

    /// <summary>One 5 ms step of scaled time per call.</summary>
    void StepTo(long step)
    {
        // The target is an absolute step, not a count; a target already reached does nothing.
        while (_step < step)
        {
            _step++;
            _scheduler.OnUpdate(0.005f);
        }
    }

    List<long> Record(int delay, int interval, int repeat, long until, long registerAtStep = 0)
    {
        StepTo(registerAtStep);
        var runs = new List<long>();
        // Runs are stored relative to this step, so the expected numbers stay the same wherever
        // the wheel stands at registration.
        long start = _step;
        _scheduler.Scheduler_Time(() => runs.Add(_step - start), delay, interval, repeat);
        StepTo(until);
        return runs;
    }

    /// <summary>
    /// Expected steps are the delay divided by 5 ms, and at least 1: 1000 ms gives 200, while 0 and
    /// -50 give 1. Repeats add the interval the same way, so 1005 ms three times gives 201, 402,
    /// 603. The values around 60,000 ms and the odd registration steps put timers on both sides of
    /// a minute and at uneven wheel positions.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, -1, 0, new long[] { 1, 201, 401, 601 })]
    [InlineData(1000, 0, 1, 0, new long[] { 200 })]
    [InlineData(10, 0, 1, 0, new long[] { 2 })]
    [InlineData(-50, -50, 3, 0, new long[] { 1, 2, 3 })]
    [InlineData(1000, 0, 1, 77, new long[] { 200 })]
    [InlineData(1005, 1005, 3, 150, new long[] { 201, 402, 603 })]
    [InlineData(59_995, 0, 1, 0, new long[] { 11_999 })]
    [InlineData(60_000, 0, 1, 0, new long[] { 12_000 })]
    [InlineData(60_000, 0, 1, 199, new long[] { 12_000 })]
    [InlineData(60_005, 0, 1, 11_999, new long[] { 12_001 })]
    [InlineData(61_000, 0, 1, 0, new long[] { 12_200 })]
    [InlineData(61_000, 0, 1, 12_345, new long[] { 12_200 })]
    [InlineData(5, 60_000, 3, 0, new long[] { 1, 12_001, 24_001 })]
    [InlineData(3_599_995, 0, 1, 0, new long[] { 719_999 })]
    public void Timers_run_in_their_step_from_any_wheel_position(int delay, int interval, int repeat, long registerAt, long[] expectedSteps)
    {
        long last = expectedSteps[^1];
        // Two steps past the last expected run leave room for a surplus run to show.
        var runs = Record(delay, interval, repeat, registerAt + last + 2, registerAt);
        Assert.Equal(expectedSteps, runs.Take(expectedSteps.Length));
        // A repeat of -1 has no end, so only its first runs are compared; a positive repeat must
        // stop at exactly that many.
        if (repeat > 0) Assert.Equal(expectedSteps.Length, runs.Count);
    }

    [Fact]
    public void Ids_count_from_one_across_both_wheels()
    {
        Assert.Equal(1, _scheduler.Scheduler_Time(() => { }, 10, 0, 1));
        Assert.Equal(2, _scheduler.Scheduler_Frame(() => { }, 1, 0, 1));
        Assert.Equal(3, _scheduler.Scheduler_Time(() => { }, 10, 0, 1));
    }

    /// <summary>
    /// The timer runs in every step, so its runs count the steps. 16.7 ms holds three steps and
    /// leaves 1.7; the next frame makes 18.4, three more. 3 ms holds none, and the second frame
    /// brings 6 ms, which is one.
    /// </summary>
    [Theory]
    [InlineData(16.7f, 3, 3)]
    [InlineData(3.0f, 0, 1)]
    public void A_frame_runs_its_whole_steps_and_carries_the_fraction(float frameMs, int firstFrameSteps, int secondFrameSteps)
    {
        int runs = 0;
        _scheduler.Scheduler_Time(() => runs++, 0, 0, 0);
        _scheduler.OnUpdate(frameMs / 1000f);
        Assert.Equal(firstFrameSteps, runs);
        _scheduler.OnUpdate(frameMs / 1000f);
        Assert.Equal(firstFrameSteps + secondFrameSteps, runs);
    }

    [Fact]
    public void Cancelling_before_the_first_run_drops_it_and_clears_the_id_when_due()
    {
        int runs = 0;
        int id = _scheduler.Scheduler_Time(() => runs++, 50, 0, 1);
        _scheduler.UnRegisterScheuler(id);
        // The timer was due at step 10, so by step 20 its slot has passed and the cancel mark must
        // be gone with it.
        StepTo(20);
        Assert.Equal(0, runs);
        Assert.False(_scheduler.HasCancelSchedule(id, false));
    }

    [Fact]
    public void Cancelling_a_repeating_timer_from_its_own_callback_finishes_that_run_only()
    {
        int runs = 0, id = 0;
        // The id is assigned before any step runs, so the callback sees the real value. Runs fall
        // in steps 1 and 2, and the cancel in the second must prevent the eight that could follow.
        id = _scheduler.Scheduler_Time(() => { runs++; if (runs == 2) _scheduler.UnRegisterScheuler(id); }, 5, 5, 0);
        StepTo(10);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Same_slot_runs_in_placement_order_and_a_timer_made_by_a_callback_waits_for_the_next_step()
    {
        var order = new List<string>();
        _scheduler.Scheduler_Time(() =>
        {
            order.Add($"a@{_step}");
            // Registered during step 2 with a delay of one step, so it runs in step 3, after b,
            // which shares a's slot.
            _scheduler.Scheduler_Time(() => order.Add($"c@{_step}"), 5, 0, 1);
        }, 10, 0, 1);
        _scheduler.Scheduler_Time(() => order.Add($"b@{_step}"), 10, 0, 1);
        StepTo(5);
        Assert.Equal(["a@2", "b@2", "c@3"], order);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_of_its_step_still_run()
    {
        int runs = 0;
        // Registered first, so the exception comes before the healthy callback in the same slot.
        _scheduler.Scheduler_Time(() => throw new InvalidOperationException("timer broke"), 10, 0, 1);
        _scheduler.Scheduler_Time(() => runs++, 10, 0, 1);
        StepTo(3);
        Assert.Equal(1, runs);
        Assert.Contains(Errors, e => e.Contains("timer broke"));
    }

    [Fact]
    public void Scaled_time_at_zero_stops_the_time_wheel_but_not_the_frame_wheel()
    {
        int timeRuns = 0, frameRuns = 0;
        _scheduler.Scheduler_Time(() => timeRuns++, 5, 5, 0);
        _scheduler.Scheduler_Frame(() => frameRuns++, 1, 1, 0);
        // No scaled time passes, yet each call is still a frame: 50 calls give 50 frame runs and
        // no time runs.
        for (int i = 0; i < 50; i++) _scheduler.OnUpdate(0f);
        Assert.Equal(0, timeRuns);
        Assert.Equal(50, frameRuns);
    }

    [Theory]
    [InlineData(1, new long[] { 1 })]
    [InlineData(100, new long[] { 100 })]
    [InlineData(150, new long[] { 150 })]
    public void Frame_timers_run_in_the_frame_their_delay_names(int delay, long[] expected)
    {
        var runs = new List<long>();
        long frames = 0;
        _scheduler.Scheduler_Frame(() => runs.Add(frames), delay, 0, 1);
        // The counter goes up before the update, so the first frame is 1. Five frames beyond the
        // delay would reveal a late or second run.
        for (; frames < delay + 5;) { frames++; _scheduler.OnUpdate(0.016f); }
        Assert.Equal(expected, runs);
    }
}
