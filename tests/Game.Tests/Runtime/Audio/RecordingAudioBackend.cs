/*
 * Makes no sound; it notes calls so that a test can see what the audio code asked for. Each
 * CreateVoice call adds a new voice to Voices in creation order, and the test reads that voice's
 * last clip, volume and loop flag.
 */
using TileLegion.Engine.Audio;

namespace TileLegion.Game.Tests.Runtime.Audio;

/// <summary>An audio backend that keeps what each voice was told; a voice plays until stopped or <see cref="Voice.Finish"/>ed.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<Voice> Voices = new();
    public string Name => "recording";

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice();
        Voices.Add(voice);
        return voice;
    }

    public sealed class Voice : IAudioVoice
    {
        public AudioClip? Clip;
        public float Volume;
        public bool Loop;
        /// <summary>
        /// Both count calls, not changes of state: Stop on a silent voice still adds one, while
        /// Finish and Release add nothing.
        /// </summary>
        public int Plays, Stops;
        public bool IsPlaying { get; private set; }

        public void Play(AudioClip clip, float volume, bool loop)
        {
            (Clip, Volume, Loop, IsPlaying) = (clip, volume, loop, true);
            Plays++;
        }

        public void Stop()
        {
            IsPlaying = false;
            Stops++;
        }

        public void SetVolume(float volume) => Volume = volume;
        public void Finish() => IsPlaying = false;
        /// <summary>
        /// Does nothing, so no clip runs out by itself, looping or not.
        /// </summary>
        public void Update() { }
        public void Release() => IsPlaying = false;
    }
}
