using System.Globalization;
using Native.Event;
using Native.FSM;
using Native.Resource;
using Native.UI;
using TileLegion.Engine.Core;

namespace Native.Procedure.CustomProcedure;

/// <summary>One battle: drives the game managers, shows the battle screen and plays the battle music.</summary>
public sealed class ProcedureGame : ProcedureBase
{
    int _gameUI;
    int _bgm;
    Action? _exitGame;
    LoadAssetCallback? _scenery;

    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        LaunchComponent.Event.Subscribe(OnExitGameEvent.EventId, OnExitGame);
        _exitGame = () => fsm.ChangeState<ProcedureMain>();
        _scenery = new LoadAssetCallback(OnSceneryLoaded);
    }

    public override void OnEnter(IFSM fsm)
    {
        base.OnEnter(fsm);
        GameManagerOrder.EnterGame();
        _gameUI = ComponentExtension.OpenUIForm(LaunchComponent.UI, UIFormId.GameUIForm, null);
        _bgm = ComponentExtension.PlayAudio(LaunchComponent.Audio, 1002, true);
        string path = string.Format(CultureInfo.InvariantCulture, "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing{0}.png",
            GameDataManager.Instance.Data.GetLastEnterWave() + 1);
        LaunchComponent.Resource.LoadAsset(path, _scenery!, null);
    }

    public override void OnUpdate(IFSM fsm, float elpaseSecond) => GameManagerOrder.UpdateGame(elpaseSecond);

    public override void OnExit(IFSM fsm)
    {
        base.OnExit(fsm);
        LaunchComponent.UI.CloseUIForm(_gameUI, null);
        GameManagerOrder.ExitGame();
        LaunchComponent.Audio.StopAudio(_bgm);
    }

    public void OnExitGame(object? sender, EventArgsBase e) => _exitGame?.Invoke();

    static void OnSceneryLoaded(string name, object asset, float time, object? userData)
    {
        if (asset is not TileLegion.Engine.Graphics.Texture texture) return;
        var picture = GameObject.Find("changjing")?.GetComponent<TileLegion.Engine.UI.RawImage>();
        if (picture != null) picture.Texture = texture;
    }
}
