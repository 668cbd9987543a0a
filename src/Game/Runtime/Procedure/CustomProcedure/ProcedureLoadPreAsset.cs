using System.Diagnostics;
using cfg;
using Native.Audio;
using Native.Event;
using Native.FSM;
using Native.Resource;
using Native.UI;
using TileLegion.Engine.Core;

namespace Native.Procedure.CustomProcedure;

/// <summary>Shows the loading screen and the tutorial overlay, preloads every sound and the explosion effect, then enters the main menu.</summary>
public sealed class ProcedureLoadPreAsset : ProcedureBase
{
    const long CompletionPauseMs = 500;

    /// <summary>How long the menu may take to open before frames are paced again without it (it paces them once it is shown).</summary>
    static readonly TimeSpan MenuOpeningLimit = TimeSpan.FromSeconds(1);

    readonly Queue<string> _needLoadAssets = new();
    int _loadCount;
    int _loadDoneCount;
    int _gameGuideSerilizeId = -1;
    IFSM? _fsm;
    long _completedAt = -1;
    LoadAssetCallback? _loaded;

    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        _fsm = fsm;
        _loaded = new LoadAssetCallback((_, _, _, _) => _loadDoneCount++, (_, _, _) => _loadDoneCount++);
        LoadAudios();
        LoadEffects();
        _loadCount = _needLoadAssets.Count;
        var progress = ProgressData.Instance;
        progress.SetProgress(0);
        progress.CompleteAction = OnComplete;
        _loadCount += 1;
        progress.OpenAction = OnOpen;
        ComponentExtension.OpenRequiredUIForm(LaunchComponent.UI, UIFormId.ProgressUIForm, progress);
    }

    public override void OnUpdate(IFSM fsm, float elpaseSecond)
    {
        ProgressData.Instance.SetProgress(_loadCount == 0 ? 1f : (float)_loadDoneCount / _loadCount);
        // The half-second pause after the bar fills counts real time, so it passes even while the game is paused.
        if (_completedAt < 0) return;
        double left = CompletionPauseMs - Stopwatch.GetElapsedTime(_completedAt).TotalMilliseconds;
        if (left <= 0)
        {
            _completedAt = -1;
            ProgressData.Instance.CompleteAction = null;
            _fsm!.ChangeState<ProcedureMain>();
        }
        else if (left < 2 * 1000.0 / Math.Max(1, Time.TargetFrameRate))
        {
            // The pause ends between two paced frames, and the menu opens over two frames: from the last frame period
            // of the pause until the menu is on the screen, frames follow each other at once rather than a frame
            // period apart. (Two periods, because a change of pacing takes effect from the next frame on.)
            Time.UnpaceFrames(TimeSpan.FromMilliseconds(left) + MenuOpeningLimit);
        }
    }

    void LoadAudios()
    {
        foreach (var path in AudioPaths(Exl.TB)) _needLoadAssets.Enqueue(path);
    }

    static IEnumerable<string> AudioPaths(Tables tables) => tables.TbAudioConfig.DataMap.Values.Select(row => AudioManager.PathOf(row.AudioGroup, row.Id));

    /// <summary>The screens this procedure opens: the loading screen and the tutorial overlay.</summary>
    internal static readonly UIFormId[] Screens = [UIFormId.ProgressUIForm, UIFormId.GuideUIForm];

    /// <summary>Every asset this procedure loads, by these tables: the loading screen's and the tutorial overlay's templates, the sounds and the effect.</summary>
    internal static IEnumerable<string> AssetPaths(Tables tables)
    {
        foreach (var id in Screens)
            if (tables.TbUIFormConfig.GetOrDefault((int)id) is { } form) yield return UIForm.PathOf(form);
        foreach (var path in AudioPaths(tables)) yield return path;
        yield return GamePool.BoomEffect;
    }

    void LoadEffects() => _needLoadAssets.Enqueue(GamePool.BoomEffect);

    void OnOpen()
    {
        ProgressData.Instance.OpenAction = null;
        LaunchComponent.Event.Subscribe(OnOpenUISuccess.EventId, OpenUISuccess);
        _gameGuideSerilizeId = ComponentExtension.OpenRequiredUIForm(LaunchComponent.UI, UIFormId.GuideUIForm, null);
    }

    void OpenUISuccess(object? sender, EventArgsBase e)
    {
        if (((OnOpenUISuccess)e).UIForm?.SerializeId != _gameGuideSerilizeId) return;
        _loadDoneCount++;
        InternalLoad();
    }

    void InternalLoad()
    {
        while (_needLoadAssets.Count > 0) LaunchComponent.Resource.LoadAsset(_needLoadAssets.Dequeue(), _loaded!, null);
    }

    void OnComplete()
    {
        if (_completedAt >= 0) return;
        _completedAt = Stopwatch.GetTimestamp();
        // The half-second pause and the menu run at the frame rate again.
        Time.PaceFrames();
        StartupClock.Mark("preloads");
        PreloadMenu();
    }

    // The list items the menu shows on its first frame.
    static readonly string[] MenuItems = [nameof(MainMenuLevelUIItem), nameof(RedPointUIItem)];

    /// <summary>
    /// Reads the menu's template and its first items during the pause, so the menu's first frame does not wait for
    /// them: the resource manager keeps them for the menu's own requests. A failure is reported there, as it would be then.
    /// </summary>
    void PreloadMenu()
    {
        if (LaunchComponent.UI.GetUIForm(_gameGuideSerilizeId)?.UIFormLogic is GuideUIForm guide) guide.Material?.WarmUp();
        var ignore = new LoadAssetCallback(static (_, _, _, _) => { }, static (_, _, _) => { });
        if (Exl.TB.TbUIFormConfig.GetOrDefault((int)UIFormId.MainMenuUIForm) is { } menu)
            LaunchComponent.Resource.LoadAsset(UIForm.PathOf(menu), ignore, null);
        foreach (var item in MenuItems)
            LaunchComponent.Resource.LoadAsset(string.Format(System.Globalization.CultureInfo.InvariantCulture, UIItemPool.UIItemPath, item), ignore, null);
    }
}
