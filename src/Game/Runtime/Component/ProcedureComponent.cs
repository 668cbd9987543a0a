/*
 * Builds the game's procedures from type names stored in the scene. ComponentSet creates them
 * through ProcedureRegistry, hands the array to the procedure manager and remembers the position
 * of the start procedure. GameStartExcute, called from LaunchComponent's Start, then launches that
 * one.
 */
using Native.Procedure;
using TileLegion.Engine.Core;

namespace Native;

/// <summary>Creates the procedures named in the scene and starts the first one on the first frame.</summary>
public sealed class ProcedureComponent : ComponentBase
{
    [SerializeField] string[] _procedureTypes = [];
    [SerializeField] string _startProcedure = "";
    /// <summary>
    /// Index into _procedureBases, not into _procedureTypes; -1 means that no start procedure was
    /// created.
    /// </summary>
    int _startIndex = -1;
    ProcedureBase[] _procedureBases = [];

    public override void ManagerSet() => Manager = (IManager)LaunchComponent.Procedure;

    public override void ComponentSet()
    {
        base.ComponentSet();
        _startIndex = -1;
        if (_procedureTypes.Length == 0) return;
        var made = new List<ProcedureBase>();
        foreach (var name in _procedureTypes)
        {
            var procedure = ProcedureRegistry.Create(name);
            if (procedure == null)
            {
                Log.Error($"[ProcedureComponent] no procedure class named \"{name}\"");
                continue;
            }
            // Counts only procedures made so far, since unknown names are skipped. With names A,
            // B, C, where B is unknown and C is the start, the index is 1, matching the array [A,
            // C].
            if (name == _startProcedure) _startIndex = made.Count;
            made.Add(procedure);
        }
        _procedureBases = made.ToArray();
        LaunchComponent.Procedure.SetProcedureBase(_procedureBases);
    }

    public override void GameStartExcute()
    {
        if (_startIndex == -1)
        {
            Log.Error("Can't launch procedure, because you not set or create procedure for this project");
            return;
        }
        LaunchComponent.Procedure.StartProcedure(_procedureBases[_startIndex]);
    }
}
