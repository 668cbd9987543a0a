using TileLegion.Engine.Ecs;

namespace Native;

// The battle's five groups. Each starts disabled: the world runs from the first frame of the process, but the battle
// only runs while the bridge has a battle going (the pool group alone keeps running after one, to park what is left).

/// <summary>Player input, spawning, fallen soldiers and un-spawning: what exists this frame is settled first.</summary>
[RunsBefore(typeof(EntityTransformSyncGroup))]
public sealed class EntityPoolGroup : SystemGroup
{
    protected override void OnCreate() => Enabled = false;
}

/// <summary>Spin, avoidance and scale.</summary>
[RunsBefore(typeof(TransformGroup))]
public sealed class EntityTransformSyncGroup : SystemGroup
{
    protected override void OnCreate() => Enabled = false;
}

/// <summary>The battle's rules: modifiers, effects, buffs, bullets, skills, damage, the search tree, rewards and states.</summary>
[RunsAfter(typeof(TransformGroup)), RunsBefore(typeof(EntityAnimationGroup))]
public sealed class EntityLogicGroup : SystemGroup
{
    protected override void OnCreate() => Enabled = false;
}

/// <summary>The unit states, after damage and before the search.</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntityEliminateObtainRewardSystem)), RunsBefore(typeof(EntitySearchSystem))]
public sealed class EntityStateGroup : SystemGroup
{
    protected override void OnCreate() => Enabled = false;
}

/// <summary>HP bars, animation playback, damage numbers and unit drawing.</summary>
public sealed class EntityAnimationGroup : SystemGroup
{
    protected override void OnCreate() => Enabled = false;
}
