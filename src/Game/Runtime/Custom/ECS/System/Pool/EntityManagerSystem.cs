using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// The world as the game-state layer sees it: starts and clears a battle and answers questions about it. Its frame
/// does nothing; every operation runs on the main thread between world steps.
/// </summary>
public sealed class EntityManagerSystem : WorldSystem
{
    public static readonly Vector3 HomePosition = new(-2f, 0f, 0f);

    Query _live = null!;
    Query _homes = null!;
    Query _livingUnits = null!;
    Entity[] _entities = new Entity[256];

    protected override void OnCreate()
    {
        _live = Query().WithAll<InstanceData>().Build();
        _homes = Query().WithAll<HomeTag, EntityDeadTag>().Build();
        _livingUnits = Query().WithAll<InstanceData, EntityTeamComponentData>().WithOff<EntityDeadTag>().Build();
    }

    EntityMultiplyThreadBufferCacheComponentData Requests => World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();

    /// <summary>Queues the home base and forgets whatever the last battle left in the request singleton.</summary>
    public void OnEnterGame()
    {
        var requests = Requests;
        requests.ClearBattleRequests();
        requests.QueueSpawn(EntityUtil.Spawn_UnitEntity((int)SpecialEntityId.Home, HomePosition, EntityTeam.Team1, 1));
    }

    public void OnExitGame() => ClearAllEntity();

    /// <summary>Drops pending requests and queues every live entity for its pool.</summary>
    public void ClearAllEntity()
    {
        var requests = Requests;
        requests.SpawnBuffer.Clear();
        requests.ClearBattleRequests();
        foreach (var entity in Copy(_live))
        {
            var data = World.Get<InstanceData>(entity);
            requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = data.PrefabId, Entity = data.Self });
        }
    }

    /// <summary>True while a dead home base has not gone back to its pool.</summary>
    public bool CheckGameOver() => _homes.Count() > 0;

    /// <summary>Living monsters.</summary>
    public int GetMonsterCount()
    {
        int count = 0;
        foreach (var entity in Copy(_livingUnits))
            if (World.Get<EntityTeamComponentData>(entity).Team == EntityTeam.Team2) count++;
        return count;
    }

    /// <summary>The query's entities in a buffer kept between calls, so asking every frame allocates nothing.</summary>
    ReadOnlySpan<Entity> Copy(Query query)
    {
        int count = query.Count();
        if (_entities.Length < count) _entities = new Entity[Math.Max(count, _entities.Length * 2)];
        return _entities.AsSpan(0, query.CopyEntitiesTo(_entities));
    }

    /// <summary>Living units of a team within range of a point on the ground.</summary>
    public int GetEntityCountInRange(Vector3 pos, float range, EntityTeam team)
    {
        // a walk over the living units: the gate check asks twice a second, the search tree is not needed for it
        int count = 0;
        foreach (var entity in Copy(_livingUnits))
        {
            if (World.Get<EntityTeamComponentData>(entity).Team != team) continue;
            var p = World.Get<LocalTransform>(entity).Position;
            float dx = p.X - pos.X, dz = p.Z - pos.Z;
            if (dx * dx + dz * dz <= range * range) count++;
        }
        return count;
    }

    /// <summary>Live battle entities.</summary>
    public int GetEntityCount() => _live.Count();
}
