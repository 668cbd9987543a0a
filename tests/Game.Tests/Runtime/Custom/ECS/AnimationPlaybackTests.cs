/*
 * Pins down how ECSAnimationSystemJob advances one unit's clip: its time, pass count, texture row,
 * cross-fade and events. The constructor makes one entity with four buffers, With and Event fill
 * the clip and event tables, and Step runs the job straight on this object's runtime, instance and
 * transform fields. Those fields carry over from one Step to the next, so a test reads as a
 * timeline and the order of its steps matters. Clips and events have to be added before the Step
 * that should see them.
 */
using Native;
using System.Numerics;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

/// <summary>One unit's playback, stepped frame by frame on its own little world.</summary>
public sealed class AnimationPlaybackTests : IDisposable
{
    const int Idle = 23, Attack = 25, Dead = 26, Height = 64;
    /// <summary>
    /// The arguments are id, looping, first row, end row and length in seconds. The end row is
    /// exclusive: rows 0 to 10 stop at row 9.
    /// </summary>
    static readonly EntityAnimationConfigBuffer IdleClip = new(Idle, true, 0, 10, 1f);
    static readonly EntityAnimationConfigBuffer AttackClip = new(Attack, true, 10, 20, 1f);
    static readonly EntityAnimationConfigBuffer DeadClip = new(Dead, false, 20, 30, 0.5f);

    readonly World _world = new();
    readonly Entity _unit;
    /// <summary>
    /// Duration is the cross-fade time, so a step of 0.05 s moves lerpValue by 0.05 / 0.2 = 0.25.
    /// </summary>
    EntityAnimationRuntimeComponentData _runtime = new() { Speed = 1f, Duration = 0.2f };
    /// <summary>
    /// A lerpValue of 1 is a finished fade, so the first clip starts without blending from an older
    /// row.
    /// </summary>
    EntityAnimationInstanceComponentData _instance = new() { scale = 1f, lerpValue = 1f };
    LocalTransform _transform = LocalTransform.FromPosition(new Vector3(3f, 0f, -1f));
    float _modelScale = 1f;

    public AnimationPlaybackTests()
    {
        // Step fetches these four buffers by type, so they must be on the entity before the first
        // frame.
        _unit = _world.CreateEntity();
        _world.AddBuffer<EntityAnimationConfigBuffer>(_unit);
        _world.AddBuffer<EntityAnimationEventConfigBuffer>(_unit);
        _world.AddBuffer<EntityAnimationTriggerEventBuffer>(_unit);
        _world.AddBuffer<EntityAnimationWaitTriggerEventBuffer>(_unit);
    }

    public void Dispose() => _world.Dispose();

    AnimationPlaybackTests With(params EntityAnimationConfigBuffer[] clips)
    {
        foreach (var c in clips) _world.GetBuffer<EntityAnimationConfigBuffer>(_unit).Add(c);
        return this;
    }

    AnimationPlaybackTests Event(int clip, int eventId, float at)
    {
        _world.GetBuffer<EntityAnimationEventConfigBuffer>(_unit).Add(new EntityAnimationEventConfigBuffer { AnimationId = clip, EventId = eventId, NormalizeTriggerTime = at });
        return this;
    }

    /// <summary>One frame; the events it fired.</summary>
    int[] Step(float dt, int height = Height)
    {
        // Runtime and instance go in by ref, which is what keeps time, fade and alpha running from
        // one call to the next.
        ECSAnimationSystemJob.Execute(dt, ref _runtime, ref _instance, _transform, _modelScale, height,
            _world.GetBuffer<EntityAnimationConfigBuffer>(_unit).AsSpan(), _world.GetBuffer<EntityAnimationEventConfigBuffer>(_unit).AsSpan(),
            _world.GetBuffer<EntityAnimationTriggerEventBuffer>(_unit), _world.GetBuffer<EntityAnimationWaitTriggerEventBuffer>(_unit));
        // The tests expect an empty result in the frame after an event, so the trigger buffer must
        // hold one frame's events and not pile up.
        return _world.GetBuffer<EntityAnimationTriggerEventBuffer>(_unit).AsSpan().ToArray().Select(e => e.EventId).ToArray();
    }

    [Fact]
    public void A_looping_clip_at_speed_two_completes_a_pass_every_half_second()
    {
        With(IdleClip);
        // Speed scales the time step: 0.125 s at speed 2 advances the one-second clip by 0.25, so
        // the fourth step completes the first pass.
        _runtime.Speed = 2f;
        var repeats = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            Step(0.125f);
            repeats.Add(_runtime.CurrentRepeatCount);
            // A looping clip wraps to 0 at the end of a pass; a value of 1 would show the last row
            // and upset the event timing.
            Assert.InRange(_runtime.NormalizeTime, 0f, 0.9999f);
        }
        // Nine steps make 2.25 passes: the count rises at steps 4 and 8, and 0.25 of a pass is
        // left over.
        Assert.Equal([0, 0, 0, 1, 1, 1, 1, 2, 2], repeats);
        Assert.Equal(0.25f, _runtime.NormalizeTime);
        Assert.Equal(Idle, _runtime.CurrentAnimationId);
    }

    /// <summary>
    /// The row is first + n * (end - first), held at end - 1 and divided by the height: 10 + 0.5 *
    /// 10 = 15, so 15/64. At n = 1 the sum gives 20, which is held at 19. A height of 0 must give 0
    /// and not a division by zero.
    /// </summary>
    public static TheoryData<string, EntityAnimationConfigBuffer, float, int, float> Rows => new()
    {
        { "half-way through rows 10 to 20", new(1, true, 10, 20, 1f), 0.5f, 64, 15f / 64f },
        { "the end holds the clip's last row", new(1, false, 10, 20, 1f), 1f, 64, 19f / 64f },
        { "past the end of a one-shot clip", new(1, false, 10, 20, 1f), 3f, 64, 19f / 64f },
        { "the first row", new(1, true, 10, 20, 1f), 0f, 64, 10f / 64f },
        { "no clip stays at row 0", EntityAnimationConfigBuffer.Null, 0f, 64, 0f },
        { "no texture stays at row 0", new(1, true, 10, 20, 1f), 0.5f, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_row_follows_the_clip_and_is_clamped(string rule, EntityAnimationConfigBuffer clip, float n, int height, float expected)
        => Assert.True(Math.Abs(ECSAnimationSystemJob.Row(clip, n, height) - expected) < 1e-6f, rule);

    [Fact]
    public void A_switch_cross_fades_from_the_old_row_over_the_fade_time()
    {
        With(IdleClip, AttackClip);
        Step(0.25f);
        Assert.Equal(Idle, _runtime.CurrentAnimationId);
        float idleRow = _instance.uvY;
        Assert.Equal(2.5f / Height, idleRow, 5);
        // A switch is requested through NextAnimationId and taken up by the next Step, which also
        // freezes the old row in lastUVY.
        _runtime.NextAnimationId = Attack;
        Step(0.05f);
        Assert.Equal(AttackClip, _runtime.CurrentConfig);
        Assert.Equal(idleRow, _instance.lastUVY);
        Assert.Equal(0.25f, _instance.lerpValue, 4);
        Step(0.05f); Step(0.05f);
        Assert.True(_instance.lerpValue < 1f);
        Step(0.05f);
        Assert.Equal(1f, _instance.lerpValue, 4);
        // The frame of the switch already counts for the new clip: four steps of 0.05 s are 0.2 of
        // it, so row 10 + 2 = 12, written here as 10.5 + 1.5.
        Assert.Equal(10.5f / Height + 1.5f / Height, _instance.uvY, 4);
    }

    [Fact]
    public void Requesting_the_playing_clip_again_or_an_unknown_one_keeps_it_going()
    {
        With(IdleClip, AttackClip);
        Step(0.25f);
        // A request for the running clip must not restart it, so time goes on from 0.25 to 0.5.
        _runtime.NextAnimationId = Idle;
        Step(0.25f);
        Assert.Equal(0.5f, _runtime.Time, 5);
        // No clip has id 99, so the request is dropped and the idle clip reaches 0.75, row 7.5.
        _runtime.NextAnimationId = 99;
        Step(0.25f);
        Assert.Equal(IdleClip, _runtime.CurrentConfig);
        Assert.Equal(0.75f, _runtime.Time, 5);
        Assert.Equal(7.5f / Height, _instance.uvY, 5);
    }

    [Fact]
    public void A_looping_event_fires_once_per_pass_and_again_for_passes_skipped_in_one_frame()
    {
        With(IdleClip).Event(Idle, 0, 0.5f);
        Assert.Equal([], Step(0.25f));
        Assert.Equal([0], Step(0.25f));
        Assert.Equal([], Step(0.25f));
        Assert.Equal([], Step(0.25f));   // the wrap re-arms the next pass
        Assert.Equal([], Step(0.25f));   // 1.25 s
        // 1.25 s -> 3.55 s: the pass under way ends, one passes whole, and the new one is past its event already
        Assert.Equal([0, 0], Step(2.3f));
        // The event at 3.5 s was passed inside the long frame but is delivered one frame later, at
        // 3.56 s, and then not again in this pass.
        Assert.Equal([0], Step(0.01f));
        Assert.Equal([], Step(0.01f));
    }

    [Fact]
    public void A_one_shot_event_at_the_end_fires_in_the_frame_the_clip_completes_and_only_then()
    {
        // The clip lasts 0.5 s, so the fourth step of 0.125 s lands exactly on its end, where the
        // event sits.
        With(DeadClip).Event(Dead, 2, 1f);
        var fired = Enumerable.Range(0, 8).Select(_ => Step(0.125f).Length).ToArray();
        Assert.Equal([0, 0, 0, 1, 0, 0, 0, 0], fired);
        Assert.Equal(29f / Height, _instance.uvY, 5);
        // The pass count keeps rising although the row is held: eight steps are 1 s, twice the
        // clip's length.
        Assert.Equal(2, _runtime.CurrentRepeatCount);
    }

    [Fact]
    public void A_zero_length_clip_stays_on_its_first_row_without_counting_passes()
    {
        // With a length of 0 the normalized time has to stay 0 instead of dividing by it, so the
        // event at 0.5 is never reached.
        With(new EntityAnimationConfigBuffer(Idle, false, 12, 20, 0f)).Event(Idle, 0, 0.5f);
        for (int i = 0; i < 3; i++) Assert.Equal([], Step(0.1f));
        Assert.Equal(0, _runtime.CurrentRepeatCount);
        Assert.Equal(0f, _runtime.NormalizeTime);
        Assert.Equal(12f / Height, _instance.uvY);
    }

    [Fact]
    public void The_record_carries_the_transform_fades_in_and_lets_the_flash_die_away()
    {
        // a unit without clips keeps the null clip: row 0, no events, but it is still placed and fades in
        _transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        _transform.Scale = 1.5f;
        _modelScale = 0.8f;
        _instance.flashWhite = 1f;
        Assert.Equal([], Step(0.15f));
        Assert.Equal(new Vector3(3f, 0f, -1f), _instance.pos);
        Assert.Equal(1.5f * 0.8f, _instance.scale); // the model's own scale on top of the unit's
        // The turn of -π/2 comes out as the equal positive angle, 2π - π/2 = 1.5π.
        Assert.Equal(1.5f * MathF.PI, _instance.rot.Y, 4);
        // Alpha gains 0.3 and the flash loses half in 0.15 s, so the second such step brings the
        // flash to exactly 0.
        Assert.Equal(0.3f, _instance.Alpha, 5);
        Assert.Equal(0.5f, _instance.flashWhite, 4);
        Assert.Equal(0f, _instance.uvY);
        Step(0.15f);
        Assert.Equal(0f, _instance.flashWhite);
        Assert.Equal(EntityAnimationConfigBuffer.Null, _runtime.CurrentConfig);
    }
}
