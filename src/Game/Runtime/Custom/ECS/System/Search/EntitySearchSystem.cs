using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Every unit looks for its nearest enemy on a timer (sooner after a miss) and at once when its target has died,
/// and hands what it found to its avoidance agent as the point to walk to.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityStateGroup))]
public sealed class EntitySearchSystem : WorldSystem
{
    Query _searchers = null!;

    protected override void OnCreate()
        => _searchers = Query().WithAll<InstanceData, EntitySearchComponentData, EntityTeamComponentData, LocalTransform>().Build();

    protected override void OnUpdate()
    {
        var helper = World.GetManagedSingleton<EntitySearchHelper>();
        PendingJob = _searchers.RunParallelEntity<EntitySearchSystemJob, EntitySearchComponentData, EntityTeamComponentData, LocalTransform>(
            new EntitySearchSystemJob
            {
                ElapseSeconds = Time.DeltaTime,
                _helper = helper,
                _deadTagLookup = World.GetAccessor<EntityDeadTag>(),
                _rvoDataLookup = World.GetAccessor<EntityRVOAgentComponentData>(),
            });
    }

    struct EntitySearchSystemJob : IForEachWithEntity<EntitySearchComponentData, EntityTeamComponentData, LocalTransform>
    {
        public float ElapseSeconds;
        public EntitySearchHelper _helper;
        public ComponentAccessor<EntityDeadTag> _deadTagLookup;
        public ComponentAccessor<EntityRVOAgentComponentData> _rvoDataLookup;

        public readonly void Execute(in EntityContext context, ref EntitySearchComponentData search, ref EntityTeamComponentData team, ref LocalTransform transform)
        {
            search.SearchTime -= ElapseSeconds;
            bool targetDied = search.HasTarget && _deadTagLookup.Has(search.SearchTarget) && _deadTagLookup.IsEnabled(search.SearchTarget);
            if (!targetDied && search.SearchTime > 0f) return;
            var enemy = team.Team == EntityTeam.Team1 ? EntityTeam.Team2 : EntityTeam.Team1;
            search.HasTarget = _helper.QueryNearestTeam(transform.Position, enemy, out search.SearchTarget, out search.SearchTargetPos);
            search.SearchTime = search.HasTarget ? EntitySearchComponentData.FindSearchTimeInterval : EntitySearchComponentData.SearchTimeInterval;
            if (_rvoDataLookup.Has(context.Entity)) _rvoDataLookup.GetRef(context.Entity).TargetPos = search.SearchTargetPos;
        }
    }
}
