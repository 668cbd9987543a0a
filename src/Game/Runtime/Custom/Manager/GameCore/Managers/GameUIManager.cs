using Native.Event;
using Native.UI;
using TileLegion.Engine.Core;

namespace Native;

/// <summary>
/// Opens forms at once or one after another from a queue, each queued form half a second after the one before it
/// closed, and holds the game's time still while a form it opened is open.
/// </summary>
public sealed class GameUIManager : GameManagerBase<GameUIManager, NullData>
{
    public const float OpenUIIntervalTime = 0.5f;

    [Flags]
    public enum Flag
    {
        PauseGame = 1,
        ImmediatelyMode = 2,
        QueueMode = 4,
    }

    /// <summary>One form to open or opened.</summary>
    public sealed class Internaldata : IReference
    {
        public UIFormId UIFormId;
        public int Flag;
        public object? UserData;
        public int SerializeId = -1;

        public static Internaldata Create(UIFormId id, int flag, object? userData)
        {
            var data = ReferencePool.Acquire<Internaldata>();
            data.UIFormId = id;
            data.Flag = flag;
            data.UserData = userData;
            return data;
        }

        public void Clear()
        {
            UserData = null;
            SerializeId = -1;
        }
    }

    readonly Queue<Internaldata> _waitOpen = new();
    readonly List<Internaldata> _waitClose = new();
    int _pauseCount;
    float _currentOpenUITime = OpenUIIntervalTime;
    EventHandler<EventArgsBase>? _onClose;

    public int WaitOpenCount => _waitOpen.Count;
    public int WaitCloseCount => _waitClose.Count;

    public override void InitManager()
    {
        base.InitManager();
        DropAll();
        _currentOpenUITime = OpenUIIntervalTime;
        _onClose = OnCloseUI;
        LaunchComponent.Event.Subscribe(Native.Event.OnCloseUISuccess.EventId, _onClose);
    }

    /// <summary>Opens the form at once with <see cref="Flag.ImmediatelyMode"/>, else queues it; the game is paused while it is open.</summary>
    public void OpenUIForm(UIFormId id, object? userData, params Flag[] flags)
    {
        int bits = (int)Flag.PauseGame;
        foreach (var flag in flags) bits |= (int)flag;
        var record = Internaldata.Create(id, bits, userData);
        if ((bits & (int)Flag.ImmediatelyMode) != 0) Open(record);
        else _waitOpen.Enqueue(record);
    }

    void Open(Internaldata record)
    {
        if ((record.Flag & (int)Flag.PauseGame) != 0)
        {
            _pauseCount++;
            Time.TimeScale = 0;
        }
        record.SerializeId = LaunchComponent.UI.OpenUIForm(record.UIFormId, record.UserData);
        _waitClose.Add(record);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        if (_waitClose.Count > 0 || _waitOpen.Count == 0) return;
        _currentOpenUITime -= elapseSeconds;
        if (_currentOpenUITime > 0) return;
        Open(_waitOpen.Dequeue());
    }

    void OnCloseUI(object? sender, EventArgsBase e)
    {
        var form = ((OnCloseUISuccess)e).UIForm;
        if (form == null) return;
        // Forms may close in another order than they opened: each close releases its own record and pause.
        int index = _waitClose.FindIndex(r => r.SerializeId == form.SerializeId);
        if (index < 0) return;
        var record = _waitClose[index];
        _waitClose.RemoveAt(index);
        if ((record.Flag & (int)Flag.PauseGame) != 0 && --_pauseCount == 0) Time.TimeScale = 1;
        ReferencePool.Release(record, true);
        _currentOpenUITime = OpenUIIntervalTime;
    }

    public override void OnEnterGame()
    {
        base.OnEnterGame();
        DropAll();
    }

    public override void OnExitGame()
    {
        base.OnExitGame();
        DropAll();
    }

    // Entering or leaving a battle forgets every record; forms stay as they are and so does the time scale.
    void DropAll()
    {
        while (_waitOpen.Count > 0) ReferencePool.Release(_waitOpen.Dequeue(), true);
        foreach (var opened in _waitClose) ReferencePool.Release(opened, true);
        _waitClose.Clear();
        _pauseCount = 0;
        _currentOpenUITime = OpenUIIntervalTime;
    }
}
