namespace Native.FSM;

/// <summary>A state of a machine; the machine passes itself to every hook.</summary>
public interface IFSMState
{
    void OnInit(IFSM fsm);
    void OnEnter(IFSM fsm);
    void OnExit(IFSM fsm);
    void OnUpdate(IFSM fsm, float elpaseSecond);
    void OnFixedUpdate(IFSM fsm, float elpaseSecond);
    void OnLateUpdate(IFSM fsm, float elpaseSecond);
}

/// <summary>A named finite-state machine over a fixed array of states, entered by class.</summary>
public interface IFSM
{
    object Owner { get; }
    string FSMName { get; }
    IFSMState? GetCurrentState();
    IFSMState[] GetAllState();
    void ChangeState<T>() where T : IFSMState;
    void ChangeState<T>(T t) where T : IFSMState;
    void StartState<T>() where T : IFSMState;
    void StartState<T>(T t) where T : IFSMState;
    void SetData(string key, object? value);
    void SetData(int key, object? value);
    object? GetData(string key);
    object? GetData(int key);
    void OnUpdate(IFSM fsm, float elpaseSecond);
    void OnFixedUpdate(IFSM fsm, float elpaseSecond);
    void OnLateUpdate(IFSM fsm, float elpaseSecond);
}

public interface IFSMManager
{
    IFSM? CreateFSM<T>(T Owner, string fsmName, IFSMState[] fsmStates) where T : notnull;
    IFSM? GetFSM(string fsmName);
    void DeleteFSM(string fsmName);
}

/// <summary>Base for states of machines other than the procedure machine.</summary>
public abstract class CustomFSMStateBase : IFSMState
{
    public virtual void OnEnter(IFSM fsm) { }
    public virtual void OnExit(IFSM fsm) { }
    public virtual void OnFixedUpdate(IFSM fsm, float elpaseSecond) { }
    public virtual void OnInit(IFSM fsm) { }
    public virtual void OnLateUpdate(IFSM fsm, float elpaseSecond) { }
    public virtual void OnUpdate(IFSM fsm, float elpaseSecond) { }
}

public static class FSMKeys
{
    public const string OpenPrepareUIForm = "OpenPrepareUIForm";
}
