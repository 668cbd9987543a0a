namespace Native.Scheduler;

/// <summary>One level of a hierarchical timing wheel.</summary>
public interface IScheduler : IReference
{
    IScheduler? Parent { get; }
    IScheduler? Child { get; }
    IScheduler SchedulerLoweast { get; }
    ITicker Ticker { get; }
    int MaxSize { get; }
    int SingleUnit { get; }
    IScheduler CreateParent(int parentMaxSize);
    void RegisterScheduler(Scheduler.FuncPack pack);
    void MoveOne();
    void Invoke();
    void GetAllFuncPackAndClear(List<Scheduler.FuncPack> tempList);
}

/// <summary>
/// A level of a timing wheel. Entries carry their absolute due step (counted in lowest-level steps), and each
/// level keeps an entry in the slot of its due time, so every delay fires on its own step from any wheel
/// position: an entry sits on the finest level whose current turn contains its due step and moves down a level
/// each time the level above turns to its slot.
/// </summary>
public sealed class Scheduler : IScheduler
{
    /// <summary>One registered callback.</summary>
    public sealed class FuncPack : IReference
    {
        public int SchedulerId;
        public Action? Function;
        /// <summary>Runs still to go; 1 is the last run; 0 or less runs until cancelled.</summary>
        public int RepeatTime;
        /// <summary>Distance to the next run in the wheel's unit, as asked for.</summary>
        public int Delay;
        public int Interval;
        /// <summary>The lowest-level step in which the next run falls.</summary>
        public long DueStep;

        public static FuncPack Create(int schedulerId, Action func, int delay, int interval, int repeatTime)
        {
            var p = ReferencePool.Acquire<FuncPack>();
            p.SchedulerId = schedulerId;
            p.Function = func;
            p.Delay = delay;
            p.Interval = interval;
            p.RepeatTime = repeatTime;
            p.DueStep = 0;
            return p;
        }

        public void Clear() => Function = null;
    }

    List<FuncPack>?[] _size = [];
    int _currentIndex;
    long _lowestSteps;                       // at the lowest level: steps taken since the wheel was built

    public IScheduler? Parent { get; private set; }
    public IScheduler? Child { get; private set; }
    public IScheduler SchedulerLoweast { get; private set; } = null!;
    public ITicker Ticker { get; private set; } = null!;
    public int MaxSize { get; private set; }
    public int SingleUnit { get; private set; }

    /// <summary>Lowest-level steps covered by one slot of this level.</summary>
    long StepsPerSlot { get; set; } = 1;

    /// <summary>Runs an entry whose due step has come; set by the manager that owns the wheel.</summary>
    internal Action<Scheduler, FuncPack>? Runner { get; set; }

    internal long CurrentStep => ((Scheduler)SchedulerLoweast)._lowestSteps;

    public static Scheduler CreateLowestScheduler_Farme(int maxSize, int unit) => CreateLowest(maxSize, unit, FrameTicker.Create(unit));
    public static Scheduler CreateLowestScheduler_MS(int maxSize, int unit) => CreateLowest(maxSize, unit, MsTicker.Create(unit));

    static Scheduler CreateLowest(int maxSize, int unit, ITicker ticker)
    {
        var s = ReferencePool.Acquire<Scheduler>();
        s.Init(null, maxSize, unit, ticker, 1);
        s.SchedulerLoweast = s;
        return s;
    }

    void Init(IScheduler? child, int maxSize, int unit, ITicker ticker, long stepsPerSlot)
    {
        Parent = null;
        Child = child;
        MaxSize = maxSize;
        SingleUnit = unit;
        Ticker = ticker;
        StepsPerSlot = stepsPerSlot;
        _size = new List<FuncPack>?[maxSize];
        _currentIndex = 0;
        _lowestSteps = 0;
    }

    public IScheduler CreateParent(int parentMaxSize)
    {
        var p = ReferencePool.Acquire<Scheduler>();
        p.Init(this, parentMaxSize, MaxSize * SingleUnit, Ticker.Clone(), StepsPerSlot * MaxSize);
        p.SchedulerLoweast = SchedulerLoweast;
        Parent = p;
        return p;
    }

    internal Scheduler Top
    {
        get
        {
            var s = this;
            while (s.Parent is Scheduler p) s = p;
            return s;
        }
    }

    /// <summary>Places an entry by its due step, from the top level down.</summary>
    public void RegisterScheduler(FuncPack pack)
    {
        long now = CurrentStep;
        if (pack.DueStep <= now) pack.DueStep = now + 1;
        Place(pack, now);
    }

    void Place(FuncPack pack, long now)
    {
        // The finest level whose current turn (one slot of the level above) holds the due step.
        if (Child is Scheduler child && pack.DueStep / (child.StepsPerSlot * child.MaxSize) == now / (child.StepsPerSlot * child.MaxSize))
        {
            child.Place(pack, now);
            return;
        }
        int slot = (int)(pack.DueStep / StepsPerSlot % MaxSize);
        (_size[slot] ??= new List<FuncPack>()).Add(pack);
    }

    /// <summary>Advances the lowest level one step; a wrap turns the level above and brings its entries down.</summary>
    public void MoveOne()
    {
        _lowestSteps++;
        _currentIndex++;
        if (_currentIndex < MaxSize) return;
        _currentIndex = 0;
        if (Parent is Scheduler parent) parent.Turn(_lowestSteps);
    }

    readonly List<FuncPack> _moving = new();

    void Turn(long now)
    {
        _currentIndex++;
        if (_currentIndex >= MaxSize)
        {
            _currentIndex = 0;
            if (Parent is Scheduler parent) parent.Turn(now);
        }
        // Entries here now fall in the coming turn of a finer level (never back into this slot).
        _moving.Clear();
        GetAllFuncPackAndClear(_moving);
        var top = Top;
        foreach (var pack in _moving) top.Place(pack, now);
        _moving.Clear();
    }

    readonly List<FuncPack> _temp = new();

    /// <summary>Runs the entries of the current slot in the order they were placed.</summary>
    public void Invoke()
    {
        _temp.Clear();
        GetAllFuncPackAndClear(_temp);
        foreach (var pack in _temp) Runner?.Invoke(this, pack);
        _temp.Clear();
    }

    public void GetAllFuncPackAndClear(List<FuncPack> tempList)
    {
        var slot = _size[_currentIndex % MaxSize];
        if (slot == null) return;
        tempList.AddRange(slot);
        slot.Clear();
    }

    public void Clear() { }
}
