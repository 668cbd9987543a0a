namespace Native.Event;

/// <summary>A manager's update order changed after start-up.</summary>
public sealed class ManagerOrderChange : GameEventArgs<ManagerOrderChange>
{
    public static ManagerOrderChange Create()
    {
        var e = Acquire();
        return e;
    }
}
