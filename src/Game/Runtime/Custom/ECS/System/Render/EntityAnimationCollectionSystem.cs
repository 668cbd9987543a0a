using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// Plays the units' baked animations: per unit and frame it advances the clip, switches to the requested one with a
/// cross-fade, fires the clip's events and writes the instance record the unit shader reads.
/// </summary>
[InGroup(typeof(EntityAnimationGroup)), RunsAfter(typeof(EntityHpBarDrawSystem))]
public sealed class EntityAnimationCollectionSystem : WorldSystem
{
    Query _units = null!;

    protected override void OnCreate()
        => _units = Query()
            .WithAll<InstanceData, EntityAnimationConfigComponentData, EntityAnimationRuntimeComponentData, EntityAnimationInstanceComponentData>()
            .WithAll<EntityAnimationConfigBuffer, EntityAnimationEventConfigBuffer, EntityAnimationTriggerEventBuffer, EntityAnimationWaitTriggerEventBuffer>()
            .WithAll<LocalTransform>()
            .Build();

    protected override void OnUpdate() => PendingJob = _units.RunParallel(new ECSAnimationSystemJob { DeltaTime = Time.DeltaTime });
}

/// <summary>One frame of animation playback per unit; touches only the unit's own components and lists.</summary>
public struct ECSAnimationSystemJob : IChunkJob
{
    /// <summary>Fade-in speed: a unit taken from its pool is fully visible after half a second.</summary>
    const float AlphaPerSecond = 2f;
    /// <summary>A full hit flash fades out in 0.3 s.</summary>
    const float FlashFadePerSecond = 3.3333333f;

    public float DeltaTime;

    public readonly void Execute(in ChunkView chunk)
    {
        var runtimes = chunk.GetSpan<EntityAnimationRuntimeComponentData>();
        var instances = chunk.GetSpan<EntityAnimationInstanceComponentData>();
        var transforms = chunk.GetSpan<LocalTransform>();
        var modelScales = chunk.Has<EntityModelScaleComponentData>() ? chunk.GetSpan<EntityModelScaleComponentData>() : default;
        foreach (var row in chunk)
        {
            int r = row.Row;
            var sizes = chunk.GetBuffer<EntityAnimationConfigComponentData>(r);
            float modelScale = modelScales.IsEmpty ? 1f : modelScales[r].Scale;
            Execute(DeltaTime, ref runtimes[r], ref instances[r], transforms[r], modelScale, sizes.Length > 0 ? sizes[0].Height : 0,
                    chunk.GetBuffer<EntityAnimationConfigBuffer>(r).AsSpan(), chunk.GetBuffer<EntityAnimationEventConfigBuffer>(r).AsSpan(),
                    chunk.GetBuffer<EntityAnimationTriggerEventBuffer>(r), chunk.GetBuffer<EntityAnimationWaitTriggerEventBuffer>(r));
        }
    }

    /// <summary>
    /// One unit's frame; <paramref name="modelScale"/> is its template's model scale, <paramref name="textureHeight"/>
    /// the height of its animation texture.
    /// </summary>
    public static void Execute(float dt, ref EntityAnimationRuntimeComponentData runtime, ref EntityAnimationInstanceComponentData instance,
                               in LocalTransform transform, float modelScale, int textureHeight, ReadOnlySpan<EntityAnimationConfigBuffer> clips,
                               ReadOnlySpan<EntityAnimationEventConfigBuffer> events, EntityBuffer<EntityAnimationTriggerEventBuffer> fired,
                               EntityBuffer<EntityAnimationWaitTriggerEventBuffer> waiting)
    {
        instance.Alpha += AlphaPerSecond * dt;

        if (clips.Length > 0 && runtime.CurrentAnimationId != runtime.NextAnimationId && !runtime.Stop)
        {
            runtime.CurrentAnimationId = runtime.NextAnimationId;
            instance.lastUVY = instance.uvY;
            instance.lerpValue = 0f;
            foreach (var clip in clips)
            {
                if (clip.AnimationId != runtime.CurrentAnimationId) continue;
                runtime.NormalizeTime = 0f;
                runtime.Time = 0f;
                runtime.CurrentRepeatCount = 0;
                runtime.CurrentConfig = clip;
                ReigsterWaitEvent(events, waiting, runtime);
                break;
            }
        }
        if (runtime.CurrentConfig == EntityAnimationConfigBuffer.Null && clips.Length > 0)
        {
            runtime.CurrentConfig = clips[0];
            runtime.CurrentAnimationId = runtime.NextAnimationId = clips[0].AnimationId;
            ReigsterWaitEvent(events, waiting, runtime);
        }

        var config = runtime.CurrentConfig;
        int repeatsBefore = runtime.CurrentRepeatCount;
        runtime.Time += dt * (runtime.Stop ? 0f : runtime.Speed);
        // a clip of no length never completes a pass, and stays at its first row
        float n = config.TotalSec > 0f ? runtime.Time / config.TotalSec : 0f;
        runtime.CurrentRepeatCount = config.TotalSec > 0f ? (int)n : 0;
        if (config.AnimationLoop) n -= MathF.Floor(n);
        runtime.NormalizeTime = n;

        instance.uvY = Row(config, n, textureHeight);
        instance.pos = transform.Position;
        instance.rot = EulerAngles.FromQuaternion(transform.Rotation);
        instance.scale = transform.Scale * modelScale;
        instance.lerpValue = runtime.Duration > 0f ? Math.Clamp(instance.lerpValue + dt / runtime.Duration, 0f, 1f) : 1f;
        instance.flashWhite = Math.Clamp(instance.flashWhite - dt * FlashFadePerSecond, 0f, 1f);

        fired.Clear();
        int passes = runtime.CurrentRepeatCount - repeatsBefore;
        float reached = passes == 0 ? runtime.NormalizeTime : 1f;
        for (int i = 0; i < waiting.Length;)
        {
            if (waiting[i].NormalizeTriggerTime <= reached)
            {
                fired.Add(new EntityAnimationTriggerEventBuffer { EventId = waiting[i].EventId });
                waiting.RemoveAt(i);
            }
            else i++;
        }
        if (config.AnimationLoop && passes >= 1)
        {
            // passes this frame skipped from start to end fire all their events too
            for (int k = 1; k < passes; k++)
                foreach (var e in events)
                    if (e.AnimationId == runtime.CurrentAnimationId) fired.Add(new EntityAnimationTriggerEventBuffer { EventId = e.EventId });
            ReigsterWaitEvent(events, waiting, runtime);
        }
    }

    /// <summary>Arms every event of the playing clip, in definition order.</summary>
    public static void ReigsterWaitEvent(ReadOnlySpan<EntityAnimationEventConfigBuffer> eventConfigBuffer,
                                         EntityBuffer<EntityAnimationWaitTriggerEventBuffer> waitEventBuffer,
                                         in EntityAnimationRuntimeComponentData runtime)
    {
        waitEventBuffer.Clear();
        foreach (var e in eventConfigBuffer)
            if (e.AnimationId == runtime.CurrentAnimationId)
                waitEventBuffer.Add(new EntityAnimationWaitTriggerEventBuffer { EventId = e.EventId, NormalizeTriggerTime = e.NormalizeTriggerTime });
    }

    /// <summary>
    /// The row to sample as a fraction of the texture height, held at the clip's last row once a one-shot clip is
    /// through; row 0 for a unit without a clip or without a texture.
    /// </summary>
    public static float Row(in EntityAnimationConfigBuffer clip, float normalizedTime, int textureHeight)
    {
        if (textureHeight <= 0) return 0f;
        float row = (clip.StartLine + normalizedTime * (clip.EndLine - clip.StartLine)) / textureHeight;
        float last = Math.Max(0f, (clip.EndLine - 1) / (float)textureHeight);
        return Math.Clamp(row, 0f, last);
    }
}
