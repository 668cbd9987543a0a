using System.Diagnostics;
using System.Runtime.InteropServices;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Avoidance;

/// <summary>
/// Reciprocal collision avoidance on the ground plane. The owner fills <see cref="Agents"/>, calls
/// <see cref="Schedule"/>, and on a later frame, once <see cref="IsCompleted"/> says so, reads <see cref="Results"/>.
/// The step runs on thread-pool workers; while it runs the agent array belongs to it.
/// Results depend only on the inputs: the same agents give the same step on any worker count.
/// </summary>
public sealed class AvoidanceSimulation : IDisposable
{
    /// <summary>Agents handed out to workers at a time.</summary>
    const int BlockSize = 32;

    readonly ObstacleSet _obstacles;
    readonly AgentKdTree _tree;
    readonly Worker[] _workers;
    readonly ManualResetEventSlim _finished = new(true);
    readonly List<ObstacleVertex> _vertices = new();
    readonly List<ObstaclePolygon> _polygons = new();
    int _obstacleVersion = -1;

    AgentState[] _states = [];
    AvoidanceResult[] _results = [];
    int _resultCount;
    float _timeStep;
    int _blockCount;
    int _blocksDone;
    volatile bool _inFlight;
    Exception? _failure;

    // Work is claimed through counters tagged with the step number in their high half, so that a worker the
    // thread pool starts late, after its step is over, can never take work of the next one by mistake.
    int _step;
    int _completedStep;
    long _prepareClaim;
    long _blockClaim;
    int _preparations = 1; // each step is prepared once

    /// <param name="obstacles">Obstacles the agents avoid; each step uses them as they are when it is scheduled.</param>
    /// <param name="workerCount">Thread-pool threads a step may use at once.</param>
    /// <param name="initialCapacity">Agent records to allocate up front.</param>
    public AvoidanceSimulation(ObstacleSet obstacles, int workerCount, int initialCapacity = 1024)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentOutOfRangeException.ThrowIfLessThan(workerCount, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        _obstacles = obstacles;
        _tree = new AgentKdTree(initialCapacity);
        _tree.Resize(0);
        _workers = new Worker[workerCount];
        for (int i = 0; i < workerCount; i++) _workers[i] = new Worker(this);
        Grow(initialCapacity);
    }

    public int WorkerCount => _workers.Length;

    /// <summary>False from <see cref="Schedule"/> until the step has finished. Never waits.</summary>
    public bool IsCompleted => !_inFlight;

    public int AgentCount => _tree.Count;

    /// <summary>The agent records. After a step they are in the order the step left them (see <see cref="AvoidanceAgent.Index"/>).</summary>
    public Span<AvoidanceAgent> Agents
    {
        get
        {
            ThrowIfRunning();
            return _tree.Agents;
        }
    }

    /// <summary>The tree the last step built, over the agents where they stood when that step began.</summary>
    public AgentKdTree Tree
    {
        get
        {
            ThrowIfRunning();
            return _tree;
        }
    }

    /// <summary>One result per agent record of the last step, in the order of <see cref="Agents"/>.</summary>
    public ReadOnlySpan<AvoidanceResult> Results
    {
        get
        {
            ThrowIfRunning();
            ThrowIfFailed();
            return _results.AsSpan(0, _resultCount);
        }
    }

    /// <summary>Sets the number of agent records; kept records keep their content, new ones are zero.</summary>
    public void Resize(int count)
    {
        ThrowIfRunning();
        _tree.Resize(count);
        Grow(count);
    }

    /// <summary>
    /// Starts a step of <paramref name="timeStep"/> seconds on worker threads and returns at once.
    /// A step of no time (a paused game) moves nothing and keeps every velocity.
    /// </summary>
    public void Schedule(float timeStep)
    {
        ThrowIfRunning();
        if (!float.IsFinite(timeStep)) throw new ArgumentOutOfRangeException(nameof(timeStep), timeStep, "step time must be finite");
        if (_obstacleVersion != _obstacles.Version)
        {
            _obstacles.CopyTo(_vertices, _polygons);
            _obstacleVersion = _obstacles.Version;
        }
        _timeStep = timeStep;
        _failure = null;
        _resultCount = 0;
        _inFlight = true;
        _finished.Reset();
        int step = _step + 1;
        Volatile.Write(ref _prepareClaim, Tag(step, 0));
        Volatile.Write(ref _step, step);
        // Every worker is asked at once: whichever the pool starts first prepares, the others join as they
        // come. One that is still queued from an earlier step joins this one when it runs.
        foreach (var w in _workers)
            if (Interlocked.CompareExchange(ref w.Queued, 1, 0) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(w, preferLocal: false);
    }

    /// <summary>Blocks until the running step (if any) has finished.</summary>
    public void Wait()
    {
        // Steps are short: spin briefly before paying for a sleeping thread's wake-up.
        var spinner = new SpinWait();
        long giveUp = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 500;
        while (_inFlight && Stopwatch.GetTimestamp() < giveUp) spinner.SpinOnce(sleep1Threshold: -1);
        _finished.Wait();
        ThrowIfFailed();
    }

    /// <summary>Schedules a step and waits for it.</summary>
    public void Step(float timeStep)
    {
        Schedule(timeStep);
        Wait();
    }

    public void Dispose()
    {
        _finished.Wait();
        _finished.Dispose();
    }

    void Grow(int count)
    {
        if (_states.Length >= count) return;
        int size = Math.Max(count, _states.Length * 2);
        _states = new AgentState[size];
        _results = new AvoidanceResult[size];
    }

    /// <summary>The serial part of a step, done by whichever worker starts first: the tree and the neighbour view.</summary>
    void Prepare()
    {
        _tree.Build();
        var agents = _tree.Agents;
        var states = _states;
        int maxNeighbours = 0;
        for (int i = 0; i < agents.Length; i++)
        {
            ref readonly var a = ref agents[i];
            // An agent somewhere undefined is left where it is and invisible to the others.
            bool placed = float.IsFinite(a.Position.X) && float.IsFinite(a.Position.Y)
                && float.IsFinite(a.Velocity.X) && float.IsFinite(a.Velocity.Y);
            states[i] = new AgentState
            {
                Position = a.Position,
                Velocity = a.Velocity,
                Radius = a.Radius,
                LayerOccupation = a.LayerOccupation,
                CollisionEnabled = a.CollisionEnabled && placed,
                NavigationEnabled = a.NavigationEnabled && placed,
            };
            if (a.MaxNeighbours > maxNeighbours) maxNeighbours = a.MaxNeighbours;
        }
        foreach (var w in _workers) w.Solver.Reserve(maxNeighbours, _vertices.Count);
        _blockCount = (agents.Length + BlockSize - 1) / BlockSize;
        _blocksDone = 0;
    }

    static long Tag(int step, int next) => (long)step << 32 | (uint)next;

    /// <summary>
    /// Takes the next unit of work from a tagged counter, if it belongs to this step and is left. The count is
    /// read only once the counter carries this step's tag, so it is this step's count.
    /// </summary>
    static bool TryClaim(ref long counter, int step, ref int count, out int claimed)
    {
        while (true)
        {
            long seen = Volatile.Read(ref counter);
            claimed = (int)(uint)seen;
            if ((int)(seen >> 32) != step || claimed >= Volatile.Read(ref count)) return false;
            if (Interlocked.CompareExchange(ref counter, seen + 1, seen) == seen) return true;
        }
    }

    /// <summary>A worker's part in one step: prepare it if nobody has, then solve blocks until none are left.</summary>
    void Work(AgentSolver solver, int step)
    {
        var spinner = new SpinWait();
        while (Volatile.Read(ref _completedStep) < step)
        {
            if (TryClaim(ref _prepareClaim, step, ref _preparations, out _))
            {
                try
                {
                    Prepare();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "avoidance step");
                    Fail(e);
                    _blockCount = 0;
                }
                if (_blockCount == 0) Finish(step);
                else Volatile.Write(ref _blockClaim, Tag(step, 0));
                continue;
            }
            if (TryClaim(ref _blockClaim, step, ref _blockCount, out int block))
            {
                try
                {
                    if (_failure == null) SolveBlock(solver, block);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "avoidance step");
                    Fail(e);
                }
                if (Interlocked.Increment(ref _blocksDone) == _blockCount) Finish(step);
                continue;
            }
            // Every block of this step is taken: the rest is others' to finish.
            long blocks = Volatile.Read(ref _blockClaim);
            if ((int)(blocks >> 32) == step) return;
            // Still being prepared by another worker.
            spinner.SpinOnce(sleep1Threshold: -1);
        }
    }

    void SolveBlock(AgentSolver solver, int block)
    {
        var agents = _tree.Agents;
        var input = new StepInput(agents, _states, _tree, CollectionsMarshal.AsSpan(_vertices),
            CollectionsMarshal.AsSpan(_polygons), _timeStep > 0f ? 1f / _timeStep : 0f);
        float dt = _timeStep;
        var results = _results;
        int end = Math.Min(agents.Length, (block + 1) * BlockSize);
        for (int i = block * BlockSize; i < end; i++)
        {
            ref var agent = ref agents[i];
            if (_states[i].NavigationEnabled && dt > 0f)
            {
                var velocity = solver.NewVelocity(input, i);
                agent.Velocity = velocity;
                agent.Position += velocity * dt;
            }
            results[i] = new AvoidanceResult(agent.Position, agent.Velocity, agent.Index);
        }
    }

    void Finish(int step)
    {
        _resultCount = _failure == null ? _tree.Count : 0;
        // Close the step's counter for good before the next step can change the block count.
        Interlocked.Exchange(ref _blockClaim, Tag(step, int.MaxValue));
        Volatile.Write(ref _completedStep, step);
        _inFlight = false;
        _finished.Set();
    }

    void Fail(Exception e)
    {
        Interlocked.CompareExchange(ref _failure, e, null);
    }

    void ThrowIfRunning()
    {
        if (_inFlight) throw new InvalidOperationException("the avoidance step is still running; check IsCompleted first");
    }

    void ThrowIfFailed()
    {
        if (_failure is { } e) throw new InvalidOperationException("the avoidance step failed", e);
    }

    sealed class Worker(AvoidanceSimulation owner) : IThreadPoolWorkItem
    {
        public readonly AgentSolver Solver = new();
        /// <summary>1 while the worker sits in the pool's queue or runs.</summary>
        public int Queued;
        int _lastStep;

        public void Execute()
        {
            while (true)
            {
                int step = Volatile.Read(ref owner._step);
                if (step != _lastStep)
                {
                    _lastStep = step;
                    owner.Work(Solver, step);
                    continue;
                }
                Volatile.Write(ref Queued, 0);
                // A step scheduled just now saw this worker still queued and did not queue it again.
                if (Volatile.Read(ref owner._step) == _lastStep || Interlocked.CompareExchange(ref Queued, 1, 0) != 0) return;
            }
        }
    }
}
