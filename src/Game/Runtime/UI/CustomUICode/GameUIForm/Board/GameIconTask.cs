using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Tween;

namespace Native.UI;

/// <summary>Slides two tiles into each other's places in 0.2 s.</summary>
public sealed class GameIconTask : GameTaskBase
{
    public const float Duration = 0.2f;

    Transform? _img1;
    Transform? _img2;
    Vector3 _targetPos1;
    Vector3 _targetPos2;
    float _time;

    /// <summary>The third argument is kept for callers that name the way back; the slide is the same either way.</summary>
    public static GameIconTask Create(Transform img1, Transform img2, bool changeBack)
    {
        var task = ReferencePool.Acquire<GameIconTask>();
        task._img1 = img1;
        task._img2 = img2;
        return task;
    }

    public override void OnStart()
    {
        State = GameTaskState.Running;
        // Read when starting, so the second of two chained slides takes the tiles back.
        _targetPos2 = _img1!.LocalPosition;
        _targetPos1 = _img2!.LocalPosition;
        _img1.LocalMoveTo(_targetPos1, Duration);
        _img2.LocalMoveTo(_targetPos2, Duration);
        _time = 0;
    }

    public override void OnUpdate(float elapseSeconds)
    {
        if (_time >= Duration && State == GameTaskState.Running)
        {
            _img1!.KillTweens(true);
            _img2!.KillTweens(true);
            OnComplete();
        }
        else _time += elapseSeconds;
        base.OnUpdate(elapseSeconds);
    }

    /// <summary>
    /// Puts both tiles at their ends at once. A slide that already ended is left alone: its tiles may have fallen
    /// or been reused since, and its old end points would pull them out of their cells.
    /// </summary>
    public override void Complete()
    {
        if (State == GameTaskState.Complete) return;
        if (State == GameTaskState.None)
        {
            OnStart();
            _img1!.KillTweens(true);
            _img2!.KillTweens(true);
        }
        _img1!.LocalPosition = _targetPos1;
        _img2!.LocalPosition = _targetPos2;
        Link?.Complete();
    }

    public bool HasTransform(Transform img1, Transform img2) => img1 == _img1 || img1 == _img2 || img2 == _img1 || img2 == _img2;
}
