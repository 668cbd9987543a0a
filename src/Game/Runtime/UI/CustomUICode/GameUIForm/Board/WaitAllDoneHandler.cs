using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>Holds a routine until a number of separate animations have each reported that they ended.</summary>
public sealed class WaitAllDoneHandler : YieldInstruction
{
    readonly int _target;
    int _current;

    public WaitAllDoneHandler(int target) => _target = target;

    public void Add() => _current++;

    public override bool KeepWaiting => _current < _target;
}
