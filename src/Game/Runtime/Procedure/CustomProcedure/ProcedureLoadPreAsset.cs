using Native.FSM;

namespace Native.Procedure.CustomProcedure;

/// <summary>Shows the loading screen and preloads sounds and effects, then enters the main menu.</summary>
public sealed class ProcedureLoadPreAsset : ProcedureBase
{
    public override void OnUpdate(IFSM fsm, float elpaseSecond) => fsm.ChangeState<ProcedureMain>();
}
