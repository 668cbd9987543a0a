using Native.Event;

namespace Native;

/// <summary>Owns the player's progress: made at the first start, loaded afterwards, with a fresh battle record at every battle start and end.</summary>
public sealed class GameDataManager : GameManagerBase<GameDataManager, GameDataManagerData>
{
    EventHandler<EventArgsBase>? _onLanguageChanged;

    public override void InitManager()
    {
        base.InitManager();
        if (Data.SData == null)
        {
            Data.SData = GameDataManagerData.StaticeData.Create();
            Data.SData.CreateSoldiers();
        }
        else
        {
            // The saved texts of what locked soldiers lack are in the language of the run that wrote them.
            Data.SData.RetranslateConditions();
        }
        Data.ResetRuntimeData();
        _onLanguageChanged = (_, _) => Data.SData?.RetranslateConditions();
        LaunchComponent.Event.Subscribe(OnLanguageChangedEvent.EventId, _onLanguageChanged);
        SaveData();
    }

    public override void OnEnterGame()
    {
        base.OnEnterGame();
        Data.ResetRuntimeData();
    }

    public override void OnExitGame()
    {
        base.OnExitGame();
        Data.ResetRuntimeData();
        SaveData();
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        Data.RData?.UpdateGameTime(elapseSeconds);
    }
}
