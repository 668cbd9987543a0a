using Native.Event;
using Native.FSM;

namespace Native.Procedure.CustomProcedure;

/// <summary>The main menu; the enter button's event starts a battle.</summary>
public sealed class ProcedureMain : ProcedureBase
{
    IFSM? _fsm;

    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        _fsm = fsm;
        LaunchComponent.Event.Subscribe(OnEnterGameEvent.EventId, OnEnterGame);
    }

    void OnEnterGame(object? sender, EventArgsBase e) => _fsm?.ChangeState<ProcedureGame>();
}

/// <summary>A battle; the game-end screen's event returns to the main menu.</summary>
public sealed class ProcedureGame : ProcedureBase
{
    IFSM? _fsm;

    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        _fsm = fsm;
        LaunchComponent.Event.Subscribe(OnExitGameEvent.EventId, OnExitGame);
    }

    void OnExitGame(object? sender, EventArgsBase e) => _fsm?.ChangeState<ProcedureMain>();
}
