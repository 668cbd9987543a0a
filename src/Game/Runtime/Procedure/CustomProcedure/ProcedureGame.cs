/*
 * Runs a battle as one state of the procedure machine. Entering starts the game managers, then
 * opens the screen and the music, whose ids stay in fields so that leaving can close and stop
 * those two. In between, each update passes the frame time to the managers. An exit event ends the
 * battle by switching the machine to ProcedureMain.
 */
using System.Globalization;
using Native.Event;
using Native.FSM;
using Native.Resource;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace Native.Procedure.CustomProcedure;

/// <summary>One battle: drives the game managers, shows the battle screen and plays the battle music.</summary>
public sealed class ProcedureGame : ProcedureBase
{
    int _gameUI;
    int _bgm;
    Action? _exitGame;

    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        LaunchComponent.Event.Subscribe(OnExitGameEvent.EventId, OnExitGame);
        // Captures the machine, since the event handler that runs this receives no IFSM.
        _exitGame = () => fsm.ChangeState<ProcedureMain>();
    }

    public override void OnEnter(IFSM fsm)
    {
        base.OnEnter(fsm);
        GameManagerOrder.EnterGame();
        _gameUI = ComponentExtension.OpenRequiredUIForm(LaunchComponent.UI, UIFormId.GameUIForm, null);
        _bgm = ComponentExtension.PlayAudio(LaunchComponent.Audio, cfg.AudioId.BattleMusic, true);
    }

    /// <summary>
    /// Wave 3 gives a path ending in changjing3.png; the invariant culture keeps the number's form
    /// independent of the player's locale.
    /// </summary>
    public static string SceneryPath(int wave) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing{0}.png", wave);

    public override void OnUpdate(IFSM fsm, float elpaseSecond)
    {
        GameManagerOrder.UpdateGame(elpaseSecond);
        GMUIForm.CheckDeveloperKey();
    }

    public override void OnExit(IFSM fsm)
    {
        base.OnExit(fsm);
        LaunchComponent.UI.CloseUIForm(_gameUI, null);
        GameManagerOrder.ExitGame();
        LaunchComponent.Audio.StopAudio(_bgm);
    }

    public void OnExitGame(object? sender, EventArgsBase e) => _exitGame?.Invoke();
}
