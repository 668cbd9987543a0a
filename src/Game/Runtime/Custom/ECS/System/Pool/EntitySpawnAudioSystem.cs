using Native.Audio;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Plays the spawn and attack sounds queued this frame, in order, flat (their position is not used).</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityBuffClearSystem))]
public sealed class EntitySpawnAudioSystem : WorldSystem
{
    /// <summary>Where the sounds go; the game's audio manager unless a test gives another.</summary>
    public Action<int> Play { get; set; } = static id => LaunchComponent.Audio?.PlayAudio(id, false);

    protected override void OnUpdate()
    {
        if (!World.HasSingleton<EntityMultiplyThreadBufferCacheComponentData>()) return;
        var sounds = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>().SpawnAudioIds;
        foreach (var sound in sounds.AsSpan()) Play(sound.AudioId);
        sounds.Clear();
    }
}
