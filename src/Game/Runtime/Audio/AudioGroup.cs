/*
 * Plays loaded clips on a limited set of sound sources that share one group volume. PlayAudio
 * first reuses a channel whose source is not playing; at the limit it takes over the channel
 * started longest ago, and below it adds a new one. Each route ends in Play, which copies the
 * channel's AudioData to its source. Create subscribes the group to the volume event, the way
 * Volume changes later.
 */
using Native.Event;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;

namespace Native.Audio;

/// <summary>One numbered group: its volume and its channels (sound sources), at most the manager's channel limit.</summary>
public sealed class AudioGroup : IAudioGroup, IReference
{
    /// <summary>One channel: the source and what it plays or last played.</summary>
    public sealed class InternalData : IReference
    {
        public AudioData? AudioData;
        public AudioSource AudioSource = null!;
        public AudioClip? Clip;
        public int ID;
        public float Time;

        public static InternalData Create(int id, AudioData data, AudioSource source, AudioClip clip)
        {
            var channel = ReferencePool.Acquire<InternalData>();
            channel.ID = id;
            channel.AudioData = data;
            channel.AudioSource = source;
            channel.Clip = clip;
            return channel;
        }

        public void Clear()
        {
            // The channel owns its AudioData, so returning the channel to the pool returns the
            // data too; the reference is then dropped so it can't be released twice.
            if (AudioData != null) ReferencePool.Release(AudioData, true);
            AudioData = null;
        }
    }

    List<InternalData> _channels = new();
    AudioManager _manager = null!;

    public int GroupID { get; private set; }
    public float Volume { get; private set; } = 1f;
    public Transform Transform { get; private set; } = null!;
    public IReadOnlyList<InternalData> Channels => _channels;

    public static AudioGroup Create(int groupId, Transform transform, AudioManager manager)
    {
        var group = ReferencePool.Acquire<AudioGroup>();
        group.GroupID = groupId;
        group.Transform = transform;
        group._manager = manager;
        group.Volume = 1f;
        group._channels = new List<InternalData>();
        LaunchComponent.Event.Subscribe(OnAudioGroupVolumeChanged.EventId, group.OnVolumeChanged);
        return group;
    }

    public void Clear() { }

    /// <summary>
    /// Also true for a sound that has finished, until another sound takes its channel and
    /// overwrites the id.
    /// </summary>
    public bool HasAudio(int id) => _channels.Exists(c => c.ID == id);

    public void PlayAudio(int id, AudioData data, AudioClip clip)
    {
        foreach (var channel in _channels)
            if (!channel.AudioSource.IsPlaying)
            {
                Take(channel, id, data, clip);
                return;
            }
        if (_channels.Count >= _manager.MaxAudioChanel)
        {
            // Sorts by start time, oldest first: channels started at 3, 1 and 2 become 1, 2, 3,
            // and the one started at 1 is stopped. The manager's limit is at least 1, so a full
            // group has a first channel.
            _channels = _channels.OrderBy(c => c.Time).ToList();
            var oldest = _channels[0];
            oldest.AudioSource.Stop();
            Take(oldest, id, data, clip);
            return;
        }
        var go = new GameObject("Audio:" + id);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        var created = InternalData.Create(id, data, source, clip);
        // Create does not set the start time, and the takeover order depends on it.
        created.Time = (float)TileLegion.Engine.Core.Time.TimeSinceStart;
        _channels.Add(created);
        Play(created);
    }

    void Take(InternalData channel, int id, AudioData data, AudioClip clip)
    {
        // The previous sound's data goes back to the pool only now. If the same object is handed
        // in again it must not be released, or the pool could give it out while this channel uses
        // it.
        if (channel.AudioData != null && !ReferenceEquals(channel.AudioData, data)) ReferencePool.Release(channel.AudioData, true);
        channel.AudioData = data;
        channel.ID = id;
        channel.Time = (float)TileLegion.Engine.Core.Time.TimeSinceStart;
        channel.Clip = clip;
        channel.AudioSource.GameObject.Name = "Audio:" + id;
        Play(channel);
    }

    void Play(InternalData channel)
    {
        var data = channel.AudioData!;
        var source = channel.AudioSource;
        source.Clip = channel.Clip;
        source.Loop = data.Loop;
        // The sound's own volume is scaled by the group's: 0.5 in a group at 0.4 plays at 0.2.
        source.Volume = data.Volume * Volume;
        source.SpatialBlend = data.Audio2D ? 0f : 1f;
        if (!data.Audio2D)
        {
            source.Transform.Position = data.Pos;
            source.RolloffMode = data.RolloffMode;
            source.MinDistance = data.MinDistance;
            source.MaxDistance = data.MaxDistance;
            source.Spread = 360f;
            if (data.RolloffMode == AudioRolloffMode.Custom) source.CustomRolloff = data.Curve ?? [];
        }
        source.Play();
    }

    /// <summary>
    /// Stops the source but leaves the channel in the list with its id and data, ready for a later
    /// PlayAudio to take. An unknown id does nothing.
    /// </summary>
    public void StopAudio(int id)
    {
        foreach (var channel in _channels)
            if (channel.ID == id)
            {
                channel.AudioSource.Stop();
                return;
            }
    }

    void OnVolumeChanged(object? sender, EventArgsBase e)
    {
        // Each group's handler is subscribed to the same event id, so a change meant for another
        // group is ignored here.
        if (e is not OnAudioGroupVolumeChanged change || change.Group != GroupID) return;
        Volume = change.Volume;
        // Recomputed from the sound's own volume, not from the source's current one, so repeated
        // changes don't multiply up: 0.5 goes to 0.2 at group volume 0.4 and back to 0.5 at 1.
        foreach (var channel in _channels) channel.AudioSource.Volume = (channel.AudioData?.Volume ?? 1f) * Volume;
    }
}
