using System.Collections;

namespace TileLegion.Engine.Core;

/// <summary>Base of the values a routine may yield to wait for something.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    double _until = double.NaN;
    public override bool KeepWaiting => WaitClock.Before(ref _until, seconds, Time.TimeSinceStart);
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    double _until = double.NaN;
    public override bool KeepWaiting => WaitClock.Before(ref _until, seconds, Time.UnscaledTimeSinceStart);
}

static class WaitClock
{
    /// <summary>The deadline is set on the first ask, so a wait made ahead of its yield still lasts its full length.</summary>
    public static bool Before(ref double until, float seconds, double now)
    {
        if (double.IsNaN(until)) until = now + seconds;
        return now < until;
    }
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => condition();
}

internal enum RoutineWake { Start, Frame }

/// <summary>A routine running over frames on a behaviour; yield null to wait a frame, a yield instruction, another routine or a nested enumerator.</summary>
public sealed class Coroutine : YieldInstruction
{
    readonly Stack<IEnumerator> _stack = new();
    object? _waitingOn;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    internal Behaviour Owner { get; }
    public bool Finished { get; internal set; }
    public override bool KeepWaiting => !Finished;

    internal void Step(RoutineWake wake)
    {
        if (Finished) return;
        if (!Owner.IsOn) { Finished = true; return; }
        if (_waitingOn != null)
        {
            if (_waitingOn is YieldInstruction waiting && StillWaiting(waiting)) return;
            _waitingOn = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"[Coroutine] routine of {Owner.GetType().Name} on \"{Owner.Name}\"");
                Finished = true;
                return;
            }
            if (Finished) return;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case IEnumerator nested: _stack.Push(nested); continue;
                case YieldInstruction y:
                    if (StillWaiting(y)) { _waitingOn = y; return; }
                    continue;
                default: return; // any other value waits one frame
            }
        }
        Finished = true;
    }

    /// <summary>Asks a wait whether to go on waiting; one that throws ends the wait (logged). Runs every frame, so it allocates nothing.</summary>
    bool StillWaiting(YieldInstruction wait)
    {
        try { return wait.KeepWaiting; }
        catch (Exception e)
        {
            Log.Exception(e, $"[Coroutine] {Owner.GetType().Name}");
            return false;
        }
    }
}
