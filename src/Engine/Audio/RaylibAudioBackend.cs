using Raylib_cs;

namespace TileLegion.Engine.Audio;

/// <summary>Voices on the raylib device: each voice plays an alias of the clip's sound, so one clip plays on many voices.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public string Name => "raylib";
    public IAudioVoice CreateVoice() => new Voice();

    sealed class Voice : IAudioVoice
    {
        AudioClip? _clip;
        Sound _alias;
        bool _hasAlias, _loop, _started;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            if (!ReferenceEquals(clip, _clip))
            {
                DropAlias();
                _clip = clip;
                if (clip.HasSound)
                {
                    _alias = Raylib.LoadSoundAlias(clip.Sound);
                    _hasAlias = true;
                }
            }
            _loop = loop;
            _started = _hasAlias;
            if (!_hasAlias) return;
            Raylib.SetSoundVolume(_alias, volume);
            Raylib.PlaySound(_alias);
        }

        public void Stop()
        {
            _started = false;
            if (_hasAlias) Raylib.StopSound(_alias);
        }

        public void SetVolume(float volume)
        {
            if (_hasAlias) Raylib.SetSoundVolume(_alias, volume);
        }

        // A looping voice counts as playing from Play to Stop, across the gap between two rounds.
        public bool IsPlaying => _hasAlias && (_loop ? _started : (bool)Raylib.IsSoundPlaying(_alias));

        public void Update()
        {
            if (_loop && _started && _hasAlias && !Raylib.IsSoundPlaying(_alias)) Raylib.PlaySound(_alias);
        }

        public void Release()
        {
            DropAlias();
            _clip = null;
        }

        void DropAlias()
        {
            if (_hasAlias && AudioDevice.IsReady)
            {
                Raylib.StopSound(_alias);
                Raylib.UnloadSoundAlias(_alias);
            }
            _hasAlias = false;
            _started = false;
        }
    }
}
