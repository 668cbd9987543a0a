using Native.Event;

namespace Native;

/// <summary>A game manager: one object reached through its static instance, owning one data object.</summary>
public interface IGameManager
{
    void InitManager();
    void InitData();
    void ResetData();
    void SaveData();
    void OnEnterGame();
    void OnExitGame();
}

/// <summary>A manager's data: its saved part and its per-battle part.</summary>
public interface IGameManagerData
{
    void ResetStaticData();
    void ResetRuntimeData();
}

/// <summary>The data type of managers that keep nothing.</summary>
public sealed class NullData : IGameManagerData
{
    public void ResetStaticData() { }
    public void ResetRuntimeData() { }
}

/// <summary>Base of every game manager: the lazy instance, its data holder and the procedure it last saw change.</summary>
public abstract class GameManagerBase<Class, Dat> : IGameManager
    where Class : GameManagerBase<Class, Dat>, new()
    where Dat : class, IGameManagerData, new()
{
    static Class? _instance;

    GameManagerDataBase<Dat>? _dataClass;
    Action? _getDataFormSetting;
    Action? _saveDataToSetting;
    Action? _resetData;

    /// <summary>The procedure that is current after the last procedure change; null before the first one.</summary>
    public Type? CurrentProcedure { get; private set; }

    /// <summary>The procedure that the last change left; null before the first one.</summary>
    public Type? LastProcedure { get; private set; }

    /// <summary>The manager; the first read makes it and loads its data, so that reader already sees loaded data.</summary>
    public static Class Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var made = new Class();
            _instance = made;
            GameManagers.Track(static () => _instance = null);
            made.InitData();
            return made;
        }
    }

    /// <summary>Whether the manager has been made; code that runs before start-up asks this instead of reading the instance.</summary>
    public static bool IsCreated => _instance != null;

    /// <summary>The data object; the same object until loading replaces it.</summary>
    public Dat Data => _dataClass!.Data;

    public void InitData()
    {
        _dataClass = new GameManagerDataBase<Dat>();
        _getDataFormSetting = _dataClass.GetDataFormSetting;
        _saveDataToSetting = _dataClass.SaveDataToSetting;
        _resetData = _dataClass.ResetData;
        _getDataFormSetting();
    }

    public void SaveData() => _saveDataToSetting?.Invoke();

    public void ResetData() => _resetData?.Invoke();

    /// <summary>Every override calls the base first, then does its own set-up.</summary>
    public virtual void InitManager() => LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, OnProcedureChanged);

    public virtual void OnUpdate(float elapseSeconds) { }

    public virtual void OnProcedureChanged(object? sender, EventArgsBase e)
    {
        CurrentProcedure = LaunchComponent.Procedure.GetCurrentProcedure()?.GetType();
        LastProcedure = ((OnProcedureChangedEvent)e).LastProcedure;
    }

    public virtual void OnEnterGame() { }
    public virtual void OnExitGame() { }
}

/// <summary>Forgets every manager instance (tests start each run from a fresh process state).</summary>
public static class GameManagers
{
    static readonly List<Action> Resets = new();

    internal static void Track(Action reset) => Resets.Add(reset);

    public static void ResetAll()
    {
        foreach (var r in Resets) r();
        Resets.Clear();
        GameSaves.ForgetPending();
        GameClock.Reset();
        Single<UnlockProvider>.ResetInstance();
        UnlockConfigFaults.Forget();
    }
}
