using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Turns at most <see cref="_maxSpawnNumber"/> spawn requests a frame, oldest first, into pooled entities: a parked
/// instance of the request's template when there is one (the last parked first), else a new copy; then assembles
/// each from the tables (<see cref="ComponentSet"/>) and makes the new entities visible.
/// </summary>
[InGroup(typeof(EntityPoolGroup)), RunsAfter(typeof(PlayerInputSystem))]
public sealed partial class EntitySpawnSystem : WorldSystem
{
    public int _maxSpawnNumber = 128;

    readonly CommandBuffer _cmd = new();
    readonly CommandBuffer _jobCmd = new();
    readonly Dictionary<int, int> _rowOfPrefab = new();
    Entity _pool;
    Query _newEntities = null!;

    /// <summary>The player's progress as assembly reads it.</summary>
    public IEntityAssemblyData AssemblyData { get; set; } = GameDataAssemblyData.Instance;

    protected override void OnCreate()
        => _newEntities = Query().WithAll<LocalTransform, InstanceData, Disabled>().IncludeDisabled().Build();

    protected override void OnUpdate()
    {
        if (!World.TryGetSingletonEntity<EntityPoolTag>(out _pool)) return;
        ReadTablesOnce();
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        requests.ReportRefusals();
        var spawnList = requests.SpawnBuffer;
        int n = Math.Min(spawnList.Count, _maxSpawnNumber);
        for (int i = 0; i < n; i++)
        {
            var request = spawnList[i];
            var entity = Spawn(request);
            if (entity == Entity.Null)
            {
                Log.Error($"spawn有问题，EntityId:{request.EntityId}");
                continue;
            }
            try
            {
                ComponentSet(entity, request, requests.SpawnAudioIds);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Component Set Errror, EntityId : {request.EntityId} \n Message {e.Message}");
                // half-built, it would never die nor leave: back to its pool with the others of the frame, and
                // nothing follows it meanwhile
                _cmd.Remove<EntityFollowEffectComponentData>(entity);
                var data = World.Get<InstanceData>(entity);
                requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = data.PrefabId, Entity = entity });
            }
        }
        spawnList.RemoveFirst(n);
        _cmd.Apply(World);

        // at most a frame's budget of entities, and their follow effects must queue in the same order on every run:
        // the walk stays on this thread
        var job = new EntitySpawnSystemJob { Commands = _jobCmd.GetParallelWriter(), Requests = requests };
        _newEntities.Run(ref job);
        _jobCmd.Apply(World);
    }

    /// <summary>A parked or new instance of the request's template, live; the null entity when there is no template.</summary>
    public Entity Spawn(EntitySpawnBuffer spawnData)
    {
        var config = Exl.TB.TbEntityConfig.GetOrDefault(spawnData.EntityId);
        if (config == null || !TryFindRow(config.PrefabId, out int rowIndex)) return Entity.Null;
        var row = World.GetBuffer<EntityPrefabBuffer>(_pool)[rowIndex];
        var freeList = World.GetBuffer<EntityPrefabElementBuffer>(row.Prefab);
        Entity entity;
        if (freeList.Length > 0)
        {
            entity = freeList[freeList.Length - 1].Entity;
            freeList.RemoveAt(freeList.Length - 1);
            ref var data = ref World.Get<InstanceData>(entity);
            data = new InstanceData { Self = entity, EntityId = spawnData.EntityId, PrefabId = config.PrefabId, Generation = data.Generation + 1 };
            row.FreeCount--;
        }
        else
        {
            entity = World.Instantiate(row.Prefab);
            World.Add(entity, new InstanceData { Self = entity, EntityId = spawnData.EntityId, PrefabId = config.PrefabId, Generation = 1 });
            World.Remove<EntityPrefabElementBuffer>(entity);
            // the drawing paths are read from the template alone; on the copies they were a managed column, whose
            // storage is the collector's to grow whenever a crowd of them reaches a new highest count mid-fight
            World.Remove<EntityAnimationRendererPathComponentData>(entity);
            row.TotalCount++;
        }
        row.UseCount++;
        World.GetBuffer<EntityPrefabBuffer>(_pool)[rowIndex] = row;
        World.SetEnabled<InstanceData>(entity, true);
        return entity;
    }

    bool TryFindRow(int prefabId, out int rowIndex)
    {
        var rows = World.GetBuffer<EntityPrefabBuffer>(_pool);
        if (_rowOfPrefab.Count != rows.Length)
        {
            _rowOfPrefab.Clear();
            for (int i = 0; i < rows.Length; i++) _rowOfPrefab.TryAdd(rows[i].PrefabId, i);
        }
        return _rowOfPrefab.TryGetValue(prefabId, out rowIndex);
    }

    /// <summary>Shows the entities made this frame and queues the effects that follow them (built next frame).</summary>
    struct EntitySpawnSystemJob : IChunkJob
    {
        public CommandBuffer.ParallelWriter Commands;
        public EntityMultiplyThreadBufferCacheComponentData Requests;

        public void Execute(in ChunkView chunk)
        {
            var entities = chunk.Entities;
            var transforms = chunk.GetSpan<LocalTransform>();
            bool follows = chunk.Has<EntityFollowEffectComponentData>();
            var effects = follows ? chunk.GetSpan<EntityFollowEffectComponentData>() : default;
            foreach (var row in chunk)
            {
                var entity = entities[row.Row];
                Commands.Remove<Disabled>(chunk.ChunkIndex, entity);
                if (!follows) continue;
                Requests.QueueSpawn(EntityUtil.Spawn_EffectEntity(effects[row.Row].FollowEffectId, transforms[row.Row], entity, 0f));
                Commands.Remove<EntityFollowEffectComponentData>(chunk.ChunkIndex, entity);
            }
        }
    }
}
