using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Parks every entity queued for its pool this frame: onto its template's free list, hidden, stripped of what its
/// life gave it, its animation back at clip 0. Each entity is parked once, however often it was queued.
/// </summary>
[InGroup(typeof(EntityPoolGroup)), RunsAfter(typeof(EntityDeadComradeSystem))]
public sealed class EntityUnSpawnSystem : WorldSystem
{
    readonly CommandBuffer _cmd = new();
    readonly HashSet<Entity> _seen = new();
    readonly List<EntityUnSpawnBuffer> _kept = new();
    BoundedList<int> _changeNumber = null!;

    /// <summary>Entities parked in the last step, one entry each; their comrades are what fell this frame.</summary>
    public IReadOnlyList<EntityUnSpawnBuffer> LastParked => _parked;
    readonly List<EntityUnSpawnBuffer> _parked = new();

    protected override void OnCreate() => _changeNumber = new BoundedList<int>(EntityMultiplyThreadBufferCacheComponentData.UnSpawnCapacity);

    protected override void OnUpdate()
    {
        _parked.Clear();
        if (!World.TryGetSingletonEntity<EntityPoolTag>(out var pool)) return;
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        var list = requests.UnSpawnpawnBuffer;
        _changeNumber.Clear();
        _seen.Clear();
        _kept.Clear();
        foreach (var request in list.AsSpan())
            if (_seen.Add(request.Entity)) _kept.Add(request);

        var rows = World.GetBuffer<EntityPrefabBuffer>(pool);
        var job = new EntityUnSpawnSystemJob
        {
            World = World,
            Requests = _kept,
            Rows = rows.AsSpan().ToArray(),
            Changed = _changeNumber.GetParallelWriter(),
            Commands = _cmd.GetParallelWriter(),
            Parked = new Entity[_kept.Count],
        };
        job.Run();
        _cmd.Apply(World);
        rows = World.GetBuffer<EntityPrefabBuffer>(pool);
        foreach (int index in _changeNumber.AsSpan())
        {
            ref var row = ref rows[index];
            row.FreeCount++;
            row.UseCount--;
        }
        for (int i = 0; i < _kept.Count; i++)
            if (job.Parked[i] != Entity.Null) _parked.Add(_kept[i]);
        list.Clear();
    }

    /// <summary>Parks one request per batch; touches only the entity it parks and that entity's free list entry.</summary>
    struct EntityUnSpawnSystemJob
    {
        public World World;
        public List<EntityUnSpawnBuffer> Requests;
        public EntityPrefabBuffer[] Rows;
        public BoundedList<int>.ParallelWriter Changed;
        public CommandBuffer.ParallelWriter Commands;
        public Entity[] Parked;

        public void Run()
        {
            // free-list appends go to shared template buffers, so the parking itself runs here in request order;
            // the stripping is recorded with the request index as sort key and played back in that order
            for (int i = 0; i < Requests.Count; i++) Execute(i);
        }

        void Execute(int i)
        {
            var request = Requests[i];
            int rowIndex = Array.FindIndex(Rows, r => r.PrefabId == request.PrefabId);
            if (rowIndex < 0 || !World.Exists(request.Entity)) return;
            var entity = request.Entity;
            World.GetBuffer<EntityPrefabElementBuffer>(Rows[rowIndex].Prefab).Add(new EntityPrefabElementBuffer { Entity = entity });
            World.Set(entity, LocalTransform.Identity);
            Changed.TryAdd(rowIndex);
            Parked[i] = entity;
            Commands.Add(i, entity, new Disabled());
            Strip(i, entity);
            ClearBuffers(entity);
            ResetAnimation(entity);
            Commands.SetEnabled<InstanceData>(i, entity, false);
        }

        void Strip(int key, Entity e)
        {
            Commands.Remove<EntityRVOAgentComponentData>(key, e);
            Commands.Remove<EntityLookupComponentData>(key, e);
            Commands.Remove<EntitySearchComponentData>(key, e);
            Commands.Remove<HpBarComponentData>(key, e);
            Commands.Remove<EntityDeadTag>(key, e);
            Commands.Remove<BulletComponentData>(key, e);
            Commands.Remove<EntityRotSelfComponentData>(key, e);
            Commands.Remove<EntityTeamComponentData>(key, e);
            Commands.Remove<EntityIdleStateComponentData>(key, e);
            Commands.Remove<EntityMoveStateComponentData>(key, e);
            Commands.Remove<EntityAttackStateComponentData>(key, e);
            Commands.Remove<EntityDeadStateComponentData>(key, e);
            Commands.Remove<EntityEliminateObtainRewardComponentData>(key, e);
            Commands.Remove<EntityLevelComponentData>(key, e);
            Commands.Remove<HomeTag>(key, e);
            Commands.Remove<EntityDamageShowData>(key, e);
            Commands.Remove<EntityScaleComponentData>(key, e);
            Commands.Remove<EntityEffectComponentData>(key, e);
            Commands.Remove<EntityBuffComponentData>(key, e);
            Commands.Remove<EntityAttackIntervalComponentData>(key, e);
            // what a former life must not hand to the next one, which may be another unit of the same template
            Commands.Remove<EntityAttackEffectComponentData>(key, e);
            Commands.Remove<EntitySkillBuffer>(key, e);
            Commands.Remove<EntityFollowEffectComponentData>(key, e);
            Commands.Remove<EntityComradeTag>(key, e);
        }

        void ClearBuffers(Entity e)
        {
            Clear<EntityAnimationTriggerEventBuffer>(e);
            Clear<EntityAnimationWaitTriggerEventBuffer>(e);
            Clear<EntityDamageBuffer>(e);
            Clear<EntityBulletPenetrateBuffer>(e);
            Clear<EntityAttributeValueModifierBuffer>(e);
            Clear<EntityAttributeValueBuffer>(e);
            Clear<EntityBuffBuffer>(e);
        }

        void Clear<T>(Entity e) where T : unmanaged, IBufferItem
        {
            if (World.Has<T>(e)) World.GetBuffer<T>(e).Clear();
        }

        void ResetAnimation(Entity e)
        {
            if (!World.Has<EntityAnimationRuntimeComponentData>(e)) return;
            ref var runtime = ref World.Get<EntityAnimationRuntimeComponentData>(e);
            runtime.CurrentAnimationId = 0;
            runtime.NextAnimationId = 0;
            runtime.Time = 0f;
            runtime.NormalizeTime = 0f;
            runtime.CurrentRepeatCount = 0;
            runtime.Speed = 1f;
            if (World.Has<EntityAnimationConfigBuffer>(e))
                foreach (var clip in World.GetBuffer<EntityAnimationConfigBuffer>(e))
                    if (clip.AnimationId == 0) { runtime.CurrentConfig = clip; break; }
            if (!World.Has<EntityAnimationInstanceComponentData>(e)) return;
            ref var instance = ref World.Get<EntityAnimationInstanceComponentData>(e);
            instance.flashWhite = 0f;
            instance.Alpha = 0f;
        }
    }
}
