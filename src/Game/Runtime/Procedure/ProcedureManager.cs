/*
 * Creates the procedure machine lazily: the first StartProcedure builds it from the array given to
 * SetProcedureBase, and later starts reuse it. Until then the frame calls do nothing and
 * GetCurrentProcedure returns null.
 */
using Native.FSM;

namespace Native.Procedure;

/// <summary>Owns the machine "MainProcedure" and forwards the frame calls to the current procedure.</summary>
public sealed class ProcedureManager : ManagerBase<ProcedureManager>, IProcedureManager
{
    public const string MachineName = "MainProcedure";

    ProcedureBase[] _procedures = [];
    IFSM? _procedureFSM;

    /// <summary>
    /// Just stores the array. Once the machine exists, a new array changes what GetAllProcedure
    /// returns but is not passed on to the machine.
    /// </summary>
    public void SetProcedureBase(ProcedureBase[] procedureBases) => _procedures = procedureBases;

    public void StartProcedure<T>() where T : ProcedureBase
    {
        EnsureMachine();
        _procedureFSM?.StartState<T>();
    }

    public void StartProcedure<T>(T t) where T : ProcedureBase
    {
        EnsureMachine();
        _procedureFSM?.StartState(t);
    }

    public ProcedureBase? GetCurrentProcedure() => _procedureFSM?.GetCurrentState() as ProcedureBase;

    public ProcedureBase[] GetAllProcedure() => _procedures;

    public override void OnUpdate(float elapseSecond) => _procedureFSM?.OnUpdate(_procedureFSM, elapseSecond);
    public override void OnFixedUpdate(float elapseSecond) => _procedureFSM?.OnFixedUpdate(_procedureFSM, elapseSecond);
    public override void OnLateUpdate(float elapseSecond) => _procedureFSM?.OnLateUpdate(_procedureFSM, elapseSecond);

    void EnsureMachine()
    {
        _procedureFSM ??= LaunchComponent.FSM.CreateFSM(this, MachineName, _procedures);
    }
}
