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
    int _nextBlock;
    int _blockCount;
    int _running;
    volatile bool _inFlight;
    Exception? _failure;

    /// <param name="obstacles">Obstacles the agents avoid; each step uses them as they are when it is scheduled.</param>
    /// <param name="workerCount">Threads a step may use at once (the scheduling thread-pool thread included).</param>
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
        for (int i = 0; i < workerCount; i++) _workers[i] = new Worker(this, i == 0);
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

    /// <summary>The tree the last step built over the agents, for queries between steps.</summary>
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
        ThreadPool.UnsafeQueueUserWorkItem(_workers[0], preferLocal: false);
    }

    /// <summary>Blocks until the running step (if any) has finished.</summary>
    public void Wait()
    {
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

    /// <summary>Runs on the first worker: the serial part, then the shared part with the other workers.</summary>
    void Prepare()
    {
        _tree.Build();
        var agents = _tree.Agents;
        var states = _states;
        int maxNeighbours = 0;
        for (int i = 0; i < agents.Length; i++)
        {
            ref readonly var a = ref agents[i];
            states[i] = new AgentState
            {
                Position = a.Position,
                Velocity = a.Velocity,
                Radius = a.Radius,
                LayerOccupation = a.LayerOccupation,
                CollisionEnabled = a.CollisionEnabled,
                NavigationEnabled = a.NavigationEnabled,
            };
            if (a.MaxNeighbours > maxNeighbours) maxNeighbours = a.MaxNeighbours;
        }
        foreach (var w in _workers) w.Solver.Reserve(maxNeighbours, _vertices.Count);
        _blockCount = (agents.Length + BlockSize - 1) / BlockSize;
        _nextBlock = 0;
    }

    void RunBlocks(AgentSolver solver)
    {
        var agents = _tree.Agents;
        var input = new StepInput(agents, _states, _tree, CollectionsMarshal.AsSpan(_vertices),
            CollectionsMarshal.AsSpan(_polygons), _timeStep > 0f ? 1f / _timeStep : 0f);
        float dt = _timeStep;
        var results = _results;
        int block;
        while ((block = Interlocked.Increment(ref _nextBlock) - 1) < _blockCount)
        {
            int end = Math.Min(agents.Length, (block + 1) * BlockSize);
            for (int i = block * BlockSize; i < end; i++)
            {
                ref var agent = ref agents[i];
                if (agent.NavigationEnabled && dt > 0f)
                {
                    var velocity = solver.NewVelocity(input, i);
                    agent.Velocity = velocity;
                    agent.Position += velocity * dt;
                }
                results[i] = new AvoidanceResult(agent.Position, agent.Velocity, agent.Index);
            }
        }
    }

    void Finish()
    {
        _resultCount = _failure == null ? _tree.Count : 0;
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

    sealed class Worker(AvoidanceSimulation owner, bool leads) : IThreadPoolWorkItem
    {
        public readonly AgentSolver Solver = new();

        public void Execute()
        {
            if (leads) Lead();
            else Help();
        }

        void Lead()
        {
            var workers = owner._workers;
            try
            {
                owner.Prepare();
            }
            catch (Exception e)
            {
                Log.Exception(e, "avoidance step");
                owner.Fail(e);
                owner.Finish();
                return;
            }
            // Helpers that start late simply find no blocks left; the leader never waits for them to start.
            int helpers = Math.Max(0, Math.Min(workers.Length, owner._blockCount) - 1);
            owner._running = helpers + 1;
            for (int i = 1; i <= helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(workers[i], preferLocal: false);
            Help();
        }

        void Help()
        {
            try
            {
                owner.RunBlocks(Solver);
            }
            catch (Exception e)
            {
                Log.Exception(e, "avoidance step");
                owner.Fail(e);
                // Stop the others from taking more blocks.
                Volatile.Write(ref owner._nextBlock, int.MaxValue / 2);
            }
            if (Interlocked.Decrement(ref owner._running) == 0) owner.Finish();
        }
    }
}
