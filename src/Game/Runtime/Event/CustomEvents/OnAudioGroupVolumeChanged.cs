/*
 * Takes a pooled instance and overwrites both payload values, since the inherited Clear leaves
 * whatever the last use put there.
 */
namespace Native.Event;

/// <summary>An audio group's volume changed.</summary>
public sealed class OnAudioGroupVolumeChanged : GameEventArgs<OnAudioGroupVolumeChanged>
{
    public int Group { get; private set; }
    public float Volume { get; private set; }

    public static OnAudioGroupVolumeChanged Create(int group, float volume)
    {
        var e = Acquire();
        e.Group = group;
        e.Volume = volume;
        return e;
    }
}
