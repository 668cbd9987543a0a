/*
 * Checks the time and allocation figures that the world records per system and exposes as
 * LastStep. One system allocates a known amount, one allocates nothing, and one sleeps inside a
 * group. The world is updated first with monitoring off and then twice with it on.
 */
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Engine.Tests.Ecs;

public sealed class SystemFiguresTests : IDisposable
{
    readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [ManualCreation] public sealed class Allocating : WorldSystem
    {
        /// <summary>
        /// Holding the array in a field keeps the allocation from being optimised away.
        /// </summary>
        public object? Kept;
        protected internal override void OnUpdate() => Kept = new byte[64 * 1024];
    }

    [ManualCreation] public sealed class Quiet : WorldSystem
    {
        public long Sum;
        protected internal override void OnUpdate()
        {
            for (int i = 0; i < 1000; i++) Sum += i;
        }
    }

    [ManualCreation] public sealed class Figures : SystemGroup;
    [ManualCreation, InGroup(typeof(Figures))] public sealed class Member : WorldSystem
    {
        protected internal override void OnUpdate() => Thread.Sleep(2);
    }

    [Fact]
    public void With_monitoring_on_each_system_reports_its_time_and_bytes_so_the_allocating_one_stands_out()
    {
        var allocating = _world.GetSystem<Allocating>();
        var quiet = _world.GetSystem<Quiet>();
        var group = _world.GetSystem<Figures>();
        var member = _world.GetSystem<Member>();
        _world.Update(0.016f);
        Assert.Equal(default, allocating.LastStep); // off by default: nothing is measured

        _world.MonitorPerformance = true;
        _world.Update(0.016f);
        _world.Update(0.016f);
        // The upper bound lies below the 128 KB of two arrays, so figures added up over both
        // monitored updates would fail.
        Assert.InRange(allocating.LastStep.AllocatedBytes, 64 * 1024, 80 * 1024);
        Assert.Equal(0, quiet.LastStep.AllocatedBytes);
        // The member sleeps for 2 ms; asking for only 1 ms leaves room for timer inaccuracy.
        Assert.True(member.LastStep.Time >= TimeSpan.FromMilliseconds(1));
        Assert.True(group.LastStep.Time >= member.LastStep.Time);
        Assert.True(_world.Simulation.LastStep.AllocatedBytes >= allocating.LastStep.AllocatedBytes);
    }
}
