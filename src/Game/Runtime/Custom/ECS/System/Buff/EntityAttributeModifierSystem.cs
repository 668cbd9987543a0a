/*
 * Keeps the cached attribute values of units in step with their modifiers. Each pass first ages
 * the timed modifiers and flags the attributes whose modifiers ran out, then recomputes the
 * flagged attributes, so an expiry shows in the same frame. GetCacledValue does the arithmetic;
 * attack speed then goes through AttackRate, and a changed maximum HP also shifts the HP bar.
 * NeedFreshCacled is the contract with other code: a changed base value or modifier has no effect
 * until that flag is set.
 */
using cfg;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Works each unit's current attribute values out of its base values and modifiers: counts timed modifiers down,
/// recomputes only the attributes marked for it, turns attack speed into the attack clip's playback rate and moves
/// HP with a changed maximum.
/// </summary>
[InGroup(typeof(EntityLogicGroup))]
public sealed class EntityAttributeModifierSystem : WorldSystem
{
    /// <summary>The smallest factor a speed or interval can be scaled by, however negative its modifiers sum.</summary>
    public const double MinFactor = 0.01;

    Query _units = null!;

    protected override void OnCreate() => _units = Query().WithAll<InstanceData, EntityAttributeValueModifierBuffer, EntityAttributeValueBuffer>().Build();

    protected override void OnUpdate()
        => PendingJob = _units.RunParallelEntity<EntityAttributeModifierSystemJob, InstanceData>(new EntityAttributeModifierSystemJob
        {
            DeltaTime = Time.DeltaTime,
            Modifiers = World.GetBufferAccessor<EntityAttributeValueModifierBuffer>(),
            Values = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
            HpBars = World.GetAccessor<HpBarComponentData>(),
            AttackStates = World.GetAccessor<EntityAttackStateComponentData>(),
            AttackEffects = World.GetAccessor<EntityAttackEffectComponentData>(),
            Clips = World.GetBufferAccessor<EntityAnimationConfigBuffer>(),
        });

    /// <summary>The value of an attribute of <paramref name="type"/> with base <paramref name="baseValue"/> under the modifiers.</summary>
    public static double GetCacledValue(ReadOnlySpan<EntityAttributeValueModifierBuffer> modifiers, AttributeType type, double baseValue)
    {
        // Two totals are built side by side: sum takes the raw values for the speed and interval
        // types, result applies each modifier by its kind. The type decides at the end which one
        // counts.
        double sum = 0, result = baseValue;
        foreach (var m in modifiers)
        {
            if (m.AttributeType != type) continue;
            sum += m.Value;
            // Multiply works on the base value and not on the running result, so modifiers do not
            // compound and their order does not matter. Base 100 with two Multiply 0.5 and one Add
            // 10 gives 100 + 50 + 50 + 10 = 210.
            result += m.ModifierType switch
            {
                EntityAttributeValueModifierType.Add => m.Value,
                EntityAttributeValueModifierType.Subtract => -m.Value,
                EntityAttributeValueModifierType.Multiply => m.Value * baseValue,
                EntityAttributeValueModifierType.Divide => baseValue / m.Value,
                _ => 0,
            };
        }
        // For these types the modifier kind is ignored and the sign of its value decides. With a
        // sum of 0.5, a MaxSpeed of 4 becomes 4 * 1.5 = 6, while an attack time of 1.2 seconds
        // shrinks to 1.2 / 1.5 = 0.8. The floor keeps the divisor above zero when the sum reaches
        // -1 or less.
        return type switch
        {
            AttributeType.MaxSpeed => baseValue * Math.Max(MinFactor, 1 + sum),
            AttributeType.AttackSpeed or AttributeType.AttackInterval => baseValue / Math.Max(MinFactor, 1 + sum),
            _ => result,
        };
    }

    struct EntityAttributeModifierSystemJob : IForEachWithEntity<InstanceData>
    {
        public float DeltaTime;
        public BufferAccessor<EntityAttributeValueModifierBuffer> Modifiers;
        public BufferAccessor<EntityAttributeValueBuffer> Values;
        public ComponentAccessor<HpBarComponentData> HpBars;
        public ComponentAccessor<EntityAttackStateComponentData> AttackStates;
        public ComponentAccessor<EntityAttackEffectComponentData> AttackEffects;
        public BufferAccessor<EntityAnimationConfigBuffer> Clips;

        public readonly void Execute(in EntityContext context, ref InstanceData instance)
        {
            var self = context.Entity;
            var modifiers = Modifiers[self];
            var values = Values[self];
            // Runs backwards so that a removal moves only entries that were already visited.
            for (int i = modifiers.Length - 1; i >= 0; i--)
            {
                ref var m = ref modifiers[i];
                // A duration of zero or less on entry marks a modifier without a time limit. A
                // timed one is removed in the same pass that brings it down to zero, so it is not
                // mistaken for a permanent one later.
                if (m.Duration <= 0) continue;
                m.Duration -= DeltaTime;
                if (m.Duration > 0) continue;
                // Copied out before the removal, because m refers to the slot and not to the
                // modifier itself.
                var type = m.AttributeType;
                modifiers.RemoveAt(i);
                for (int j = 0; j < values.Length; j++)
                    if (values[j].Type == type)
                    {
                        values[j].NeedFreshCacled = true;
                        break;
                    }
            }

            for (int i = 0; i < values.Length; i++)
            {
                ref var a = ref values[i];
                if (!a.NeedFreshCacled) continue;
                double v = GetCacledValue(modifiers.AsSpan(), a.Type, a.BaseValue);
                if (a.Type == AttributeType.AttackSpeed) v = AttackRate(self, v);
                else if (a.Type == AttributeType.MaxHp && HpBars.Has(self))
                {
                    // Measures the change against the last computed maximum, or against the base
                    // value the first time, and so has to run before a.Value is overwritten. Going
                    // from 100 to 150 with 40 HP left gives 90 of 150: the missing HP stays the
                    // same, not the percentage.
                    double delta = v - (a.IsInit ? a.Value : a.BaseValue);
                    ref var hp = ref HpBars.GetRef(self);
                    hp.CurrentHp += delta;
                    hp.MaxHp += delta;
                }
                a.Value = v;
                a.NeedFreshCacled = false;
                a.IsInit = true;
            }
        }

        /// <summary>The attack speed is the seconds one attack should last: stored as the attack clip's playback rate.</summary>
        readonly double AttackRate(Entity self, double seconds)
        {
            if (AttackStates.TryGet(self, out var attack) && Clips.TryGet(self, out var clips))
                foreach (var clip in clips)
                    if (clip.AnimationId == attack.AnimationId)
                    {
                        // A 1.6 second clip that should last 0.8 seconds is stored as rate 2.
                        seconds = clip.TotalSec / seconds;
                        break;
                    }
            // Makes EntityAttackEffectSystem work out the effect lifetime again, since it depends
            // on the rate being replaced here.
            if (AttackEffects.Has(self)) AttackEffects.GetRef(self).ComponentInit = false;
            return seconds;
        }
    }
}
