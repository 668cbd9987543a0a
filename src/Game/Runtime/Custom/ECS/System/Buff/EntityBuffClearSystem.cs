using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Takes the buffs that ended this frame off their hosts and out of the key set, so that from here on nothing in the
/// frame counts them and a new buff of the type may be requested.
/// </summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityBuffSystem))]
public sealed class EntityBuffClearSystem : WorldSystem
{
    protected override void OnUpdate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        var hostBuffs = World.GetBufferAccessor<EntityBuffBuffer>();
        foreach (var pair in requests.BuffRemoveBuffer.AsSpan())
        {
            if (hostBuffs.TryGet(pair.Entity, out var list))
                for (int i = 0; i < list.Length; i++)
                    if (list[i].BuffType == pair.BuffType)
                    {
                        list.RemoveAt(i);
                        break;
                    }
            requests.BuffExistBuffer.Remove(pair);
        }
        requests.BuffRemoveBuffer.Clear();
    }
}
