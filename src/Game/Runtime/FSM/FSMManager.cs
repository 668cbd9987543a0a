/*
 * Keeps state machines in a registry under unique names, from creation until deletion. It does not
 * update them; whoever holds a machine must drive it.
 */
using TileLegion.Engine.Core;

namespace Native.FSM;

public sealed class FSMManager : ManagerBase<FSMManager>, IFSMManager
{
    Dictionary<string, IFSM> _currentFSM = new();

    public override void Init() => _currentFSM = new Dictionary<string, IFSM>();

    public IFSM? CreateFSM<T>(T Owner, string fsmName, IFSMState[] fsmStates) where T : notnull
    {
        // A taken name yields null, not the existing machine, which stays registered.
        if (_currentFSM.ContainsKey(fsmName))
        {
            Log.Error("Already exist FSM " + fsmName);
            return null;
        }
        var fsm = new FSM(Owner, fsmName, fsmStates);
        _currentFSM[fsmName] = fsm;
        return fsm;
    }

    public IFSM? GetFSM(string fsmName)
    {
        if (_currentFSM.TryGetValue(fsmName, out var fsm)) return fsm;
        Log.Error("FSM " + fsmName + " not exist");
        return null;
    }

    /// <summary>
    /// Drops just the registry entry: the current state gets no OnExit, and references held
    /// elsewhere keep working.
    /// </summary>
    public void DeleteFSM(string fsmName)
    {
        if (!_currentFSM.Remove(fsmName)) Log.Warning("FSM " + fsmName + " not exist!");
    }
}
