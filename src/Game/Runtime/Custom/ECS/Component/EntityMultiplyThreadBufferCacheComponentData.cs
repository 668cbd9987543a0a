using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// The shared request singleton on the pool entity: every request to make, end, hurt, buff or hear an entity collects
/// here during a frame. The containers never grow: an append past capacity is refused and counted, and
/// <see cref="ReportRefusals"/> logs the frame's refusals once. Cosmetic requests dropped past the backlog limit are
/// the exception: see <see cref="ReportRefusals"/>.
/// </summary>
public sealed class EntityMultiplyThreadBufferCacheComponentData
{
    public const int SpawnCapacity = 65536;
    public const int UnSpawnCapacity = 65536;
    public const int DamageCapacity = 1048576;
    public const int AudioCapacity = 65536;
    public const int BuffExistCapacity = 65536;
    public const int BuffRemoveCapacity = 65536;

    public readonly BoundedList<EntitySpawnBuffer> SpawnBuffer;
    public readonly BoundedList<EntityUnSpawnBuffer> UnSpawnpawnBuffer;
    public readonly BoundedMultiHashMap<Entity, EntityDamageBuffer> DamageBuffer;
    public readonly BoundedList<EntityPlayAudioBuffer> SpawnAudioIds;
    public readonly BoundedHashSet<EntityBuffExistBuffer> BuffExistBuffer;
    public readonly BoundedList<EntityBuffExistBuffer> BuffRemoveBuffer;

    int _cosmeticDropped;
    bool _shedding;
    long _shedTotal;

    public EntityMultiplyThreadBufferCacheComponentData(int spawnCapacity = SpawnCapacity, int damageCapacity = DamageCapacity)
    {
        SpawnBuffer = new BoundedList<EntitySpawnBuffer>(spawnCapacity);
        UnSpawnpawnBuffer = new BoundedList<EntityUnSpawnBuffer>(UnSpawnCapacity);
        DamageBuffer = new BoundedMultiHashMap<Entity, EntityDamageBuffer>(damageCapacity);
        SpawnAudioIds = new BoundedList<EntityPlayAudioBuffer>(AudioCapacity);
        BuffExistBuffer = new BoundedHashSet<EntityBuffExistBuffer>(BuffExistCapacity);
        BuffRemoveBuffer = new BoundedList<EntityBuffExistBuffer>(BuffRemoveCapacity);
        CosmeticLimit = spawnCapacity * 3 / 4;
    }

    /// <summary>
    /// Backlog past which cosmetic spawn requests are dropped (three quarters of the list), so that a flood of hits
    /// cannot crowd out the units, bullets and buffs the battle needs.
    /// </summary>
    public int CosmeticLimit { get; }

    /// <summary>Damage numbers and effects: requests that change nothing in the battle when dropped.</summary>
    public static bool IsCosmetic(in EntitySpawnBuffer request)
        => request.EntityId == (int)cfg.SpecialEntityId.DamageShow
        || (request.Team == 0 && request.EntityId != (int)cfg.SpecialEntityId.Buff);

    /// <summary>Queues a spawn request; safe from several threads. False when refused (full, or a cosmetic one over the backlog limit).</summary>
    public bool QueueSpawn(in EntitySpawnBuffer request)
    {
        if (IsCosmetic(request) && SpawnBuffer.Count >= CosmeticLimit)
        {
            Interlocked.Increment(ref _cosmeticDropped);
            return false;
        }
        return SpawnBuffer.TryAdd(request);
    }

    /// <summary>Queues an un-spawn request; false when the list is full.</summary>
    public bool QueueUnSpawn(in EntityUnSpawnBuffer request) => UnSpawnpawnBuffer.TryAdd(request);

    /// <summary>Everything a battle leaves behind that must not reach the next: damage, buff keys, pending sounds.</summary>
    public void ClearBattleRequests()
    {
        DamageBuffer.Clear();
        BuffExistBuffer.Clear();
        BuffRemoveBuffer.Clear();
        SpawnAudioIds.Clear();
    }

    /// <summary>
    /// Logs, once, what every container refused since the last call, and starts counting afresh. Dropping cosmetic
    /// requests is how a big fight sheds its flood of hits, and it goes on for as long as the fight does: it is
    /// logged when it starts and again once the backlog has halved, with the number dropped meanwhile, rather than
    /// in every frame of it.
    /// </summary>
    public void ReportRefusals()
    {
        int cosmetic = Interlocked.Exchange(ref _cosmeticDropped, 0);
        _shedTotal += cosmetic;
        if (cosmetic > 0 && !_shedding)
        {
            _shedding = true;
            Log.Warning($"[Battle] spawn backlog past {CosmeticLimit} requests: damage numbers and effects are dropped until it halves");
        }
        else if (_shedding && SpawnBuffer.Count < CosmeticLimit / 2)
        {
            _shedding = false;
            Log.Info($"[Battle] spawn backlog down to {SpawnBuffer.Count} requests; {_shedTotal} damage numbers and effects were dropped");
            _shedTotal = 0;
        }
        int spawn = SpawnBuffer.Refused, unspawn = UnSpawnpawnBuffer.Refused,
            damage = DamageBuffer.Refused, audio = SpawnAudioIds.Refused, exist = BuffExistBuffer.Refused, remove = BuffRemoveBuffer.Refused;
        if (spawn + unspawn + damage + audio + exist + remove == 0) return;
        Log.Warning($"[Battle] requests refused this frame: spawn {spawn} (cosmetic dropped {cosmetic}), un-spawn {unspawn}, damage {damage}, sound {audio}, buff key {exist}, buff removal {remove}");
        SpawnBuffer.ResetRefused();
        UnSpawnpawnBuffer.ResetRefused();
        DamageBuffer.ResetRefused();
        SpawnAudioIds.ResetRefused();
        BuffExistBuffer.ResetRefused();
        BuffRemoveBuffer.ResetRefused();
    }
}
