/*
 * Runs a state machine whose states are found by class in the array given at construction.
 * Starting and changing both go through Enter, which calls the exit, init and enter hooks; the
 * update methods forward to the current state and do nothing until one has been entered. States
 * can share values through the machine's data stores.
 */
using Native.Event;
using Native.Procedure;
using TileLegion.Engine.Core;

namespace Native.FSM;

public class FSM : IFSM
{
    readonly IFSMState[] _fsmStates;
    IFSMState? _currentFSMState;
    /// <summary>
    /// By reference, so states that override Equals and compare equal still each get their own
    /// OnInit.
    /// </summary>
    readonly HashSet<IFSMState> _initFSMState = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, object?> _stringData;
    readonly Dictionary<int, object?> _intData;

    public FSM(object owner, string fsmName, IFSMState[] fsmStates)
    {
        Owner = owner;
        FSMName = fsmName;
        _fsmStates = fsmStates;
        _stringData = new Dictionary<string, object?>();
        _intData = new Dictionary<int, object?>();
    }

    public virtual object Owner { get; }
    public virtual string FSMName { get; }

    public virtual IFSMState? GetCurrentState()
    {
        if (_currentFSMState == null) Log.Error("FSM \"" + FSMName + "\" isn't start yet");
        return _currentFSMState;
    }

    public virtual IFSMState[] GetAllState() => _fsmStates;

    public virtual void StartState<T>() where T : IFSMState
    {
        var state = Find(typeof(T));
        if (state == null) { LogMissing(typeof(T)); return; }
        Enter(state);
    }

    /// <summary>
    /// The argument supplies just a runtime class: the state entered comes from the array and may
    /// be another instance. Null or an unlisted class silently leaves the current state running.
    /// </summary>
    public virtual void StartState<T>(T t) where T : IFSMState
    {
        if (t == null) return;
        var state = Find(t.GetType());
        if (state != null) Enter(state);
    }

    public virtual void ChangeState<T>() where T : IFSMState
    {
        var state = Find(typeof(T));
        if (state == null) { LogMissing(typeof(T)); return; }
        var left = Enter(state);
        // Entering from no state returns null, so a first entry raises no event. The event carries
        // the class left and follows the new state's OnEnter.
        if (left != null && ReferenceEquals(Owner, LaunchComponent.Procedure))
            LaunchComponent.Event.FireNow(OnProcedureChangedEvent.EventId, OnProcedureChangedEvent.Create(left.GetType()));
    }

    public virtual void ChangeState<T>(T t) where T : IFSMState => StartState(t);

    public virtual void SetData(string key, object? value) => _stringData[key] = value;
    public virtual void SetData(int key, object? value) => _intData[key] = value;

    /// <summary>
    /// A stored null returns without a warning. Key "1" here and key 1 in the int store are
    /// separate entries.
    /// </summary>
    public virtual object? GetData(string key)
    {
        if (_stringData.TryGetValue(key, out var v)) return v;
        Log.Warning("FSM \"" + FSMName + "\" not has the key \"" + key + "\"");
        return null;
    }

    public virtual object? GetData(int key)
    {
        if (_intData.TryGetValue(key, out var v)) return v;
        Log.Warning(string.Format("FSM \"{0}\" not has the key \"{1}\"", FSMName, key));
        return null;
    }

    public virtual void OnUpdate(IFSM fsm, float elpaseSecond) => _currentFSMState?.OnUpdate(this, elpaseSecond);
    public virtual void OnFixedUpdate(IFSM fsm, float elpaseSecond) => _currentFSMState?.OnFixedUpdate(this, elpaseSecond);
    public virtual void OnLateUpdate(IFSM fsm, float elpaseSecond) => _currentFSMState?.OnLateUpdate(this, elpaseSecond);

    /// <summary>
    /// Compares exact runtime classes, so asking for a base class or interface finds nothing; among
    /// duplicates the first wins.
    /// </summary>
    IFSMState? Find(Type type)
    {
        foreach (var s in _fsmStates)
            if (s != null && s.GetType() == type) return s;
        return null;
    }

    /// <summary>Leaves the current state and enters the given one (initialising it on its first entry); returns the state left.</summary>
    IFSMState? Enter(IFSMState state)
    {
        var left = _currentFSMState;
        left?.OnExit(this);
        // Assigned before OnInit and OnEnter, so those hooks see the new state as current, while
        // OnExit still sees the old one.
        _currentFSMState = state;
        if (_initFSMState.Add(state)) state.OnInit(this);
        state.OnEnter(this);
        return left;
    }

    void LogMissing(Type type) => Log.Error("Can't find state \"" + type.FullName + "\" in fsm \"" + FSMName + "\"");
}
