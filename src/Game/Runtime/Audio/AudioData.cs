/*
 * Carries the play settings of one sound from the caller to an audio channel. Instances come from
 * a pool, so field initialisers apply only to a newly constructed object and the factories must
 * assign what a reused one may still hold. AudioGroup reads the position, distance and roll-off
 * fields only when Audio2D is false, which is why Create2D leaves them alone.
 */
using System.Numerics;
using TileLegion.Engine.Audio;

namespace Native.Audio;

/// <summary>Play parameters of one sound; pooled. Once handed to the audio manager it belongs to the audio system.</summary>
public sealed class AudioData : IReference
{
    public bool Loop;
    public float Volume = 1f;
    public float MinDistance;
    public float MaxDistance = 500f;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Linear;
    /// <summary>Custom roll-off as (distance, volume) pairs.</summary>
    public float[]? Curve;
    public bool Audio2D = true;
    public Vector3 Pos;

    public static AudioData Create2D(bool loop, float volume)
    {
        var data = ReferencePool.Acquire<AudioData>();
        data.Loop = loop;
        data.Volume = volume;
        data.Audio2D = true;
        return data;
    }

    public static AudioData Create3D(bool loop, float volume, Vector3 position, float min, float max) =>
        Make3D(loop, volume, position, AudioRolloffMode.Linear, null, min, max);

    public static AudioData Create3D(bool loop, float volume, Vector3 position, float[] curve) =>
        Make3D(loop, volume, position, AudioRolloffMode.Custom, curve, 0f, 500f);

    /// <summary>
    /// Sets every field, so nothing from an earlier use of the pooled object survives in a 3D
    /// sound.
    /// </summary>
    static AudioData Make3D(bool loop, float volume, Vector3 position, AudioRolloffMode mode, float[]? curve, float min, float max)
    {
        var data = ReferencePool.Acquire<AudioData>();
        data.Loop = loop;
        data.Volume = volume;
        data.Audio2D = false;
        data.RolloffMode = mode;
        data.Curve = curve;
        data.MinDistance = min;
        data.MaxDistance = max;
        data.Pos = position;
        return data;
    }

    /// <summary>
    /// Drops the array so that a pooled object does not keep it alive.
    /// </summary>
    public void Clear() => Curve = null;
}
