/*
 * Each update returns at once until the pool entity exists; the first one that finds it does the
 * whole set-up and then disables the system. Templates come from the pool's prefab buffer, and
 * their mesh and material paths are turned into numbers through a dictionary on the same pool
 * entity, shared by all templates.
 */
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// The world's one-time set-up: once the template loader has made the pool entity, creates the request singleton,
/// prepares every template (name, empty free list, hidden, drawable pair numbers) and reports the world ready.
/// </summary>
public sealed class EntityBakeDoneSystem : WorldSystem
{
    protected override void OnUpdate()
    {
        if (!World.TryGetSingletonEntity<EntityPoolTag>(out var pool)) return;
        var cmd = Commands;
        cmd.SetName(pool, "PoolRoot");
        Log.Info("Start ECS Init");
        World.SetManaged(pool, new EntityMultiplyThreadBufferCacheComponentData());
        var dict = World.GetManaged<EntityAnimationRendererAssetDictComponentData>(pool);
        var rows = World.GetBuffer<EntityPrefabBuffer>(pool);
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var template = row.Prefab;
            cmd.SetName(template, $"Prefab:{row.PrefabId}");
            cmd.AddBuffer<EntityPrefabElementBuffer>(template);
            cmd.Add(template, new Disabled());
            // A template without renderer paths gets no pair buffer.
            if (!World.Has<EntityAnimationRendererPathComponentData>(template)) continue;
            var paths = World.GetManaged<EntityAnimationRendererPathComponentData>(template);
            cmd.AddBuffer<MeshAndMatIndexBuffer>(template);
            // Mesh and material are matched by position, so MatPath needs at least as many entries
            // as MeshPath.
            for (int k = 0; k < paths.MeshPath.Length; k++)
                cmd.Append(template, new MeshAndMatIndexBuffer { MeshAndMatIndex = PairNumber(dict, paths.MeshPath[k], paths.MatPath[k]) });
        }
        // Stops the set-up from running again on the next update.
        Enabled = false;
        ECSBridgeManager.ECSInitDone = true;
        Log.Info("ECS Init Done");
    }

    /// <summary>
    /// Both dictionaries must stay in step, one finding the number by pair, the other the pair by
    /// number. With DictCount at 4, a new pair gets 5; meeting it again returns 5 and leaves the
    /// count alone.
    /// </summary>
    static int PairNumber(EntityAnimationRendererAssetDictComponentData dict, string mesh, string material)
    {
        if (dict.AssetPathDict.TryGetValue((mesh, material), out int number)) return number;
        number = ++dict.DictCount;
        dict.AssetDict[number] = new EntityAnimationRendererAssetDictComponentData.DictData { MeshPath = mesh, MatPath = material };
        dict.AssetPathDict[(mesh, material)] = number;
        return number;
    }
}
