/*
 * Runs callbacks after a delay, on one timing wheel that counts frames and one that counts scaled
 * milliseconds. Register gives a request an absolute due step and places it from the wheel's top
 * level. OnUpdate steps each wheel's lowest level, whose Invoke passes due packs to Run, which
 * releases them to the pool or registers them again. Init builds the wheels, so it must come
 * first.
 */
using TileLegion.Engine.Core;

namespace Native.Scheduler;

/// <summary>Delayed and repeating callbacks on a frame wheel and a millisecond wheel of scaled time.</summary>
public interface ISchedulerManager : IManager
{
    int Scheduler_Frame(Action func, int delay, int interval, int repeatTime);
    int Scheduler_Time(Action func, int delay, int interval, int repeatTime);
    bool HasCancelSchedule(int id, bool clear);
    void UnRegisterScheuler(int id);
}

public sealed class SchedulerManager : ManagerBase<ISchedulerManager>, ISchedulerManager
{
    Scheduler _frame = null!;
    Scheduler _time = null!;
    /// <summary>
    /// Cancels still pending: a cancelled pack stays in its wheel until due, when Run consumes the
    /// id and releases the pack uncalled.
    /// </summary>
    List<int> _cancelIds = new();
    int _id;

    public override void Init()
    {
        base.Init();
        var frameLowest = Scheduler.CreateLowestScheduler_Farme(100, 1);
        _frame = (Scheduler)frameLowest.CreateParent(100);
        var timeLowest = Scheduler.CreateLowestScheduler_MS(200, 5);
        // 200 slots of 5 ms make one second, then 60 and 60 slots make a minute and an hour per
        // turn.
        _time = (Scheduler)timeLowest.CreateParent(60).CreateParent(60);
        frameLowest.Runner = Run;
        timeLowest.Runner = Run;
        _cancelIds = new List<int>();
    }

    public int Scheduler_Frame(Action func, int delay, int interval, int repeatTime) => Register(_frame, func, delay, interval, repeatTime);

    public int Scheduler_Time(Action func, int delay, int interval, int repeatTime) => Register(_time, func, delay, interval, repeatTime);

    public bool HasCancelSchedule(int id, bool clear)
    {
        int index = _cancelIds.IndexOf(id);
        if (index < 0) return false;
        if (clear) _cancelIds.RemoveAt(index);
        return true;
    }

    public void UnRegisterScheuler(int id) => _cancelIds.Add(id);

    public override void OnUpdate(float elapseSecond)
    {
        base.OnUpdate(elapseSecond);
        Advance(_frame, elapseSecond);
        Advance(_time, elapseSecond);
    }

    static void Advance(Scheduler top, float elapseSecond)
    {
        var lowest = top.SchedulerLoweast;
        // Only the top level's ticker is advanced, so it holds the carried fraction: a 16 ms frame
        // gives 3 steps and leaves 1 ms.
        int steps = top.Ticker.Tick(elapseSecond);
        for (int i = 0; i < steps; i++)
        {
            lowest.MoveOne();
            lowest.Invoke();
        }
    }

    int Register(Scheduler top, Action func, int delay, int interval, int repeatTime)
    {
        int id = ++_id;
        var lowest = (Scheduler)top.SchedulerLoweast;
        int unit = lowest.SingleUnit;
        if (interval < unit) interval = unit;
        if (delay < unit) delay = unit;
        var pack = Scheduler.FuncPack.Create(id, func, delay, interval, repeatTime);
        // Whole steps only: a delay of 12 on the 5 ms wheel falls due 2 steps ahead.
        pack.DueStep = lowest.CurrentStep + delay / unit;
        top.RegisterScheduler(pack);
        return id;
    }

    /// <summary>Runs a due entry; a callback that throws is logged and the other entries of the step still run.</summary>
    void Run(Scheduler lowest, Scheduler.FuncPack pack)
    {
        if (HasCancelSchedule(pack.SchedulerId, true))
        {
            ReferencePool.Release(pack, true);
            return;
        }
        if (pack.Function != null)
        {
            try { pack.Function(); }
            catch (Exception e) { Log.Exception(e, $"[SchedulerManager] timer {pack.SchedulerId}"); }
        }
        if (pack.RepeatTime == 1)
        {
            ReferencePool.Release(pack, true);
            return;
        }
        // A count of 3 goes to 2, then 1, whose run is the last; zero or less is left alone and
        // keeps repeating.
        if (pack.RepeatTime > 1) pack.RepeatTime--;
        pack.DueStep = lowest.CurrentStep + pack.Interval / lowest.SingleUnit;
        lowest.Top.RegisterScheduler(pack);
    }
}
