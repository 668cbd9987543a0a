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
    LoadAssetCallback? _scenery;
    EventHandler<EventArgsBase>? _formOpened;
    // The wave's scenery goes onto the battle screen's picture; texture and screen arrive in either order, so the one
    // that comes second puts it there.
    string? _sceneryPath;
    Texture? _sceneryTexture;

    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        LaunchComponent.Event.Subscribe(OnExitGameEvent.EventId, OnExitGame);
        _exitGame = () => fsm.ChangeState<ProcedureMain>();
        _scenery = new LoadAssetCallback(OnSceneryLoaded);
        _formOpened = OnFormOpened;
    }

    public override void OnEnter(IFSM fsm)
    {
        base.OnEnter(fsm);
        GameManagerOrder.EnterGame();
        LaunchComponent.Event.Subscribe(OnOpenUISuccess.EventId, _formOpened!);
        _gameUI = ComponentExtension.OpenRequiredUIForm(LaunchComponent.UI, UIFormId.GameUIForm, null);
        _bgm = ComponentExtension.PlayAudio(LaunchComponent.Audio, cfg.AudioId.BattleMusic, true);
        _sceneryTexture = null;
        _sceneryPath = SceneryPath(GameDataManager.Instance.Data.GetLastEnterWave() + 1);
        LaunchComponent.Resource.LoadAsset(_sceneryPath, _scenery!, null);
    }

    public static string SceneryPath(int wave) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing{0}.png", wave);

    public override void OnUpdate(IFSM fsm, float elpaseSecond) => GameManagerOrder.UpdateGame(elpaseSecond);

    public override void OnExit(IFSM fsm)
    {
        base.OnExit(fsm);
        LaunchComponent.UI.CloseUIForm(_gameUI, null);
        GameManagerOrder.ExitGame();
        LaunchComponent.Audio.StopAudio(_bgm);
        LaunchComponent.Event.UnSubscribe(OnOpenUISuccess.EventId, _formOpened!);
        _sceneryPath = null;
        _sceneryTexture = null;
    }

    public void OnExitGame(object? sender, EventArgsBase e) => _exitGame?.Invoke();

    void OnSceneryLoaded(string name, object asset, float time, object? userData)
    {
        // A texture of an earlier battle that arrives late is not this battle's scenery.
        if (name != _sceneryPath || asset is not Texture texture) return;
        _sceneryTexture = texture;
        ApplyScenery();
    }

    void OnFormOpened(object? sender, EventArgsBase e)
    {
        if (((OnOpenUISuccess)e).UIForm?.SerializeId == _gameUI) ApplyScenery();
    }

    void ApplyScenery()
    {
        if (_sceneryTexture == null) return;
        var picture = GameObject.Find("changjing")?.GetComponent<RawImage>();
        if (picture == null) return;
        picture.Texture = _sceneryTexture;
        _sceneryTexture = null;
    }
}
