using Native.FSM;

namespace Native.Procedure.CustomProcedure;

/// <summary>Initialises the game managers, then waits until the battle world reports that it is set up.</summary>
public sealed class ProcedureInitManager : ProcedureBase
{
    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        GameManagerOrder.InitManagers();
    }

    public override void OnUpdate(IFSM fsm, float elpaseSecond)
    {
        if (!ECSBridgeManager.ECSInitDone) return;
        ECSBridgeManager.Instance.GetSystem();
        fsm.ChangeState<ProcedureLoadPreAsset>();
    }
}
