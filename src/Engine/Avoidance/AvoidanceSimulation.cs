using System.Runtime.InteropServices;
using TileLegion.Engine.Jobs;

namespace TileLegion.Engine.Avoidance;

/// <summary>
/// Reciprocal collision avoidance on the ground plane. The owner fills <see cref="Agents"/>, calls
/// <see cref="Schedule"/>, and on a later frame, once <see cref="TryCollect"/> says the step is over, reads
/// <see cref="Results"/>. The step runs as jobs on the engine's workers: the tree build on one of them, then the
/// agents in blocks on at most <see cref="WorkerCount"/> at once. While it runs the agent array belongs to it.
/// Results depend only on the inputs: the same agents give the same step on any worker count.
/// </summary>
public sealed class AvoidanceSimulation : IDisposable
{
    /// <summary>Agents handed out to workers at a time.</summary>
    const int BlockSize = 32;
    /// <summary>
    /// Blocks worth a worker of their own (about a third of a millisecond): a small crowd woke every worker for
    /// two blocks each, while one of them woken at once finished its share about as soon.
    /// </summary>
    const int BlocksPerWorker = 8;

    // Scratch buffers of whichever thread runs a block (a block never yields its thread part way), made and sized
    // up front for every worker, so that a worker's first block in the middle of a battle allocates nothing.
    readonly WorkerLocal<AgentSolver> _solvers = new(() => new AgentSolver());

    readonly ObstacleSet _obstacles;
    readonly AgentKdTree _tree;
    readonly int _workerCount;
    readonly List<ObstacleVertex> _vertices = new();
    readonly List<ObstaclePolygon> _polygons = new();
    int _obstacleVersion = -1;

    AgentState[] _states = [];
    AvoidanceResult[] _results = [];
    int _resultCount;
    float _timeStep;
    int _maxNeighbours;
    bool _prepared;
    bool _failed;
    bool _inFlight;
    CompletionHandle _prepare;
    CompletionHandle _solve;
    // the blocks of the step in flight, one segment per thread
    readonly SegmentedClaims _claims = new(Environment.ProcessorCount);

    /// <param name="obstacles">Obstacles the agents avoid; each step uses them as they are when it is scheduled.</param>
    /// <param name="workerCount">Most threads a step may use at once (never more than <see cref="JobScheduler.WorkerCount"/>).</param>
    /// <param name="initialCapacity">Agent records to allocate up front.</param>
    public AvoidanceSimulation(ObstacleSet obstacles, int workerCount, int initialCapacity = 1024)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentOutOfRangeException.ThrowIfLessThan(workerCount, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        _obstacles = obstacles;
        _tree = new AgentKdTree(initialCapacity);
        _tree.Resize(0);
        _workerCount = workerCount;
        Grow(initialCapacity);
    }

    public int WorkerCount => _workerCount;

    /// <summary>False from <see cref="Schedule"/> until the step has finished. Never waits.</summary>
    public bool IsCompleted => !_inFlight || (_prepare.IsCompleted && _solve.IsCompleted);

    public int AgentCount => _tree.Count;

    /// <summary>The agent records. After a step they are in the order the step left them (see <see cref="AvoidanceAgent.Index"/>).</summary>
    public Span<AvoidanceAgent> Agents
    {
        get
        {
            Settle();
            return _tree.Agents;
        }
    }

    /// <summary>The tree the last step built, over the agents where they stood when that step began.</summary>
    public AgentKdTree Tree
    {
        get
        {
            Settle();
            return _tree;
        }
    }

    /// <summary>One result per agent record of the last step, in the order of <see cref="Agents"/>.</summary>
    public ReadOnlySpan<AvoidanceResult> Results
    {
        get
        {
            Settle();
            ThrowIfFailed();
            return _results.AsSpan(0, _resultCount);
        }
    }

    /// <summary>Sets the number of agent records; kept records keep their content, new ones are zero.</summary>
    public void Resize(int count)
    {
        Settle();
        _tree.Resize(count);
        Grow(count);
    }

    /// <summary>
    /// Starts a step of <paramref name="timeStep"/> seconds on worker threads and returns at once.
    /// A step of no time (a paused game) moves nothing and keeps every velocity.
    /// </summary>
    public void Schedule(float timeStep)
    {
        Settle();
        if (!float.IsFinite(timeStep)) throw new ArgumentOutOfRangeException(nameof(timeStep), timeStep, "step time must be finite");
        if (_obstacleVersion != _obstacles.Version)
        {
            _obstacles.CopyTo(_vertices, _polygons);
            _obstacleVersion = _obstacles.Version;
        }
        _solvers.Prepare();
        _timeStep = timeStep;
        _prepared = false;
        _failed = false;
        _resultCount = 0;
        _inFlight = true;
        int blocks = (_tree.Count + BlockSize - 1) / BlockSize;
        int workers = Math.Clamp(blocks / BlocksPerWorker, 1, Math.Min(_workerCount, JobScheduler.WorkerCount));
        _claims.Reset(blocks, Math.Min(blocks, workers));
        // The blocks are not handed out before the tree exists, so no worker waits for it; and since nothing of the
        // step follows them, their workers park as soon as they run out.
        _prepare = ParallelFor.Start(new PrepareJob { Owner = this }, 1, 1);
        _solve = ParallelForWork<SolveJob>.Schedule(new SolveJob { Owner = this }, _claims.Segments, 1, _prepare, workers, lingers: false);
    }

    /// <summary>
    /// Ends the step once it has finished: true when no step is running any more (the results can be read), false
    /// while it still runs. Never waits.
    /// </summary>
    public bool TryCollect()
    {
        if (!IsCompleted) return false;
        Settle();
        return true;
    }

    /// <summary>Blocks until the running step (if any) has finished, helping with its work meanwhile.</summary>
    public void Wait()
    {
        if (_inFlight) Retire();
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
        if (_inFlight) Retire();
    }

    void Grow(int count)
    {
        if (_states.Length >= count) return;
        int size = Math.Max(count, _states.Length * 2);
        _states = new AgentState[size];
        _results = new AvoidanceResult[size];
    }

    /// <summary>The serial part of a step: the tree and the neighbour view of every agent.</summary>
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
        _maxNeighbours = maxNeighbours;
        foreach (var solver in _solvers.WorkerValues) solver.Reserve(maxNeighbours, _vertices.Count);
        _prepared = true;
    }

    /// <summary>Ends a finished step, or waits for a running one: both jobs are retired and the outcome kept.</summary>
    void Retire()
    {
        // Both jobs log their own failures; a tree that was never built leaves nothing to hand back.
        bool prepared = _prepare.Complete();
        bool solved = _solve.Complete();
        _inFlight = false;
        _failed = !(prepared && solved && _prepared);
        _resultCount = _failed ? 0 : _tree.Count;
    }

    /// <summary>Collects a finished step; refuses while one runs.</summary>
    void Settle()
    {
        if (!_inFlight) return;
        if (!IsCompleted) throw new InvalidOperationException("the avoidance step is still running; check IsCompleted first");
        Retire();
    }

    /// <summary>
    /// Runs the blocks of segment <paramref name="home"/>, then helps with the others'. The segments are stretches
    /// of the tree-ordered agents, so a thread solves one part of the field and reads mostly its own agents as
    /// neighbours, once each into its core's cache; blocks handed out from one shared counter made every thread read
    /// the whole crowd's state, and eight threads spent a quarter to a third more time per agent than one. Each
    /// thread that joins claims the next segment (the segment is the batch it claimed), so every segment has a
    /// thread of its own whoever joins.
    /// </summary>
    void SolveSegments(int home)
    {
        int segments = _claims.Segments;
        for (int k = 0; k < segments; k++)
            while (_claims.TryClaim((home + k) % segments, 1, out int block, out _)) SolveBlock(block);
    }

    void SolveBlock(int block)
    {
        // A failed build left the tree and the neighbour view half made.
        if (!_prepared) return;
        var solver = _solvers.Value;
        solver.Reserve(_maxNeighbours, _vertices.Count);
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
            results[i] = new AvoidanceResult(agent.Position, agent.Velocity, agent.Index, agent.Generation);
        }
    }

    void ThrowIfFailed()
    {
        if (_failed) throw new InvalidOperationException("the avoidance step failed (the log has the cause)");
    }

    struct PrepareJob : IParallelForJob
    {
        public AvoidanceSimulation Owner;
        public readonly void Execute(int index) => Owner.Prepare();
    }

    struct SolveJob : IParallelForJob
    {
        public AvoidanceSimulation Owner;
        public readonly void Execute(int index) => Owner.SolveSegments(index);
    }
}
