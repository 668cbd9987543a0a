using Native.Event;
using Native.FSM;
using Native.UI;
using TileLegion.Engine.Core;

namespace Native.Procedure.CustomProcedure;

/// <summary>The main menu: opens the menu screen, plays its music and refreshes the gift-pack offers every second.</summary>
public sealed class ProcedureMain : ProcedureBase
{
    int _mainUI;
    int _bgm;
    Action? _gotoGame;
    int _scheduler;
    bool _shown;

    /// <summary>Id of the gift-pack refresh timer of the current visit.</summary>
    internal int RefreshTimer => _scheduler;

    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        _gotoGame = () => fsm.ChangeState<ProcedureGame>();
        LaunchComponent.Event.Subscribe(OnEnterGameEvent.EventId, OnEnterGame);
    }

    public override void OnEnter(IFSM fsm)
    {
        base.OnEnter(fsm);
        StartupClock.Mark("menu");
        _shown = false;
        // A background collection: the menu opens while it runs instead of waiting for a whole heap to be marked.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        _mainUI = ComponentExtension.OpenRequiredUIForm(LaunchComponent.UI, UIFormId.MainMenuUIForm, null);
        _bgm = ComponentExtension.PlayAudio(LaunchComponent.Audio, cfg.AudioId.MainMenuMusic, true);
        SdkBridge.Instance.ShowBanner();
        _scheduler = LaunchComponent.Scheduler.Scheduler_Time(static () => GameDataManager.Instance.Data.FreshGiftPackData(), 0, 1000, -1);
    }

    public override void OnUpdate(IFSM fsm, float elpaseSecond)
    {
        if (!_shown && LaunchComponent.UI.GetUIForm(_mainUI) is { UIState: UIState.Open })
        {
            _shown = true;
            // The launch's last frames ran unpaced to bring the menu up sooner; from its first frame on it runs at the frame rate.
            Time.PaceFrames();
            StartupClock.MarkAfterFrame("menu first frame");
        }
        GameManagerOrder.UpdateMain(elpaseSecond);
    }

    public override void OnExit(IFSM fsm)
    {
        base.OnExit(fsm);
        LaunchComponent.UI.CloseUIForm(_mainUI, null);
        LaunchComponent.Audio.StopAudio(_bgm);
        LaunchComponent.Scheduler.UnRegisterScheuler(_scheduler);
    }

    public void OnEnterGame(object? sender, EventArgsBase e) => _gotoGame?.Invoke();

    public void GotoGame() => _gotoGame?.Invoke();
}
