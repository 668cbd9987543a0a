/*
 * Exercises the audio manager against a backend that records voices instead of playing them. The
 * constructor installs that backend, bundles a few short clips and brings up the manager with a
 * limit of three channels per group. A test then requests sounds by group and clip number, steps
 * frames until they play, and compares the manager's groups and channels with the recorded voices.
 * The backend is static state, so Dispose puts a silent one back for whatever runs next.
 */
using System.Numerics;
using Native;
using Native.Audio;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Game.Tests.Runtime.CodeResources;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Audio;

public sealed class AudioManagerTests : ResourceTest
{
    readonly RecordingAudioBackend _backend = new();
    readonly AudioManager _audio;

    public AudioManagerTests()
    {
        // Installed before the manager is initialised and any sound is requested, so that the
        // voices of all sounds are recorded here.
        AudioDevice.Backend = _backend;
        // These five clips are all that the tests can load; 9999 is left out, which the
        // missing-clip test relies on.
        Bundle("Bundles/audios.bundle", [],
            ("Audios/1/1001.wav", WaveBytes.Tone()), ("Audios/2/2001.wav", WaveBytes.Tone()), ("Audios/2/2002.wav", WaveBytes.Tone()),
            ("Audios/2/2003.wav", WaveBytes.Tone()), ("Audios/2/2004.wav", WaveBytes.Tone()));
        ReadCatalogues();
        _audio = (AudioManager)LaunchComponent.Audio;
        ((IManager)_audio).Init();
        // Kept small so that a fourth simultaneous sound in one group already overflows it.
        _audio.MaxAudioChanel = 3;
        _audio.ComponentTs = new GameObject("Audio").Transform;
    }

    static string Clip(int group, int id) => AudioManager.PathOf(group, id);
    int Play(int group, int id, float volume = 1f, bool loop = false) => _audio.PlayAudio(Clip(group, id), group, AudioData.Create2D(loop, volume));
    AudioGroup Group(int n) => _audio.Groups[n];
    /// <summary>
    /// Channels and voices share no key, so they are matched by position: channels sorted by the
    /// instance id of their source against voices in recorded order. This holds as long as each
    /// source has one voice, ids rise with creation and no channel is removed.
    /// </summary>
    RecordingAudioBackend.Voice VoiceOf(AudioGroup.InternalData channel) => _backend.Voices[AllChannels().IndexOf(channel)];
    List<AudioGroup.InternalData> AllChannels() => _audio.Groups.Values.SelectMany(g => g.Channels).OrderBy(c => c.AudioSource.InstanceId).ToList();
    /// <summary>
    /// Throws unless exactly one channel carries the id, so a voice needed after its channel is
    /// taken over must be fetched beforehand.
    /// </summary>
    RecordingAudioBackend.Voice VoiceOfId(int id) => VoiceOf(AllChannels().Single(c => c.ID == id));
    /// <summary>
    /// Gives false for an id that no channel carries yet, which makes it usable as a condition to
    /// wait on.
    /// </summary>
    bool Playing(int id) => AllChannels().Any(c => c.ID == id && c.AudioSource.IsPlaying);

    /// <summary>Frames with the game clock moving, so sounds get distinct start times.</summary>
    void Settle(Func<bool> until)
    {
        Assert.True(FramesUntil(() => { Host.Step(); return until(); }));
    }

    [Fact]
    public void Ids_count_from_zero_across_groups_and_sounds_start_at_a_later_resource_update_even_when_cached()
    {
        // Sound ids are unique over all groups and handed out at the request, before any clip is
        // loaded. The same clip requested twice gets two ids.
        Assert.Equal([0, 1, 2], new[] { Play(1, 1001), Play(2, 2001), Play(1, 1001) });
        Assert.Empty(_backend.Voices);
        Settle(() => _backend.Voices.Count(v => v.IsPlaying) == 3);
        Assert.Equal(["AudioGroup:1", "AudioGroup:2"], _audio.ComponentTs!.Children.Select(c => c.GameObject.Name).Order());

        int cached = Play(2, 2001);
        Assert.Equal(3, cached);
        Assert.Equal(3, _backend.Voices.Count);
        // A single update, not a wait over several frames, shows that a cached clip starts at the
        // very next one.
        Manager.OnUpdate(1f / 60f);
        Assert.True(Playing(cached));
        Assert.Equal("Audio:" + cached, AllChannels().Single(c => c.ID == cached).AudioSource.GameObject.Name);
    }

    [Fact]
    public void A_full_group_takes_over_the_channel_whose_sound_started_first()
    {
        foreach (var id in new[] { 2001, 2002, 2003 })
        {
            int n = Play(2, id);
            // Waiting for each sound before requesting the next gives them different start times,
            // so which one started first is beyond doubt.
            Settle(() => Playing(n));
        }
        // Fetched now, because id 0 disappears from the channels once the fourth sound takes over.
        var firstVoice = VoiceOfId(0);

        int fourth = Play(2, 2004);
        Settle(() => Playing(fourth));

        Assert.Equal(3, Group(2).Channels.Count);
        Assert.Equal(1, firstVoice.Stops);
        Assert.Same(firstVoice, VoiceOfId(fourth));
        Assert.EndsWith("2004.wav", firstVoice.Clip!.AssetPath);
        Assert.False(Group(2).HasAudio(0));
        Assert.True(Group(2).HasAudio(fourth));
        // The channel's object is renamed with its new sound: Audio:0 has become Audio:3, and no
        // fourth object was added.
        Assert.Equal(["Audio:1", "Audio:2", "Audio:3"], Group(2).Transform.Children.Select(c => c.GameObject.Name).Order());

        // A stale id must not stop the sound that now occupies its old channel; the current id
        // must.
        _audio.StopAudio(0);   // its channel plays sound 3 now
        Assert.True(firstVoice.IsPlaying);
        _audio.StopAudio(fourth);
        Assert.False(firstVoice.IsPlaying);
    }

    [Fact]
    public void A_finished_channel_is_reused_before_a_new_one_is_made()
    {
        int first = Play(2, 2001);
        Settle(() => Playing(first));
        // Ends the sound without a stop request, as when a clip has played to its end. The group
        // is still below its limit of three, so a second channel would have been allowed.
        VoiceOfId(first).Finish();

        int second = Play(2, 2002);
        Settle(() => Playing(second));

        var channel = Assert.Single(Group(2).Channels);
        Assert.Equal(second, channel.ID);
        Assert.Single(_backend.Voices);
        Assert.Equal("Audio:" + second, channel.AudioSource.GameObject.Name);
    }

    [Fact]
    public void A_group_volume_change_reaches_its_sounds_at_the_next_event_delivery_only()
    {
        int music = Play(1, 1001, 0.8f);
        int effect = Play(2, 2001, 0.8f);
        Settle(() => Playing(music) && Playing(effect));

        _audio.SetAudioGroupVolume(2, 0.5f);
        // Group 7 does not exist yet, so this setting is not remembered: once created below, the
        // group starts at 1.
        _audio.SetAudioGroupVolume(7, 0.1f);
        Assert.Equal(0.8f, VoiceOfId(effect).Volume, 4);
        DeliverQueuedEvents();

        // A voice plays at its own volume times that of its group: 0.8 x 0.5 = 0.4. The music in
        // group 1 stays at 0.8 x 1.
        Assert.Equal(0.4f, VoiceOfId(effect).Volume, 4);
        Assert.Equal(0.8f, VoiceOfId(music).Volume, 4);
        // Asking for a group that does not exist gives 0 and does not throw.
        Assert.Equal((1f, 0.5f, 0f), (_audio.GetAudioGroupVolume(1), _audio.GetAudioGroupVolume(2), _audio.GetAudioGroupVolume(99)));
        _audio.CreateGroup(7);
        Assert.Equal(1f, _audio.GetAudioGroupVolume(7));

        int later = Play(2, 2002, 0.6f);
        Settle(() => Playing(later));
        // Sounds started after the change take the group volume from the outset: 0.6 x 0.5 = 0.3.
        Assert.Equal(0.3f, VoiceOfId(later).Volume, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_a_sound_whose_clip_has_not_arrived_cancels_it(bool loop)
    {
        int cancelled = Play(2, 2001, loop: loop);
        // No frame has run since the request, so there is no channel to stop yet and the pending
        // request itself has to be cancelled.
        _audio.StopAudio(cancelled);
        int other = Play(2, 2002);
        Settle(() => Playing(other));
        // Further frames give a late clip the chance to start the cancelled sound wrongly; without
        // them the check could pass too early.
        for (int i = 0; i < 5; i++) Frame();

        Assert.DoesNotContain(AllChannels(), c => c.ID == cancelled);
        Assert.Single(_backend.Voices);
    }

    [Fact]
    public void A_long_session_of_sounds_leaves_nothing_behind_and_a_playing_one_still_stops_by_its_id()
    {
        // a battle plays thousands of short sounds: once their clips answered, none may stay in the books
        for (int round = 0; round < 50; round++)
        {
            // Cycles through the four clips of group 2, so round 5 plays 2002. From round 4 on,
            // each clip has been loaded before.
            int id = Play(2, 2001 + round % 4);
            Settle(() => Playing(id));
            VoiceOfId(id).Finish();
        }
        Assert.Equal(0, _audio.RequestsInFlight);

        int looping = Play(1, 1001, loop: true);
        int other = Play(2, 2002);
        Settle(() => Playing(looping) && Playing(other));
        _audio.StopAudio(looping);
        Assert.False(Playing(looping));
        Assert.True(Playing(other));
        // Stopping a sound that already plays must not leave a cancellation entry behind either.
        Assert.Equal(0, _audio.RequestsInFlight);
    }

    [Fact]
    public void A_missing_clip_is_logged_without_throwing_and_uses_up_its_id()
    {
        int missing = _audio.PlayAudio(Clip(2, 9999), 2, AudioData.Create2D(false, 1f));
        // The error is expected by the time PlayAudio returns, with no frame in between.
        Assert.Contains(Errors, e => e == "加载" + Clip(2, 9999) + "失败");
        _audio.StopAudio(missing);
        // The failed request consumed its id, and stopping that id beforehand neither throws nor
        // affects the next sound.
        Assert.Equal(missing + 1, Play(2, 2001));
        Settle(() => _backend.Voices.Count == 1);
        Assert.Single(AllChannels());
    }

    [Fact]
    public void A_channel_limit_below_one_still_leaves_one_channel_to_take_over()
    {
        _audio.MaxAudioChanel = 0;
        int a = Play(2, 2001);
        Settle(() => Playing(a));
        // The first sound is still playing here, so the second can start only by taking over its
        // channel.
        int b = Play(2, 2002);
        Settle(() => Playing(b));
        Assert.Single(Group(2).Channels);
    }

    [Fact]
    public void Spatial_settings_of_3d_sounds_land_on_the_source()
    {
        int id = _audio.PlayAudio(Clip(2, 2001), 2, AudioData.Create3D(true, 0.5f, new Vector3(3, 0, 4), 2f, 40f));
        Settle(() => Playing(id));
        var source = AllChannels().Single(c => c.ID == id).AudioSource;
        // Blend 1, spread 360 and linear rolloff come from the manager's handling of 3D sounds;
        // the distances 2 and 40 are the ones passed in.
        Assert.Equal((1f, 360f, 2f, 40f, AudioRolloffMode.Linear), (source.SpatialBlend, source.Spread, source.MinDistance, source.MaxDistance, source.RolloffMode));
        Assert.Equal(new Vector3(3, 0, 4), source.Transform.Position);
        Assert.True(VoiceOfId(id).Loop);
    }

    public override void Dispose()
    {
        AudioDevice.Backend = new SilentAudioBackend();
        base.Dispose();
    }
}
