/*
 * Pins down the delivery rules of the event manager: queued Fire against immediate FireNow,
 * changes to the subscriber list during delivery, failing handlers, and the return of event
 * records to their pool. Tests subscribe handlers that write to a shared trace, fire events and
 * compare the trace in order. Anything sent with Fire needs DeliverQueuedEvents before its
 * handlers run, whereas FireNow finishes before it returns.
 */
using Native;
using Native.Event;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Event;

public sealed class EventManagerTests : FrameworkTest
{
    static IEventManager Events => LaunchComponent.Event;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the trace starts empty
    /// every time.
    /// </summary>
    readonly List<string> _trace = new();

    [Fact]
    public void Ids_are_handed_out_on_first_read_and_cached_per_class()
    {
        // Expects a fresh counter: the first class read gets 1 and the second gets 2, so the order
        // of these two reads matters.
        long a = OnEnterGameEvent.EventId;
        long b = OnExitGameEvent.EventId;
        Assert.Equal((1L, 2L), (a, b));
        Assert.Equal(a, OnEnterGameEvent.EventId);
        // The manager hands out a new id on each call, even for an equal name; a stable id
        // therefore comes from the caching in the event class.
        Assert.NotEqual(Events.GetEventId("Same"), Events.GetEventId("Same"));
    }

    [Fact]
    public void Queued_events_wait_for_the_drain_and_go_out_in_firing_order_including_ones_fired_by_handlers()
    {
        Events.Subscribe(OnEnterGameEvent.EventId, (_, _) =>
        {
            _trace.Add("enter");
            Events.Fire(RedDotFresh.EventId, RedDotFresh.Create());
        });
        Events.Subscribe(OnExitGameEvent.EventId, (_, _) => _trace.Add("exit"));
        Events.Subscribe(RedDotFresh.EventId, (_, _) => _trace.Add("reddot"));

        Events.Fire(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Events.Fire(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        Assert.Empty(_trace);

        DeliverQueuedEvents();
        // The red dot event is fired while the drain is running. It lands behind the exit event
        // already waiting, yet still goes out in the same drain.
        Assert.Equal(["enter", "exit", "reddot"], _trace);
    }

    [Fact]
    public void FireNow_delivers_an_inner_event_before_the_outer_handlers_go_on()
    {
        Events.Subscribe(OnEnterGameEvent.EventId, (_, _) =>
        {
            _trace.Add("outer-1");
            // The nested call runs its handlers to the end before returning, so "inner" comes
            // before "outer-2" although Second was subscribed to the outer event earlier.
            Events.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        });
        Events.Subscribe(OnEnterGameEvent.EventId, Second);
        Events.Subscribe(OnExitGameEvent.EventId, (_, _) => _trace.Add("inner"));

        Events.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Assert.Equal(["outer-1", "inner", "outer-2"], _trace);
    }

    void Second(object? s, EventArgsBase e) => _trace.Add("outer-2");
    /// <summary>
    /// Removes H3 in the middle of a delivery. The check makes the removal happen once, because
    /// unsubscribing an absent handler would log an error on the second delivery.
    /// </summary>
    void H1(object? s, EventArgsBase e) { _trace.Add("h1"); if (Events.CheckHasEvent(RedDotFresh.EventId, H3)) Events.UnSubscribe(RedDotFresh.EventId, H3); }
    void H2(object? s, EventArgsBase e) => _trace.Add("h2");
    void H3(object? s, EventArgsBase e) => _trace.Add("h3");

    [Fact]
    public void A_handler_removed_during_a_delivery_still_gets_that_event_but_not_the_next()
    {
        Events.Subscribe(RedDotFresh.EventId, H1);
        Events.Subscribe(RedDotFresh.EventId, H2);
        Events.Subscribe(RedDotFresh.EventId, H3);

        Events.FireNow(RedDotFresh.EventId, RedDotFresh.Create());
        Events.FireNow(RedDotFresh.EventId, RedDotFresh.Create());

        // The first delivery still reaches H3 after its removal, so it works from the handlers
        // present at its start; the second sees the shortened list.
        Assert.Equal(["h1", "h2", "h3", "h1", "h2"], _trace);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_still_receive_the_event()
    {
        Events.Subscribe(RedDotFresh.EventId, (_, _) => throw new InvalidOperationException("handler broke"));
        Events.Subscribe(RedDotFresh.EventId, H2);

        Events.Fire(RedDotFresh.EventId, RedDotFresh.Create());
        Events.Fire(RedDotFresh.EventId, RedDotFresh.Create());
        DeliverQueuedEvents();

        Assert.Equal(["h2", "h2"], _trace);
        // One error for each of the two events: the failing handler stays subscribed and is called
        // again.
        Assert.Equal(2, Errors.Count(e => e.Contains("handler broke")));
    }

    [Fact]
    public void Subscribing_twice_logs_once_and_the_handler_runs_once()
    {
        Events.Subscribe(RedDotFresh.EventId, H2);
        Events.Subscribe(RedDotFresh.EventId, H2);
        Events.FireNow(RedDotFresh.EventId, RedDotFresh.Create());
        Assert.Equal(["h2"], _trace);
        // The message carries the method name, so renaming H2 breaks this string. Both calls pass
        // separate delegates that compare equal, and that is how the duplicate is recognised.
        Assert.Single(Errors, e => e == "[EventManager.Subscribe] already subscribe eventFunction \"H2\"");
    }

    [Fact]
    public void Unsubscribing_the_last_handler_removes_the_id_and_drops_queued_events_silently()
    {
        long id = RedDotFresh.EventId;
        Events.Subscribe(id, H2);
        // Kept so that the pool can be checked by reference after the drain.
        var queued = RedDotFresh.Create();
        Events.Fire(id, queued);
        Events.UnSubscribe(id, H2);
        DeliverQueuedEvents();
        Assert.Empty(_trace);
        Assert.Empty(Warnings);
        Assert.Same(queued, RedDotFresh.Create());            // freed by the drain

        Events.Fire(id, RedDotFresh.Create());
        Events.UnSubscribe(id, H2);
        // A single match also proves that the event dropped by the drain did not log this line; it
        // comes from firing at an id without handlers.
        Assert.Single(Logged, l => l.Level == TileLegion.Engine.Core.LogLevel.Info && l.Message == $"[EventManager.Fire] Can't find eventId:{id}, eventName:RedDotFresh");
        Assert.Empty(Warnings);
        Assert.Single(Errors, e => e == $"[EventManager.UnSubscribe] Can't find eventId:{id}, eventName:RedDotFresh");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Records_go_back_to_the_pool_after_delivery(bool immediate)
    {
        // The volume is turned into text inside the handler, while the record still holds this
        // event's data. The invariant culture keeps the decimal point.
        Events.Subscribe(OnAudioGroupVolumeChanged.EventId, (_, e) => _trace.Add(((OnAudioGroupVolumeChanged)e).Volume.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var record = OnAudioGroupVolumeChanged.Create(2, 0.5f);
        if (immediate) Events.FireNow(OnAudioGroupVolumeChanged.EventId, record);
        else { Events.Fire(OnAudioGroupVolumeChanged.EventId, record); DeliverQueuedEvents(); }
        Assert.Equal(["0.5"], _trace);
        // Getting the same instance back shows that the record was returned to the pool, on the
        // immediate path as well as the queued one.
        Assert.Same(record, OnAudioGroupVolumeChanged.Create(1, 1f));
    }

    [Fact]
    public void One_handler_under_two_ids_receives_both()
    {
        Events.Subscribe(OnEnterGameEvent.EventId, H2);
        Events.Subscribe(OnExitGameEvent.EventId, H2);
        Events.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        Events.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        Assert.Equal(["h2", "h2"], _trace);
    }
}
