using System.Numerics;
using cfg;
using cfg.entityAttributeConfig;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>Side of an entity: Team1 the player's units and home base, Team2 monsters, 0 effects and buffs.</summary>
public struct EntityTeamComponentData(EntityTeam team) : IComponent
{
    public EntityTeam Team = team;
}

/// <summary>Level of a unit; only units spawned with a level other than 0 carry it.</summary>
public struct EntityLevelComponentData : IComponent
{
    public int Lv;
}

/// <summary>Marks the home base.</summary>
public struct HomeTag : ITag;

/// <summary>Uniform scale the unit eases to.</summary>
public struct EntityScaleComponentData : IComponent
{
    public float Scale;
}

/// <summary>Spin about the vertical axis, degrees per second.</summary>
public struct EntityRotSelfComponentData : IComponent
{
    public float RotSpeed;

    static readonly AttributeType[] Read = [AttributeType.RotSpeed];

    public static EntityRotSelfComponentData Create(EntityAttributeConfig conf)
    {
        var values = EntityUtil.GetAttributeData(conf, Read);
        var result = new EntityRotSelfComponentData { RotSpeed = values.GetValueOrDefault(AttributeType.RotSpeed) };
        EntityUtil.ReleaseAttributeData(values);
        return result;
    }
}

/// <summary>Direction the unit turns to face; zero until movement first sets one.</summary>
public struct EntityLookupComponentData : IComponent
{
    public Vector3 LookupDir;

    public static EntityLookupComponentData Create(EntityAttributeConfig conf) => default;
}

/// <summary>
/// Ground points (x, z) under the screen's lower-left and upper-right corners: the bounds drawing culls against.
/// </summary>
public struct EntityCommonUseComponentData : IComponent
{
    public const float AllowOutSize = 3.0f;

    public Vector2 _leftDownScreen2WorldPoint;
    public Vector2 _rightTopScreen2WorldPoint;

    /// <summary>Whether something at <paramref name="pos"/> may be on screen (y ignored); the margins keep big models and those walking in.</summary>
    public readonly bool CheckDraw(Vector3 pos) => new ViewBounds(_leftDownScreen2WorldPoint, _rightTopScreen2WorldPoint).CheckDraw(pos);
}
