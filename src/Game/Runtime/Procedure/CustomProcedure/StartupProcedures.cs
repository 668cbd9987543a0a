using Native.FSM;

namespace Native.Procedure.CustomProcedure;

// The start-up chain runs one step a frame until the asset, table and manager steps land.

public sealed class ProcedureLaunch : ProcedureBase
{
    public override void OnUpdate(IFSM fsm, float elpaseSecond) => fsm.ChangeState<ProcedureCheckAssets>();
}

public sealed class ProcedureCheckAssets : ProcedureBase
{
    public override void OnUpdate(IFSM fsm, float elpaseSecond) => fsm.ChangeState<ProcedureInitManager>();
}

public sealed class ProcedureInitManager : ProcedureBase
{
    public override void OnUpdate(IFSM fsm, float elpaseSecond) => fsm.ChangeState<ProcedureLoadPreAsset>();
}

public sealed class ProcedureLoadPreAsset : ProcedureBase
{
    public override void OnUpdate(IFSM fsm, float elpaseSecond) => fsm.ChangeState<ProcedureMain>();
}
