/*
 * Gives the system tests a small world in which they control each input. The constructor registers
 * the shared request buffers and the chosen systems, Unit assembles an entity, and Target,
 * SetState and SetAttribute overwrite parts of it before Frame advances time. Tests then read
 * components back directly or through State and Position. The fixture owns the world, so it must
 * be disposed.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System;

/// <summary>
/// A world holding only the battle systems a test names, their groups on, with units made by hand: what those
/// systems see and nothing else runs over them.
/// </summary>
public sealed class UnitWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public readonly World World = new("Units");
    /// <summary>
    /// The same object is attached to an entity in the constructor, so a test can read here what
    /// the systems have queued.
    /// </summary>
    public readonly EntityMultiplyThreadBufferCacheComponentData Requests = new(spawnCapacity: 4096, damageCapacity: 4096);

    public UnitWorld(params Type[] systems)
    {
        var pool = World.CreateEntity();
        World.SetManaged(pool, Requests);
        // the search helper exists with the tree system; queries before its first build find nothing
        World.GetSystem<EntityKDTreeSystem>().Enabled = systems.Contains(typeof(EntityKDTreeSystem));
        // GetSystem is called for its effect of bringing the system into the world; the result is
        // not needed.
        foreach (var type in systems) World.GetSystem(type);
        foreach (var group in new[] { typeof(EntityTransformSyncGroup), typeof(EntityLogicGroup), typeof(EntityStateGroup) })
            ((SystemGroup)World.GetSystem(group)).Enabled = true;
    }

    /// <summary>
    /// The step is in seconds. Passing 2 * Step gives one long frame, which is not the same as two
    /// updates.
    /// </summary>
    public void Frame(float dt = Step) => World.Update(dt);

    /// <summary>A live fighting unit as assembly leaves it: idle, with the given attributes.</summary>
    public Entity Unit(EntityTeam team, Vector3 position, params (AttributeType Type, double Value)[] attributes)
    {
        var e = World.CreateEntity();
        World.Add(e, new InstanceData { Self = e, Generation = 1 });
        World.Add(e, new EntityTeamComponentData(team));
        World.Add(e, LocalTransform.FromPosition(position));
        // The tag is added and then disabled, so the unit is alive but a test can kill it just by
        // enabling the tag. The move, attack and dead states below are prepared the same way,
        // leaving idle as the enabled state.
        World.Add(e, new EntityDeadTag());
        World.SetEnabled<EntityDeadTag>(e, false);
        World.Add(e, EntitySearchComponentData.Create());
        World.Add(e, new EntityRVOAgentComponentData { Radius = 1f, LayerOccupation = 1, CollisionEnabled = true, NavigationEnabled = true });
        World.Add(e, new EntityLookupComponentData());
        World.Add(e, new EntityAnimationRuntimeComponentData { Speed = 1f });
        World.Add(e, new EntityIdleStateComponentData { AnimationId = Clip.Idle });
        World.Add(e, new EntityMoveStateComponentData { AnimationId = Clip.Move });
        World.SetEnabled<EntityMoveStateComponentData>(e, false);
        World.Add(e, new EntityAttackStateComponentData(Clip.Attack, 1, 0, 0, 0));
        World.SetEnabled<EntityAttackStateComponentData>(e, false);
        World.Add(e, new EntityDeadStateComponentData { AnimationId = Clip.Dead });
        World.SetEnabled<EntityDeadStateComponentData>(e, false);
        World.Add(e, new EntityAttackIntervalComponentData { AttackInterval = 1f });
        World.Add(e, new HpBarComponentData { CurrentHp = 100, MaxHp = 100 });
        World.AddBuffer<EntityAnimationTriggerEventBuffer>(e);
        World.AddBuffer<EntityBuffBuffer>(e);
        var values = World.AddBuffer<EntityAttributeValueBuffer>(e);
        // Value is set explicitly as well as passed to the constructor; it is the member
        // SetAttribute changes later.
        foreach (var (type, value) in attributes) values.Add(new EntityAttributeValueBuffer(type, value) { Value = value });
        return e;
    }

    /// <summary>
    /// Changes the first entry of that type in place, or appends one when the unit has none, so a
    /// repeated call does not add duplicates.
    /// </summary>
    public void SetAttribute(Entity e, AttributeType type, double value)
    {
        var values = World.GetBuffer<EntityAttributeValueBuffer>(e);
        for (int i = 0; i < values.Length; i++)
            if (values[i].Type == type) { values[i].Value = value; return; }
        values.Add(new EntityAttributeValueBuffer(type, value) { Value = value });
    }

    /// <summary>
    /// Replaces the whole search component. A null target clears HasTarget, and the timer of 10 s
    /// keeps a waiting search from soon overwriting the choice.
    /// </summary>
    public void Target(Entity e, Entity target, Vector3 at)
        => World.Set(e, new EntitySearchComponentData { HasTarget = !target.IsNull, SearchTarget = target, SearchTargetPos = at, SearchTime = 10f });

    /// <summary>
    /// Enables the state named by TOn and disables the other two. Any other enableable type, such
    /// as the dead state, switches all three off and is not itself enabled.
    /// </summary>
    public void SetState<TOn>(Entity e) where TOn : unmanaged, IEnableable
    {
        World.SetEnabled<EntityIdleStateComponentData>(e, typeof(TOn) == typeof(EntityIdleStateComponentData));
        World.SetEnabled<EntityMoveStateComponentData>(e, typeof(TOn) == typeof(EntityMoveStateComponentData));
        World.SetEnabled<EntityAttackStateComponentData>(e, typeof(TOn) == typeof(EntityAttackStateComponentData));
    }

    /// <summary>"idle", "move", "attack" or a combination (empty when none).</summary>
    public string State(Entity e)
    {
        // The order is fixed, so a unit with two states on reads "idle+attack", and a test
        // expecting one state fails with both names shown.
        var on = new List<string>();
        if (World.IsEnabled<EntityIdleStateComponentData>(e)) on.Add("idle");
        if (World.IsEnabled<EntityMoveStateComponentData>(e)) on.Add("move");
        if (World.IsEnabled<EntityAttackStateComponentData>(e)) on.Add("attack");
        return string.Join("+", on);
    }

    public Vector3 Position(Entity e) => World.Get<LocalTransform>(e).Position;

    public void Dispose() => World.Dispose();

    public static class Clip
    {
        /// <summary>
        /// The ids differ from each other and from 0, the value of an animation id that was never
        /// set.
        /// </summary>
        public const int Idle = 1, Move = 2, Attack = 3, Dead = 4;
    }
}
