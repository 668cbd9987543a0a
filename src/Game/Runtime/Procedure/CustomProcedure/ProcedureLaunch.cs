using Native.Event;
using Native.FSM;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;

namespace Native.Procedure.CustomProcedure;

/// <summary>
/// Reads the two asset catalogues and the save file, then fixes the interface language. Each of the three parts has a
/// flag of its own, so a part reported twice (a late answer to an earlier request) never stands in for one still missing.
/// </summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    bool _assetInfoDone, _resourceInfoDone, _settingDone;

    /// <summary>Longest the launch runs its frames unpaced, should it never reach the loading screen's full bar.</summary>
    static readonly TimeSpan LaunchFramesLimit = TimeSpan.FromSeconds(5);

    static readonly (int Number, string Code, LanguageType Language)[] Languages =
    [
        (1, "zh", LanguageType.ZH), (2, "en", LanguageType.EN), (3, "zh-TW", LanguageType.ZH_TW), (4, "es", LanguageType.ES), (5, "pt", LanguageType.PT),
    ];

    public override void OnEnter(IFSM fsm)
    {
        base.OnEnter(fsm);
        // Most frames of the launch only notice that a load on a worker has finished: they follow each other without
        // waiting for the frame rate until the loading bar is full, so the launch costs its work and not its frame count.
        Time.UnpaceFrames(LaunchFramesLimit);
        // The loading screen and the tutorial overlay open and the effects load a few frames from now: their pictures
        // are decoded meanwhile.
        if (StartupWarmUp.LaunchAssets is { } assets) AssetLibrary.Prefetch(assets);
        GameObject.Find("StaticUI")?.SetActive(true);
        _assetInfoDone = _resourceInfoDone = _settingDone = false;
        LaunchComponent.Event.Subscribe(LoadAssetInfoTXTDone.EventId, OnLoadAssetInfoTxtDone);
        LaunchComponent.Event.Subscribe(LoadResourceInfoTXTDone.EventId, OnLoadResourceInfoTxtDone);
        LaunchComponent.Event.Subscribe(Native.Event.OnReadSettingDone.EventId, OnReadSettingDone);
        LaunchComponent.Resource.UpdateAssetInfoAndResouceInfo();
        LaunchComponent.Setting.ReadSync();
    }

    public override void OnUpdate(IFSM fsm, float elpaseSecond)
    {
        if (_assetInfoDone && _resourceInfoDone && _settingDone) fsm.ChangeState<ProcedureCheckAssets>();
    }

    public override void OnExit(IFSM fsm)
    {
        base.OnExit(fsm);
        LaunchComponent.Event.UnSubscribe(LoadAssetInfoTXTDone.EventId, OnLoadAssetInfoTxtDone);
        LaunchComponent.Event.UnSubscribe(LoadResourceInfoTXTDone.EventId, OnLoadResourceInfoTxtDone);
        LaunchComponent.Event.UnSubscribe(Native.Event.OnReadSettingDone.EventId, OnReadSettingDone);
    }

    void OnLoadAssetInfoTxtDone(object? sender, EventArgsBase e)
    {
        _assetInfoDone = true;
        if (_resourceInfoDone) StartupClock.Mark("catalogues");
    }

    void OnLoadResourceInfoTxtDone(object? sender, EventArgsBase e)
    {
        _resourceInfoDone = true;
        if (_assetInfoDone) StartupClock.Mark("catalogues");
    }

    void OnReadSettingDone(object? sender, EventArgsBase e)
    {
        if (_settingDone) return;
        _settingDone = true;
        var setting = LaunchComponent.Setting;
        string code;
        if (setting.GetBool("AutoSetLanguage", true)) code = SdkBridge.Instance.GetLangCode();
        else
        {
            int n = setting.GetInt("Language", 1);
            code = Array.Find(Languages, l => l.Number == n).Code ?? "en";
            if (Array.FindIndex(Languages, l => l.Number == n) < 0) Log.Warning($"[ProcedureLaunch] the saved language {n} is unknown; using English");
        }
        Log.Info("[SDK] Language:" + code);
        var language = Array.Find(Languages, l => l.Code == code);
        var chosen = language.Code == null ? LanguageType.EN : language.Language;
        ConfigManager.Instance.CurrentLanguageType = chosen;
        setting.SetInt("Language", (int)chosen);
        setting.SetBool("AutoSetLanguage", false);
        setting.SaveSync(false);
        StartupClock.Mark("save");
    }
}
