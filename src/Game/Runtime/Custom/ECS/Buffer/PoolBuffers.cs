using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>One row of the pool table: a template and how many of its instances exist, are parked and are live.</summary>
public struct EntityPrefabBuffer : IBufferItem
{
    public int PrefabId;
    public Entity Prefab;
    public int TotalCount;
    public int FreeCount;
    public int UseCount;
}

/// <summary>A template's free list: its parked instances, the last one reused first.</summary>
public struct EntityPrefabElementBuffer : IBufferItem
{
    public Entity Entity;
}

/// <summary>For each drawable pair of a template, in order, its number in the drawable dictionary.</summary>
public struct MeshAndMatIndexBuffer : IBufferItem
{
    public int MeshAndMatIndex;
}
