/*
 * Gives procedures default state callbacks, so a subclass overrides just those it needs. An
 * override of init, enter or exit has to call the base method to keep the log line, which names
 * the runtime type.
 */
using Native.FSM;
using TileLegion.Engine.Core;

namespace Native.Procedure;

/// <summary>Base of every procedure: a state of the machine "MainProcedure" that logs its init, enter and exit.</summary>
public abstract class ProcedureBase : IFSMState
{
    public virtual void OnEnter(IFSM fsm) => Log.Info("OnEnter procedure " + GetType().Name);
    public virtual void OnExit(IFSM fsm) => Log.Info("OnExit procedure " + GetType().Name);
    public virtual void OnFixedUpdate(IFSM fsm, float elpaseSecond) { }
    public virtual void OnInit(IFSM fsm) => Log.Info("OnInit procedure " + GetType().Name);
    public virtual void OnLateUpdate(IFSM fsm, float elpaseSecond) { }
    public virtual void OnUpdate(IFSM fsm, float elpaseSecond) { }
}

public interface IProcedureManager
{
    void StartProcedure<T>() where T : ProcedureBase;
    void StartProcedure<T>(T t) where T : ProcedureBase;
    ProcedureBase? GetCurrentProcedure();
    ProcedureBase[] GetAllProcedure();
    /// <summary>
    /// ProcedureManager hands this array to the machine it creates on the first start, so set it
    /// beforehand.
    /// </summary>
    void SetProcedureBase(ProcedureBase[] procedureBases);
}
