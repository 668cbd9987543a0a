using System.Numerics;
using cfg;
using TileLegion.Engine.Avoidance;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Moves units with local avoidance. One avoidance step is in flight on the workers at a time: each frame, once the
/// step has finished (asking never waits), its positions and velocities are handed to the units it was computed for
/// and the next step is scheduled over the live units as they stand. A step slower than a frame therefore slows the
/// units down rather than making them jump, and the frame never waits for it.
/// </summary>
[InGroup(typeof(EntityTransformSyncGroup)), RunsAfter(typeof(EntityRotSelfSystem))]
public sealed class EntityRVOSystem : WorldSystem
{
    public const int MaxNeighbours = 15;
    public const float TimeHorizon = 1.0f;
    public const float ObstacleTimeHorizon = 1.0f;
    /// <summary>Within this squared distance of its point a unit wishes to stand still.</summary>
    public const float ArrivedSq = 0.01f;
    // a unit's hand-over is a few stores: small batches woke every worker for a few microseconds' work each
    const int SyncBatch = 256;

    readonly ObstacleSet _obstacles = new();
    readonly HashSet<int> _obstacleEntityIndex = new();
    AvoidanceSimulation _simulation = null!;
    Query _units = null!;
    Query _obstacleQuery = null!;
    Entity[] _obstacleEntities = new Entity[16];
    Entity[] _rvoEntities = [];
    int _rvoCount;
    bool First = true;

    /// <summary>Whether the step in flight has finished; tests stand in for a slow step here.</summary>
    internal Func<bool>? StepFinished;

    public ObstacleSet Obstacles => _obstacles;

    public AvoidanceSimulation Simulation => _simulation;

    protected override void OnCreate()
    {
        // The job system's worker count caps the step; the cap here only says the step may use all of them.
        _simulation = new AvoidanceSimulation(_obstacles, Environment.ProcessorCount);
        _units = Query().WithAll<InstanceData, EntityRVOAgentComponentData, LocalTransform, EntityAttributeValueBuffer>().Build();
        _obstacleQuery = Query().WithAll<EntityObstacleBufer>().Build();
    }

    protected override void OnDestroy() => Clear();

    /// <summary>Ends the step in flight and lets the solver go.</summary>
    public void Clear() => _simulation.Dispose();

    protected override void OnUpdate()
    {
        RegisterObstacles();
        bool finished = (StepFinished?.Invoke() ?? true) && _simulation.IsCompleted;
        if (!First && !finished) return;
        First = false;
        _simulation.TryCollect();
        if (_rvoCount > 0) Collect();
        Inject();
        _simulation.Schedule(Time.DeltaTime);
    }

    void RegisterObstacles()
    {
        int count = _obstacleQuery.Count();
        if (count == 0) return;
        if (_obstacleEntities.Length < count) _obstacleEntities = new Entity[count * 2];
        _obstacleQuery.CopyEntitiesTo(_obstacleEntities);
        for (int i = 0; i < count; i++)
        {
            var entity = _obstacleEntities[i];
            if (!_obstacleEntityIndex.Add(entity.Index)) continue;
            var buffer = World.GetBuffer<EntityObstacleBufer>(entity);
            var points = new Vector2[buffer.Length];
            for (int k = 0; k < points.Length; k++) points[k] = GroundPlane.ToPlane(buffer[k].Point);
            // Outlines are authored clockwise and turned round here, so that they block their inside; one that was
            // authored the other way round would otherwise fence the units in instead.
            _obstacles.AddPolygon(points, reversed: SignedArea(points) < 0f);
        }
    }

    static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    void Collect()
    {
        int results;
        try { results = _simulation.Results.Length; }
        catch (InvalidOperationException) { results = 0; }
        if (results > 0)
        {
            var sync = new EntityRVOSystemSyncJob
            {
                Simulation = _simulation,
                _rvoEntities = _rvoEntities,
                Instances = World.GetAccessor<InstanceData>(),
                _rvoDataLookup = World.GetAccessor<EntityRVOAgentComponentData>(),
                _tsDataLookup = World.GetAccessor<LocalTransform>(),
                _lookupDataLookup = World.GetAccessor<EntityLookupComponentData>(),
                DeltaTime = Time.DeltaTime,
            };
            // a batch or less is handed over here: a worker woken for it would arrive once it is done
            if (results <= SyncBatch) ParallelFor.Run(sync, results);
            else ParallelFor.Start(sync, results, SyncBatch).Complete();
        }
        _rvoCount = 0;
    }

    void Inject()
    {
        int count = _units.Count();
        if (_rvoEntities.Length < count) _rvoEntities = new Entity[Math.Max(count, _rvoEntities.Length * 2)];
        _units.CopyEntitiesTo(_rvoEntities);
        _rvoCount = count;
        _simulation.Resize(count);
        if (count == 0) return;
        _units.RunParallelEntity<EntityRVOSystemInjectJob, EntityRVOAgentComponentData, LocalTransform, InstanceData>(new EntityRVOSystemInjectJob
        {
            Simulation = _simulation,
            Obstacles = _obstacles,
            Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
            _attackStateDataLookup = World.GetAccessor<EntityAttackStateComponentData>(),
            _idleStateDataLookup = World.GetAccessor<EntityIdleStateComponentData>(),
        }).Complete();
    }

    /// <summary>
    /// Where the unit wishes to go: nowhere within 0.1 of its point or while it idles or attacks, else at full speed
    /// toward the point, past the end of an obstacle that stands in the straight way (the step alone would press it
    /// against a flat face for ever).
    /// </summary>
    public static Vector2 PreferredVelocity(ObstacleSet obstacles, Vector3 position, Vector3 target, float speed, float clearance, int layerIgnore)
    {
        if (Vector3.DistanceSquared(position, target) < ArrivedSq || !(speed > 0f)) return Vector2.Zero;
        return ObstacleDetour.PreferredVelocity(obstacles, GroundPlane.ToPlane(position), GroundPlane.ToPlane(target), speed, clearance, layerIgnore);
    }

    struct EntityRVOSystemInjectJob : IForEachWithEntity<EntityRVOAgentComponentData, LocalTransform, InstanceData>
    {
        public AvoidanceSimulation Simulation;
        public ObstacleSet Obstacles;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;
        public ComponentAccessor<EntityAttackStateComponentData> _attackStateDataLookup;
        public ComponentAccessor<EntityIdleStateComponentData> _idleStateDataLookup;

        public readonly void Execute(in EntityContext context, ref EntityRVOAgentComponentData agent, ref LocalTransform transform, ref InstanceData instance)
        {
            int slot = context.IndexInQuery;
            var entity = context.Entity;
            agent.AgentIndex = slot;
            var attributes = Attributes[entity];
            bool standing = _attackStateDataLookup.Has(entity) && _attackStateDataLookup.IsEnabled(entity)
                || _idleStateDataLookup.Has(entity) && _idleStateDataLookup.IsEnabled(entity);
            float maxSpeed = (float)EntityUtil.GetAttributeValue(attributes, AttributeType.MaxSpeed);
            int layerIgnore = EntityUtil.ToId((float)EntityUtil.GetAttributeValue(attributes, AttributeType.LayerIgnore));
            float radius = 0.5f * agent.Radius;
            Simulation.Agents[slot] = new AvoidanceAgent
            {
                Index = slot,
                Generation = instance.Generation,
                Position = GroundPlane.ToPlane(transform.Position),
                PreferredVelocity = PreferredVelocity(Obstacles, transform.Position, agent.TargetPos, standing ? 0f : maxSpeed, radius, layerIgnore),
                Velocity = GroundPlane.ToPlane(agent.velocityOfORCA),
                Radius = radius,
                ObstacleRadius = 0.1f * agent.Radius,
                MaxSpeed = maxSpeed,
                MaxNeighbours = MaxNeighbours,
                NeighbourDistance = 5f * agent.Radius,
                TimeHorizon = TimeHorizon,
                ObstacleTimeHorizon = ObstacleTimeHorizon,
                LayerOccupation = agent.LayerOccupation,
                LayerIgnore = layerIgnore,
                NavigationEnabled = agent.NavigationEnabled,
                CollisionEnabled = agent.CollisionEnabled,
            };
        }
    }

    /// <summary>Hands result i to the unit it was computed for; a slot taken over by a later life of its entity is skipped.</summary>
    struct EntityRVOSystemSyncJob : IParallelForJob
    {
        public AvoidanceSimulation Simulation;
        public Entity[] _rvoEntities;
        public ComponentAccessor<InstanceData> Instances;
        public ComponentAccessor<EntityRVOAgentComponentData> _rvoDataLookup;
        public ComponentAccessor<LocalTransform> _tsDataLookup;
        public ComponentAccessor<EntityLookupComponentData> _lookupDataLookup;
        public float DeltaTime;

        public readonly void Execute(int index)
        {
            var results = Simulation.Results;
            var result = results[index];
            var entity = _rvoEntities[result.Index];
            if (!_rvoDataLookup.Has(entity) || !Instances.TryGet(entity, out var instance) || instance.Generation != result.Generation) return;
            ref var agent = ref _rvoDataLookup.GetRef(entity);
            ref var transform = ref _tsDataLookup.GetRef(entity);
            if (_lookupDataLookup.Has(entity))
            {
                var toTarget = agent.TargetPos - transform.Position;
                _lookupDataLookup.GetRef(entity).LookupDir = toTarget == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(toTarget);
            }
            if (agent.AgentIndex >= results.Length) return;
            agent.velocityOfORCA = GroundPlane.ToWorld(result.Velocity);
            transform.Position = GroundPlane.ToWorld(result.Position);
        }
    }
}
