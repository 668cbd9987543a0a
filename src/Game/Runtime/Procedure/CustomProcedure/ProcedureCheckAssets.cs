using cfg;
using Native.Event;
using Native.FSM;
using Native.Procedure;
using Native.Resource;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;

namespace Native.Procedure.CustomProcedure;

/// <summary>Loads the configuration tables, then creates the audio groups with the saved volumes.</summary>
public sealed class ProcedureCheckAssets : ProcedureBase
{
    bool _copyAssetDone;
    bool _startLoadConfig;
    ConfigLoader? _loader;
    bool _failureShown;

    public override void OnEnter(IFSM fsm)
    {
        base.OnEnter(fsm);
        LaunchComponent.Event.Subscribe(CopyAssetToPersistenceDone.EventId, OnCopyAssetToPersistenceDone);
        _copyAssetDone = LaunchComponent.Resource.CheckAssetsNeedCopyToPersistencePath();
        if (_copyAssetDone) OpenBundlesAhead();
    }

    /// <summary>
    /// The table texts are asked for on the next frame, and the loading screen's loads come two procedures from now:
    /// their bundles open meanwhile, so that those loads start at once rather than first waiting frames for them. (Not
    /// while the assets are still being copied: the bundles open from where they are copied to.)
    /// </summary>
    static void OpenBundlesAhead()
    {
        LaunchComponent.Resource.OpenBundlesOf(Tables.FileNames.Select(Exl.AssetPathOf));
        if (StartupWarmUp.LaunchLoads is { } loads) LaunchComponent.Resource.OpenBundlesOf(loads);
    }

    public override void OnUpdate(IFSM fsm, float elpaseSecond)
    {
        if (!_copyAssetDone) return;
        if (!_startLoadConfig)
        {
            _startLoadConfig = true;
            StartLoadConfig();
            return;
        }
        var state = _loader!.Update();
        if (state == ConfigLoadState.Failed)
        {
            // A broken table stops start-up here; the player sees why instead of a frozen screen.
            if (!_failureShown) StartupErrorOverlay.Show("The game's data tables could not be loaded.\n" + _loader.Error, "The game's files are damaged or incomplete. Reinstall the game.");
            _failureShown = true;
            return;
        }
        if (state != ConfigLoadState.Done) return;
        StartupClock.Mark("tables");

        var audio = LaunchComponent.Audio;
        foreach (var row in Exl.TB.TbAudioConfig.DataList) audio.CreateGroup(row.AudioGroup);
        float fx = Volume("FXAudio");
        float music = Volume("MusiceAudio");
        audio.SetAudioGroupVolume(1, music);
        audio.SetAudioGroupVolume(2, fx * 0.95f);
        audio.SetAudioGroupVolume(3, fx * 0.02f);
        audio.SetAudioGroupVolume(4, fx * 0.02f);
        audio.SetAudioGroupVolume(5, fx);
        StartupClock.Mark("audio");
        // (In case the read-ahead had no list for that when this procedure began.)
        LaunchComponent.Resource.OpenBundlesOf(ProcedureLoadPreAsset.AssetPaths(Exl.TB));
        fsm.ChangeState<ProcedureInitManager>();
    }

    public override void OnExit(IFSM fsm)
    {
        base.OnExit(fsm);
        LaunchComponent.Event.UnSubscribe(CopyAssetToPersistenceDone.EventId, OnCopyAssetToPersistenceDone);
    }

    /// <summary>A saved volume, brought into 0 to 1 (and stored so) when the save holds one outside it.</summary>
    static float Volume(string key)
    {
        var setting = LaunchComponent.Setting;
        float saved = setting.GetFloat(key, 1);
        float kept = float.IsNaN(saved) ? 1 : Math.Clamp(saved, 0, 1);
        if (kept == saved) return saved;
        TileLegion.Engine.Core.Log.Warning($"[ProcedureCheckAssets] the saved volume {key} {saved.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 0 to 1; using {kept.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        setting.SetFloat(key, kept);
        return kept;
    }

    void OnCopyAssetToPersistenceDone(object? sender, EventArgsBase e)
    {
        _copyAssetDone = true;
        OpenBundlesAhead();
    }

    void StartLoadConfig()
    {
        _loader = ConfigLoader.ThroughResources();
        _loader.Start();
    }
}
