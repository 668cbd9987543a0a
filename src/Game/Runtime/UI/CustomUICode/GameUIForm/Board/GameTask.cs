namespace Native.UI;

/// <summary>Where a board task stands.</summary>
public enum GameTaskState
{
    None = 0,
    Running = 1,
    Complete = 2,
}

/// <summary>One step of a chain of board animations; a finished task starts the next one of its chain.</summary>
public interface IGameTask
{
    GameTaskState State { get; }
    IGameTask? Link { get; }
    bool CheckAllComplete();
    void OnStart();
    void OnUpdate(float elapseSeconds);
    void OnComplete();
    void Complete();
    IGameTask LinkTask(IGameTask link);
    void ForceState(GameTaskState state);
}

/// <summary>
/// Shared behaviour of the board tasks. Tasks are pooled records: releasing the head of a chain releases the rest
/// of it with it.
/// </summary>
public abstract class GameTaskBase : IGameTask, IReference
{
    public GameTaskState State { get; protected set; }
    public IGameTask? Link { get; protected set; }

    public virtual void Clear()
    {
        if (Link is IReference link) ReferencePool.Release(link, true);
        Link = null;
        State = GameTaskState.None;
    }

    public virtual void OnStart() => State = GameTaskState.Running;

    public virtual void OnUpdate(float elapseSeconds)
    {
        if (State == GameTaskState.Complete) Link?.OnUpdate(elapseSeconds);
    }

    public virtual void OnComplete()
    {
        State = GameTaskState.Complete;
        Link?.OnStart();
    }

    /// <summary>Brings the task to its end at once; the plain task has nothing to finish.</summary>
    public virtual void Complete() { }

    public IGameTask LinkTask(IGameTask link)
    {
        if (Link == null) Link = link;
        else Link.LinkTask(link);
        return this;
    }

    public bool CheckAllComplete()
    {
        for (IGameTask? t = this; t != null; t = t.Link)
            if (t.State != GameTaskState.Complete) return false;
        return true;
    }

    public void ForceState(GameTaskState state) => State = state;
}

/// <summary>Runs an action the moment the chain reaches it.</summary>
public sealed class GameCallbackTask : GameTaskBase
{
    Action? _callback;

    public static GameCallbackTask Create(Action callback)
    {
        var task = ReferencePool.Acquire<GameCallbackTask>();
        task._callback = callback;
        return task;
    }

    public override void OnStart()
    {
        State = GameTaskState.Running;
        OnComplete();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        _callback?.Invoke();
    }

    public override void Complete() => _callback?.Invoke();
}
