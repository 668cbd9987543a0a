namespace Native.Scheduler;

/// <summary>Delayed and repeating callbacks on timing wheels.</summary>
public interface ISchedulerManager : IManager
{
}

public sealed class SchedulerManager : ManagerBase<ISchedulerManager>, ISchedulerManager
{
}
