using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>The tests the state jobs share: range and interval as the unit sees its last search.</summary>
public static class UnitStateRules
{
    /// <summary>Seconds a dead unit lies before it asks to go back to its pool.</summary>
    public const float DeadDuration = 2.0f;

    /// <summary>
    /// The dead job records its commands after every other state job's (its keys sort last), so a unit that dies while
    /// another job switches it ends the frame with every state off.
    /// </summary>
    public const int DeadSortKeyBase = 1 << 30;

    /// <summary>Distance to the searched position minus the attack range, in double precision, is at most 0.</summary>
    public static bool InRange(in LocalTransform transform, in EntitySearchComponentData search, EntityBuffer<EntityAttributeValueBuffer> attributes)
    {
        float distance = Vector3.Distance(transform.Position, search.SearchTargetPos);
        return distance - EntityUtil.GetAttributeValue(attributes, AttributeType.AttackRange) <= 0d;
    }

    public static bool IntervalElapsed(in EntityAttackIntervalComponentData interval) => interval.CurrentAttackInterval >= interval.AttackInterval;
}
