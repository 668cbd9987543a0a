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
    /// <summary>Entities parked between two playbacks of the stripping commands, which bounds their memory.</summary>
    public const int ParksPerPlayback = 256;

    const int Capacity = EntityMultiplyThreadBufferCacheComponentData.UnSpawnCapacity;

    readonly CommandBuffer _cmd = new();
    // sized for a full request list: a burst of deaths past the fight's highest count so far allocates nothing
    readonly HashSet<Entity> _seen = new(Capacity);
    readonly List<EntityUnSpawnBuffer> _kept = new(Capacity);
    readonly Dictionary<long, int> _rowOfPrefab = new();
    BoundedList<int> _changeNumber = null!;

    protected override void OnCreate()
    {
        _changeNumber = new BoundedList<int>(Capacity);
        _cmd.Reserve(ParksPerPlayback * EntityUnSpawnSystemJob.MostBytesPerPark);
    }

    protected override void OnUpdate()
    {
        if (!World.TryGetSingletonEntity<EntityPoolTag>(out var pool)) return;
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        var list = requests.UnSpawnpawnBuffer;
        _changeNumber.Clear();
        _seen.Clear();
        _kept.Clear();
        foreach (var request in list.AsSpan())
            if (_seen.Add(request.Entity)) _kept.Add(request);

        var rows = World.GetBuffer<EntityPrefabBuffer>(pool);
        if (_rowOfPrefab.Count != rows.Length)
        {
            _rowOfPrefab.Clear();
            for (int i = 0; i < rows.Length; i++) _rowOfPrefab.TryAdd(rows[i].PrefabId, i);
        }
        var job = new EntityUnSpawnSystemJob
        {
            World = World,
            Pool = pool,
            Requests = _kept,
            RowOfPrefab = _rowOfPrefab,
            Changed = _changeNumber.GetParallelWriter(),
        };
        // played back a slice at a time, so the commands never need more memory than was set aside for one slice;
        // every park touches only its own entity, so the order of the changes is the same as in one playback
        for (int start = 0; start < _kept.Count; start += ParksPerPlayback)
        {
            job.Commands = _cmd.GetParallelWriter();
            job.Run(start, Math.Min(_kept.Count, start + ParksPerPlayback));
            _cmd.Apply(World);
        }
        rows = World.GetBuffer<EntityPrefabBuffer>(pool);
        foreach (int index in _changeNumber.AsSpan())
        {
            ref var row = ref rows[index];
            row.FreeCount++;
            row.UseCount--;
        }
        list.Clear();
    }

    /// <summary>Parks the kept requests; touches only the entities it parks and their templates' free lists.</summary>
    struct EntityUnSpawnSystemJob
    {
        public World World;
        public Entity Pool;
        public List<EntityUnSpawnBuffer> Requests;
        public Dictionary<long, int> RowOfPrefab;
        public BoundedList<int>.ParallelWriter Changed;
        public CommandBuffer.ParallelWriter Commands;

        /// <summary>Commands one park records at most: the disabling, every removal of <see cref="Strip"/>, the hiding.</summary>
        const int MostCommandsPerPark = 2 + StrippedComponents;
        const int StrippedComponents = 24;

        /// <summary>Command memory one park takes at most (no command carries a value bigger than a word).</summary>
        public static int MostBytesPerPark => MostCommandsPerPark * CommandBuffer.BytesPerCommand(8);

        public void Run(int start, int end)
        {
            // free-list appends go to shared template buffers, so the parking itself runs here in request order;
            // the stripping is recorded with the request index as sort key and played back in that order
            for (int i = start; i < end; i++) Execute(i);
        }

        void Execute(int i)
        {
            var request = Requests[i];
            if (!RowOfPrefab.TryGetValue(request.PrefabId, out int rowIndex) || !World.Exists(request.Entity)) return;
            var entity = request.Entity;
            // a late request for an entity parked in an earlier frame would put it on the free list twice
            if (!World.Has<InstanceData>(entity) || !World.IsEnabled<InstanceData>(entity)) return;
            var template = World.GetBuffer<EntityPrefabBuffer>(Pool)[rowIndex].Prefab;
            World.GetBuffer<EntityPrefabElementBuffer>(template).Add(new EntityPrefabElementBuffer { Entity = entity });
            World.Set(entity, LocalTransform.Identity);
            Changed.TryAdd(rowIndex);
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
