using System.Numerics;
using cfg;
using TileLegion.Engine.Avoidance;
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
                _instanceLookup = World.GetAccessor<InstanceData>(),
                _teamLookup = World.GetAccessor<EntityTeamComponentData>(),
                _transformLookup = World.GetAccessor<LocalTransform>(),
            });
    }

    struct EntitySearchSystemJob : IForEachWithEntity<EntitySearchComponentData, EntityTeamComponentData, LocalTransform>
    {
        public float ElapseSeconds;
        public EntitySearchHelper _helper;
        public ComponentAccessor<EntityDeadTag> _deadTagLookup;
        public ComponentAccessor<EntityRVOAgentComponentData> _rvoDataLookup;
        public ComponentAccessor<InstanceData> _instanceLookup;
        public ComponentAccessor<EntityTeamComponentData> _teamLookup;
        public ComponentAccessor<LocalTransform> _transformLookup;

        /// <summary>
        /// A bound on the nearest enemy's distance from the last target, when it is still a unit of this frame's tree
        /// (live, not dead, of the enemy team): the nearest enemy is no farther than it, so the search need look no
        /// farther either. Nothing moves between the tree's build and the search, so the bound holds exactly; the
        /// margin only guards the last bit.
        /// </summary>
        readonly bool KnownEnemyDistanceSq(Entity target, EntityTeam enemy, Vector3 from, out float boundSq)
        {
            boundSq = 0f;
            if (target.IsNull || !_instanceLookup.IsEnabled(target) || !_deadTagLookup.Has(target) || _deadTagLookup.IsEnabled(target)
                || !_teamLookup.TryGet(target, out var team) || team.Team != enemy || !_transformLookup.TryGet(target, out var at))
                return false;
            boundSq = Vector2.DistanceSquared(GroundPlane.ToPlane(at.Position), GroundPlane.ToPlane(from)) * 1.0001f + 1e-6f;
            return true;
        }

        public readonly void Execute(in EntityContext context, ref EntitySearchComponentData search, ref EntityTeamComponentData team, ref LocalTransform transform)
        {
            search.SearchTime -= ElapseSeconds;
            bool targetDied = search.HasTarget && _deadTagLookup.Has(search.SearchTarget) && _deadTagLookup.IsEnabled(search.SearchTarget);
            if (!targetDied && search.SearchTime > 0f) return;
            var enemy = team.Team == EntityTeam.Team1 ? EntityTeam.Team2 : EntityTeam.Team1;
            search.HasTarget = KnownEnemyDistanceSq(search.SearchTarget, enemy, transform.Position, out float boundSq)
                ? _helper.QueryNearestTeam(transform.Position, enemy, boundSq, out search.SearchTarget, out search.SearchTargetPos)
                : _helper.QueryNearestTeam(transform.Position, enemy, out search.SearchTarget, out search.SearchTargetPos);
            search.SearchTime = search.HasTarget ? EntitySearchComponentData.FindSearchTimeInterval : EntitySearchComponentData.SearchTimeInterval;
            if (_rvoDataLookup.Has(context.Entity)) _rvoDataLookup.GetRef(context.Entity).TargetPos = search.SearchTargetPos;
        }
    }
}
