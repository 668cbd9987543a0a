using TileLegion.Engine.Avoidance;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Rebuilds the search tree every frame over the live units with HP (bullets, effects and numbers carry no dead
/// tag, the dead have theirs on) and publishes it in <see cref="EntitySearchHelper"/> on the system's own entity.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityDamageBufferClearSystem))]
public sealed class EntityKDTreeSystem : WorldSystem
{
    readonly AgentKdTree _kdTree = new();
    readonly EntitySearchHelper _helper = new();
    Query _units = null!;
    /// <summary>This frame's units by slot; grown, never shrunk, so a steady battle allocates nothing here.</summary>
    Entity[] _kdTreeEntiies = [];

    public EntitySearchHelper Helper => _helper;

    protected override void OnCreate()
    {
        _units = Query().WithAll<InstanceData, LocalTransform, EntityTeamComponentData>().WithOff<EntityDeadTag>().Build();
        World.SetManaged(OwnEntity, _helper);
    }

    protected override void OnUpdate()
    {
        int count = _units.Count();
        if (_kdTreeEntiies.Length < count) _kdTreeEntiies = new Entity[Math.Max(count, _kdTreeEntiies.Length * 2)];
        _units.CopyEntitiesTo(_kdTreeEntiies);
        if (_kdTree.Count != count) _kdTree.Resize(count);
        _units.RunParallelEntity<EntityKDTreeSystemInjectJob, InstanceData, EntityTeamComponentData, LocalTransform>(
            new EntityKDTreeSystemInjectJob { Tree = _kdTree }).Complete();
        _kdTree.Build();
        _helper.Publish(_kdTree, _kdTreeEntiies);
    }

    /// <summary>Writes record i for the unit at slot i: where it stands, its team and its placement.</summary>
    struct EntityKDTreeSystemInjectJob : IForEachWithEntity<InstanceData, EntityTeamComponentData, LocalTransform>
    {
        public AgentKdTree Tree;

        public readonly void Execute(in EntityContext context, ref InstanceData instance, ref EntityTeamComponentData team, ref LocalTransform transform)
        {
            Tree.Agents[context.IndexInQuery] = new AvoidanceAgent
            {
                Index = context.IndexInQuery,
                Position = GroundPlane.ToPlane(transform.Position),
                Team = (int)team.Team,
                Transform = new AgentTransform(transform.Position, transform.Scale, transform.Rotation),
            };
        }
    }
}
