/*
 * Tests two independent systems: EntityEffectSystem, which ages effects and ties them to a host
 * unit, and EntityLookupSystem, which turns units toward their look direction. Effect builds an
 * effect entity by hand, and Ending reports whether its despawn has been requested. The effect
 * test runs two frames and clears the requests between them, so the expected ending is judged on
 * the second frame alone.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Combat;

public sealed class EffectAndFacingTests
{
    static Entity Effect(UnitWorld w, Entity host, float lifeTime)
    {
        var e = w.World.CreateEntity();
        w.World.Add(e, new InstanceData { Self = e, PrefabId = 8, Generation = 1 });
        w.World.Add(e, LocalTransform.Identity);
        w.World.Add(e, new EntityEffectComponentData(host, lifeTime));
        return e;
    }

    static bool Ending(UnitWorld w, Entity e) => w.Requests.UnSpawnpawnBuffer.AsSpan().ToArray().Any(r => r.Entity == e);

    /// <summary>
    /// A negative life time means no time limit, so such an effect ends through its host or not at
    /// all.
    /// </summary>
    public static TheoryData<float, bool, string, bool> Effects => new()
    {
        // life time, attached, what happens to the host before the frame, ends this frame
        { 0f, false, "", true },
        { -1f, false, "", false },
        { 0.5f, true, "", true },          // run out, host alive
        { -1f, true, "", false },
        { -1f, true, "dies", true },
        { -1f, true, "parked", true },
    };

    [Theory, MemberData(nameof(Effects))]
    public void Effects_live_their_time_follow_their_host_and_end_with_it(float lifeTime, bool attached, string host, bool ends)
    {
        using var w = new UnitWorld(typeof(EntityEffectSystem));
        var unit = w.Unit(EntityTeam.Team1, new Vector3(2, 0, 3));
        // Scale and rotation differ from the effect's identity transform, so the final comparison
        // fails if just the position is copied.
        w.World.Set(unit, new LocalTransform { Position = new Vector3(2, 0, 3), Scale = 1.5f, Rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0) });
        var effect = Effect(w, attached ? unit : Entity.Null, lifeTime);
        w.Frame(0.5f);
        // Guards the first frame: effects without a time limit must not end before anything has
        // happened to their host. The rows with 0 and 0.5 may end here already.
        Assert.False(Ending(w, effect) && lifeTime != 0f && lifeTime != 0.5f);
        if (host == "dies") w.World.SetEnabled<EntityDeadTag>(unit, true);
        // Parking disables InstanceData while the entity itself stays in the world, so an effect
        // cannot rely on the host entity vanishing.
        if (host == "parked") w.World.SetEnabled<InstanceData>(unit, false);
        w.Requests.UnSpawnpawnBuffer.Clear();
        w.Frame(lifeTime == 0f ? 0f : 0.1f);
        Assert.Equal(ends, Ending(w, effect));
        if (attached && !ends) Assert.Equal(w.World.Get<LocalTransform>(unit), w.World.Get<LocalTransform>(effect));
    }

    [Fact]
    public void Units_turn_at_once_toward_their_look_direction_unless_dead_attacking_or_without_a_target()
    {
        using var w = new UnitWorld(typeof(EntityLookupSystem));
        var units = Enumerable.Range(0, 4).Select(i => w.Unit(EntityTeam.Team1, Vector3.Zero)).ToArray();
        // All four get the same look direction and target; units 1 to 3 then each receive one
        // reason not to turn, leaving unit 0 as the one that does.
        foreach (var u in units)
        {
            w.World.Set(u, new EntityLookupComponentData { LookupDir = Vector3.UnitX });
            w.Target(u, units[0], Vector3.UnitX);
        }
        w.World.SetEnabled<EntityDeadTag>(units[1], true);
        w.SetState<EntityAttackStateComponentData>(units[2]);
        w.Target(units[3], Entity.Null, Vector3.Zero);
        w.Frame();
        var forward = units.Select(u => Vector3.Transform(Vector3.UnitZ, w.World.Get<LocalTransform>(u).Rotation)).ToArray();
        Assert.InRange(Vector3.Distance(Vector3.UnitX, forward[0]), 0f, 1e-5f);
        foreach (var kept in forward[1..]) Assert.Equal(Vector3.UnitZ, kept);
        // A direction parallel to the up vector has no defined sideways axis, so the identity
        // rotation is the expected fallback.
        Assert.Equal(Quaternion.Identity, EntityLookupSystem.LookRotation(Vector3.UnitY, Vector3.UnitY));
    }
}
