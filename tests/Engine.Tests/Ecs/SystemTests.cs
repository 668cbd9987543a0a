/*
 * Covers how a world creates, orders, runs and destroys its systems, and how it deals with cycles
 * and exceptions. The nested systems write their hooks to the static Trace, and the tests compare
 * that list with the expected sequence. Systems marked ManualCreation enter a world here through
 * GetSystem, so the order of those calls is the insertion order that sorting starts from.
 */
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

public sealed class SystemTests : IDisposable
{
    readonly World _world = new();
    /// <summary>
    /// Static because the world creates the systems, which hold no reference to the test. xUnit
    /// builds a new instance of the class per test, so the constructor empties the list each time.
    /// </summary>
    public static readonly List<string> Trace = new();

    public SystemTests() => Trace.Clear();
    public void Dispose() => _world.Dispose();

    public abstract class Traced : WorldSystem
    {
        /// <summary>
        /// Create and destroy entries contain a space while update entries are the bare type name;
        /// Updates tells them apart by that.
        /// </summary>
        protected internal override void OnCreate() => Trace.Add($"create {GetType().Name}");
        protected internal override void OnUpdate() => Trace.Add(GetType().Name);
        protected internal override void OnDestroy() => Trace.Add($"destroy {GetType().Name}");
    }

    // Added as A, B, C, D; the relations ask for D before A and C after D and B.
    [ManualCreation, RunsAfter(typeof(D)), RunsAfter(typeof(B))] public sealed class C : Traced;
    [ManualCreation] public sealed class A : Traced;
    [ManualCreation] public sealed class B : Traced;
    [ManualCreation, RunsBefore(typeof(A))] public sealed class D : Traced;
    [ManualCreation, InGroup(typeof(SimulationGroup), First = true)] public sealed class First : Traced;

    // A cycle: X before Y, Y before Z, Z before X.
    [ManualCreation, InGroup(typeof(LoopGroup)), RunsBefore(typeof(Y))] public sealed class X : Traced;
    [ManualCreation, InGroup(typeof(LoopGroup)), RunsBefore(typeof(Z))] public sealed class Y : Traced;
    [ManualCreation, InGroup(typeof(LoopGroup)), RunsBefore(typeof(X))] public sealed class Z : Traced;
    [ManualCreation] public sealed class LoopGroup : SystemGroup;

    [ManualCreation] public sealed class Outer : SystemGroup;
    [ManualCreation, InGroup(typeof(Outer))] public sealed class Inner : SystemGroup;
    [ManualCreation, InGroup(typeof(Inner))] public sealed class Deep : Traced;
    [ManualCreation, InGroup(typeof(Outer))] public sealed class Shallow : Traced;

    [ManualCreation] public sealed class Thrower : Traced
    {
        protected internal override void OnUpdate()
        {
            // Runs first so that the name is in Trace before the exception leaves the method.
            base.OnUpdate();
            throw new InvalidOperationException("boom");
        }
    }

    static List<string> Updates() => Trace.Where(t => !t.Contains(' ')).ToList();

    /// <summary>
    /// The expected order follows from repeatedly taking the earliest added system whose
    /// predecessors have all run. For "C B A D", C waits for D and B, so B goes first; A still
    /// waits for D, so D is next; then C comes before A, giving B D C A.
    /// </summary>
    [Theory]
    [InlineData("A B C D", "B D A C")]
    [InlineData("C B A D", "B D C A")]
    [InlineData("D C B A", "D B C A")]
    [InlineData("B A D C First", "First B D A C")]
    public void Relations_decide_the_order_and_insertion_order_breaks_ties(string added, string expected)
    {
        foreach (var name in added.Split(' ')) _world.GetSystem(typeof(SystemTests).GetNestedType(name)!);

        // SortSystems returns the problems it found, so an empty result means that the relations
        // hold no cycle.
        Assert.Empty(_world.SortSystems());
        _world.Update(0.02f);

        Assert.Equal(expected.Split(' '), Updates());
    }

    [Fact]
    public void A_cycle_is_reported_at_start_up_and_the_loop_still_runs_every_member()
    {
        _world.GetSystem<X>();
        _world.GetSystem<Y>();
        _world.GetSystem<Z>();
        var errors = new List<string>();

        IReadOnlyList<string> reported;
        // Errors are gathered only while sorting, so the cycle has to be logged there and not
        // first during the update.
        using (Log.Listen(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); }))
            reported = _world.SortSystems();
        _world.Update(0.02f);

        var cycle = Assert.Single(reported);
        Assert.Contains("X -> Y -> Z -> X", cycle);
        Assert.Contains(errors, e => e.Contains("X -> Y -> Z -> X"));
        // For this cycle the members run in the order in which they were added.
        Assert.Equal(["X", "Y", "Z"], Updates());
    }

    [Theory]
    [InlineData(true, true, true, "Deep Shallow")]
    [InlineData(false, true, true, "")]
    [InlineData(true, false, true, "Shallow")]
    [InlineData(true, true, false, "Shallow")]
    public void A_disabled_group_or_system_skips_everything_inside_it(bool outer, bool inner, bool deep, string expected)
    {
        // Asking for Deep also brings in its groups Inner and Outer, which is why FindSystem can
        // return them below.
        _world.GetSystem<Deep>();
        _world.GetSystem<Shallow>();
        _world.FindSystem<Outer>()!.Enabled = outer;
        _world.FindSystem<Inner>()!.Enabled = inner;
        _world.FindSystem<Deep>()!.Enabled = deep;

        _world.Update(0.02f);

        // Dropping empty entries turns the expected "" into an empty list instead of a list with
        // one empty name.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), Updates());
    }

    [Fact]
    public void A_throwing_system_is_logged_and_the_next_system_still_runs()
    {
        _world.GetSystem<Thrower>();
        _world.GetSystem<A>();
        var errors = new List<string>();

        using (Log.Listen(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); }))
        {
            _world.Update(0.02f);
            _world.Update(0.02f);
        }

        // The failing system is not switched off: it runs again in the second update and logs one
        // error each time.
        Assert.Equal(["Thrower", "A", "Thrower", "A"], Updates());
        Assert.Equal(2, errors.Count(e => e.Contains("Thrower.OnUpdate") && e.Contains("boom")));
    }

    [Fact]
    public void Hooks_run_once_each_and_destroy_runs_in_reverse_creation_order()
    {
        var a = _world.GetSystem<A>();
        // The second request returns the existing instance, so "create A" must appear only once in
        // the trace.
        Assert.Same(a, _world.GetSystem<A>());
        _world.GetSystem<B>();

        // The test class disposes the world again when the test ends, so World.Dispose has to
        // accept a second call.
        _world.Dispose();

        Assert.Equal(["create A", "create B", "destroy B", "destroy A"], Trace.Where(t => t.EndsWith(" A") || t.EndsWith(" B")));
    }

    [Fact]
    public void World_time_accumulates_the_frame_times()
    {
        _world.Update(0.25f);
        _world.Update(0f);
        _world.Update(0.5f);

        Assert.Equal(0.5f, _world.Time.DeltaTime);
        // DeltaTime holds only the last frame, while ElapsedTime is the sum 0.25 + 0 + 0.5; a
        // frame of zero length is accepted.
        Assert.Equal(0.75, _world.Time.ElapsedTime, 6);
    }
}
