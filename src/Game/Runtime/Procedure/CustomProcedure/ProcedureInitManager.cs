using cfg;
using Native.FSM;
using TileLegion.Engine.Core;

namespace Native.Procedure.CustomProcedure;

/// <summary>Initialises the game managers, then waits until the battle world reports that it is set up.</summary>
public sealed class ProcedureInitManager : ProcedureBase
{
    public override void OnInit(IFSM fsm)
    {
        base.OnInit(fsm);
        GameManagerOrder.InitManagers();
        KeepLastWaveInTable();
        StartupClock.Mark("managers");
    }

    /// <summary>
    /// A saved last wave outside the wave table (a damaged or edited save) would show a wave that does not exist and
    /// start a battle without scenery; it is brought back to the nearest wave there is.
    /// </summary>
    static void KeepLastWaveInTable()
    {
        var data = GameDataManager.Instance.Data;
        int saved = data.GetLastEnterWave();
        int kept = Math.Clamp(saved, 0, Math.Max(0, Exl.TB.TbWaveConfig.DataList.Count - 1));
        if (kept == saved) return;
        Log.Warning($"[ProcedureInitManager] the saved last wave {saved} is outside the wave table; using {kept}");
        data.SetLastEnterWave(kept);
    }

    public override void OnUpdate(IFSM fsm, float elpaseSecond)
    {
        if (!ECSBridgeManager.ECSInitDone) return;
        ECSBridgeManager.Instance.GetSystem();
        StartupClock.Mark("battle world");
        fsm.ChangeState<ProcedureLoadPreAsset>();
    }
}
