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

/// <summary>Holds a manager's data object and moves it to and from the settings store under the data type's simple name.</summary>
public sealed class GameManagerDataBase<T> where T : class, new()
{
    static readonly string Key = typeof(T).Name;

    public T Data = null!;

    internal void GetDataFormSetting()
    {
        string text = LaunchComponent.Setting.GetString(Key, "");
        T? loaded = null;
        if (text.Length > 0)
        {
            try { loaded = JsonMapper.ToObject<T>(text); }
            catch (JsonMapperException e) { TileLegion.Engine.Core.Log.Error($"[GameManagerDataBase] saved \"{Key}\" can't be read, starting fresh: {e.Message}"); }
        }
        Data = loaded ?? new T();
    }

    internal void SaveDataToSetting()
    {
        LaunchComponent.Setting.SetString(Key, JsonMapper.ToJson(Data, true));
        LaunchComponent.Setting.SaveSync(false);
    }

    internal void ResetData() => (Data as IGameManagerData)?.ResetStaticData();
}

/// <summary>Base of every game manager: the lazy instance, its data holder and the procedure it last saw change.</summary>
public abstract class GameManagerBase<Class, Dat> : IGameManager
    where Class : GameManagerBase<Class, Dat>, new()
    where Dat : class, new()
{
    static Class? _instance;
    GameManagerDataBase<Dat>? _dataClass;

    public Type? CurrentProcedure { get; private set; }
    public Type? LastProcedure { get; private set; }

    /// <summary>The manager; the first read makes it and loads its data.</summary>
    public static Class Instance
    {
        get
        {
            if (_instance != null) return _instance;
            var made = new Class();
            _instance = made;
            made.InitData();
            GameManagers.Track(static () => _instance = null);
            return made;
        }
    }

    public Dat Data => _dataClass!.Data;

    public void InitData()
    {
        _dataClass = new GameManagerDataBase<Dat>();
        _dataClass.GetDataFormSetting();
    }

    public void SaveData() => _dataClass?.SaveDataToSetting();
    public void ResetData() => _dataClass?.ResetData();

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
    }
}
