using System.Numerics;
using cfg;
using cfg.entityAttributeConfig;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>A unit in the local-avoidance simulation.</summary>
public struct EntityRVOAgentComponentData : IComponent
{
    public Vector3 TargetPos;
    public Vector3 velocityOfORCA;
    public int AgentIndex;
    public float Radius;
    public int LayerOccupation;
    public bool CollisionEnabled;
    public bool NavigationEnabled;

    static readonly AttributeType[] Read = [AttributeType.Radius, AttributeType.LayerOccupation, AttributeType.CollisionEnabled, AttributeType.RVOEnable];

    /// <summary>From the attribute row; a row without <c>Radius</c> or <c>LayerOccupation</c> cannot make an agent.</summary>
    public static EntityRVOAgentComponentData Create(EntityAttributeConfig conf, EntityTeam team)
    {
        var values = EntityUtil.GetAttributeData(conf, Read);
        try
        {
            if (!values.TryGetValue(AttributeType.Radius, out float radius))
                throw new KeyNotFoundException($"attribute row {conf.Id} has no Radius");
            if (!values.TryGetValue(AttributeType.LayerOccupation, out float layer))
                throw new KeyNotFoundException($"attribute row {conf.Id} has no LayerOccupation");
            return new EntityRVOAgentComponentData
            {
                Radius = radius,
                LayerOccupation = EntityUtil.ToId(layer),
                CollisionEnabled = values.ContainsKey(AttributeType.CollisionEnabled),
                NavigationEnabled = values.ContainsKey(AttributeType.RVOEnable),
            };
        }
        finally { EntityUtil.ReleaseAttributeData(values); }
    }
}

/// <summary>Target search state; all zero at first, so a new unit searches in its first frame.</summary>
public struct EntitySearchComponentData : IEnableable
{
    /// <summary>Seconds to wait after a search that found nothing.</summary>
    public const float SearchTimeInterval = 0.2f;
    /// <summary>Seconds to wait after a search that found a target.</summary>
    public const float FindSearchTimeInterval = 0.5f;

    public float SearchTime;
    public bool HasTarget;
    public Entity SearchTarget;
    public Vector3 SearchTargetPos;

    public static EntitySearchComponentData Create() => default;
}
