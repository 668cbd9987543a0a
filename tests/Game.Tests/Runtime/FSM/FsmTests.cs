/*
 * Checks the state machine and the procedure manager built on it. The test procedures write their
 * lifecycle calls to a static trace, while an event subscription collects the procedure left at
 * each change. The constructor sets the order the tests rely on: clear the trace, initialise the
 * FSM manager, subscribe, then register the two procedures. Tests then start a procedure and drive
 * changes through Machine, or create separate machines to see that they stay apart.
 */
using Native;
using Native.Event;
using Native.FSM;
using Native.Procedure;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.FSM;

/// <summary>
/// Records the runtime class name with each lifecycle step, so the derived classes need no code.
/// The list is static and shared by all of them, and must be cleared before a test.
/// </summary>
public abstract class TracedProcedure : ProcedureBase
{
    public static readonly List<string> Trace = new();
    public override void OnInit(IFSM fsm) { base.OnInit(fsm); Trace.Add(GetType().Name + ".Init"); }
    public override void OnEnter(IFSM fsm) { base.OnEnter(fsm); Trace.Add(GetType().Name + ".Enter"); }
    public override void OnExit(IFSM fsm) { base.OnExit(fsm); Trace.Add(GetType().Name + ".Exit"); }
    /// <summary>
    /// Leaves out the base call, unlike the other overrides, so an update only adds to the trace.
    /// </summary>
    public override void OnUpdate(IFSM fsm, float elpaseSecond) => Trace.Add(GetType().Name + ".Update");
}

public sealed class MenuStep : TracedProcedure { }
public sealed class BattleStep : TracedProcedure { }
/// <summary>
/// Is kept out of the registered procedures on purpose, to serve as an unknown target.
/// </summary>
public sealed class UnlistedStep : TracedProcedure { }

public sealed class FsmTests : FrameworkTest
{
    readonly List<Type?> _changes = new();
    readonly MenuStep _menu = new();
    readonly BattleStep _battle = new();

    public FsmTests()
    {
        // The static trace outlives a test instance, so entries from an earlier test would
        // otherwise upset the counts and order checks.
        TracedProcedure.Trace.Clear();
        ((IManager)LaunchComponent.FSM).Init();
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) => _changes.Add(((OnProcedureChangedEvent)e).LastProcedure));
        LaunchComponent.Procedure.SetProcedureBase([_menu, _battle]);
    }

    IFSM Machine => LaunchComponent.FSM.GetFSM(ProcedureManager.MachineName)!;

    [Fact]
    public void Starting_fires_nothing_and_each_change_names_the_procedure_left()
    {
        LaunchComponent.Procedure.StartProcedure(_menu);
        Assert.Empty(_changes);

        Machine.ChangeState<BattleStep>();
        Machine.ChangeState<MenuStep>();
        Machine.ChangeState<BattleStep>();

        // Three changes give three entries, each the procedure being left. No queue is drained
        // here, so the announcement arrives during ChangeState itself.
        Assert.Equal([typeof(MenuStep), typeof(BattleStep), typeof(MenuStep)], _changes);
        Assert.Equal(1, TracedProcedure.Trace.Count(t => t == "BattleStep.Init"));
        Assert.Equal(2, TracedProcedure.Trace.Count(t => t == "BattleStep.Enter"));
        // Initialisation happens on first entry and not at registration: BattleStep.Init comes
        // after MenuStep.Exit, and later entries do not repeat it.
        Assert.Equal(["MenuStep.Init", "MenuStep.Enter", "MenuStep.Exit", "BattleStep.Init", "BattleStep.Enter"], TracedProcedure.Trace.Take(5));
    }

    [Fact]
    public void Changing_to_an_unlisted_class_logs_and_keeps_the_current_procedure_running()
    {
        LaunchComponent.Procedure.StartProcedure(_menu);
        Machine.ChangeState<UnlistedStep>();
        ((IManager)LaunchComponent.Procedure).OnUpdate(0.1f);

        Assert.Same(_menu, LaunchComponent.Procedure.GetCurrentProcedure());
        Assert.Contains($"Can't find state \"{typeof(UnlistedStep).FullName}\" in fsm \"MainProcedure\"", Errors);
        // The failed change neither leaves nor re-enters the menu; the last trace entry shows that
        // it still receives frames.
        Assert.Equal("MenuStep.Update", TracedProcedure.Trace[^1]);
    }

    [Fact]
    public void A_machine_not_started_reports_it_and_ignores_frames()
    {
        var fsm = LaunchComponent.FSM.CreateFSM(this, "Other", [new MenuStep()])!;
        Assert.Null(fsm.GetCurrentState());
        fsm.OnUpdate(fsm, 0.1f);
        Assert.Contains("FSM \"Other\" isn't start yet", Errors);
        // Neither creating the machine nor updating it before the start may reach the state, not
        // even its Init.
        Assert.Empty(TracedProcedure.Trace);
    }

    [Fact]
    public void Machines_of_other_owners_never_announce_procedure_changes()
    {
        var fsm = LaunchComponent.FSM.CreateFSM(this, "Other", [new MenuStep(), new BattleStep()])!;
        fsm.StartState<MenuStep>();
        fsm.ChangeState<BattleStep>();
        // Changing state in a machine other than the main procedure's must not raise the procedure
        // event, even though its states are procedures too.
        Assert.Empty(_changes);
    }

    [Fact]
    public void Creating_a_machine_under_a_used_name_keeps_the_first()
    {
        var first = LaunchComponent.FSM.CreateFSM(this, "Dup", []);
        // The second creation returns null and logs an error, leaving the first machine
        // registered.
        Assert.Null(LaunchComponent.FSM.CreateFSM(this, "Dup", []));
        Assert.Same(first, LaunchComponent.FSM.GetFSM("Dup"));
        Assert.Contains("Already exist FSM Dup", Errors);
        LaunchComponent.FSM.DeleteFSM("Dup");
        // The repeated deletion is deliberate: the name is already gone, which is what produces
        // the warning.
        LaunchComponent.FSM.DeleteFSM("Dup");
        Assert.Contains("FSM Dup not exist!", Warnings);
    }

    [Theory]
    [InlineData("stored-null", true, false)]
    [InlineData("missing", false, true)]
    public void Data_store_answers_null_and_warns_only_for_missing_keys(string key, bool store, bool warned)
    {
        var fsm = LaunchComponent.FSM.CreateFSM(this, "Data", [])!;
        if (store) fsm.SetData(key, null);
        // Both cases return null, so the warning is what tells a missing key from a stored null.
        Assert.Null(fsm.GetData(key));
        Assert.Equal(warned, Warnings.Contains($"FSM \"Data\" not has the key \"{key}\""));
    }
}
