/*
 * Runs units in the attack state through a parallel job that keeps the attack clip playing, tests
 * whether to leave the state, and resolves the clip's hit events. Execute builds one Hit per unit
 * and frame from its attributes and buffs, then calls Resolve for each event with a fresh roll.
 * The unit's own HP and timers are written directly, while damage, bullets, buffs and sounds go
 * into shared request buffers, and state changes into a command buffer. Area and multi-bullet
 * searches use lists owned by the worker thread.
 */
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;

namespace Native;

/// <summary>
/// Turns each attack event of an attacking unit's clip into a hit: a critical roll from the unit's own seed, damage
/// from its attributes and buffs, life steal, the skills it releases on attacking, then bullets, a melee record or area
/// records by attack type (with the skills released on each damaged enemy), the attack sound and the interval reset. Ends the attack when the loop has played, the target is lost or out of range.
/// </summary>
[InGroup(typeof(EntityStateGroup)), RunsAfter(typeof(EntityAttackIntervalTimeSystem))]
public sealed class EntityAttackStateSystem : WorldSystem
{
    /// <summary>Most victims of one area hit.</summary>
    public const int AreaCapacity = 1024;

    /// <summary>
    /// Odd multipliers spread small, neighbouring values over 32 bits before they are combined, so
    /// units with close indices get seeds far apart.
    /// </summary>
    const uint IndexPrime = 73856093, SortKeyPrime = 83492791, VersionPrime = 19349663;
    /// <summary>
    /// One time step is 0.01 ms, so a frame of 0.016 s moves the time term by 1600.
    /// </summary>
    const double TimeScale = 100000.0;

    /// <summary>Query results of the thread running a unit; a unit's hits never leave its thread.</summary>
    sealed class Scratch
    {
        /// <summary>
        /// Entities and Positions pair up by index. The contents last only until the next query on
        /// the same thread.
        /// </summary>
        public readonly List<Entity> Entities = new(AreaCapacity);
        public readonly List<Vector3> Positions = new(AreaCapacity);
        public readonly List<int> Teams = new(AreaCapacity);
    }

    // made up front for every worker: a worker's first area hit, whenever it comes, allocates nothing
    readonly WorkerLocal<Scratch> _scratch = new(() => new Scratch());

    Query _attackers = null!;

    /// <summary>
    /// Events and attributes are indexed unchecked in the job, so they must stay in this query.
    /// HpBarComponentData is not part of it, yet Resolve takes a reference to it, so a unit whose
    /// clip fires hits has to carry one.
    /// </summary>
    protected override void OnCreate()
        => _attackers = Query().WithAll<InstanceData, EntityAttackStateComponentData, EntitySearchComponentData, EntityAnimationRuntimeComponentData>()
            .WithAll<EntityAttackIntervalComponentData, EntityAnimationTriggerEventBuffer, EntityTeamComponentData, EntityAttributeValueBuffer>()
            .WithAll<LocalTransform>().Build();

    protected override void OnUpdate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        _scratch.Prepare();
        PendingJob = _attackers.RunParallelEntity<EntityAttackStateSystemJob, EntityAttackStateComponentData, EntitySearchComponentData,
            EntityAnimationRuntimeComponentData, EntityAttackIntervalComponentData, EntityTeamComponentData, LocalTransform>(
            new EntityAttackStateSystemJob
            {
                Scratch = _scratch,
                ElapseSeconds = Time.ElapsedTime,
                Commands = World.EndOfStepCommands.GetParallelWriter(),
                Requests = requests,
                Helper = World.GetManagedSingleton<EntitySearchHelper>(),
                DeadTags = World.GetAccessor<EntityDeadTag>(),
                BuffComponents = World.GetAccessor<EntityBuffComponentData>(),
                Agents = World.GetAccessor<EntityRVOAgentComponentData>(),
                HpBars = World.GetAccessor<HpBarComponentData>(),
                Events = World.GetBufferAccessor<EntityAnimationTriggerEventBuffer>(),
                Attributes = World.GetBufferAccessor<EntityAttributeValueBuffer>(),
                Buffs = World.GetBufferAccessor<EntityBuffBuffer>(),
                Skills = World.GetBufferAccessor<EntitySkillBuffer>(),
                Transforms = World.GetAccessor<LocalTransform>(),
            });
    }

    /// <summary>One xorshift step (13 left, 17 right, 5 left).</summary>
    public static uint XorShift(uint x)
    {
        // The step is reversible, so a nonzero state never turns into zero, while zero stays zero.
        // A state of 1 becomes 270369.
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    /// <summary>
    /// The seed of a unit's rolls in a frame. The time term keeps the low 32 bits of the scaled world time, so the
    /// rolls go on changing from frame to frame however long the process runs.
    /// </summary>
    public static uint Seed(Entity entity, int sortKey, double elapsedSeconds)
    {
        // The cast goes through long because a double beyond the uint range has no defined direct
        // conversion. At 50000 s the scaled time is 5000000000, and its low 32 bits are 705032704.
        uint time = unchecked((uint)(long)(elapsedSeconds * TimeScale));
        return unchecked(((uint)entity.Index * IndexPrime) ^ ((uint)sortKey * SortKeyPrime) ^ ((uint)entity.Version * VersionPrime) ^ time);
    }

    /// <summary>A roll in [0, 1) from the high 23 bits of the state.</summary>
    public static float Roll(uint state) => BitConverter.Int32BitsToSingle((int)(0x3F800000u | (state >> 9))) - 1f;

    struct EntityAttackStateSystemJob : IForEachWithEntity<EntityAttackStateComponentData, EntitySearchComponentData,
        EntityAnimationRuntimeComponentData, EntityAttackIntervalComponentData, EntityTeamComponentData, LocalTransform>
    {
        public WorkerLocal<Scratch> Scratch;
        public double ElapseSeconds;
        public CommandBuffer.ParallelWriter Commands;
        public EntityMultiplyThreadBufferCacheComponentData Requests;
        public EntitySearchHelper Helper;
        public ComponentAccessor<EntityDeadTag> DeadTags;
        /// <summary>
        /// Looked up by the buff's own entity, not by the unit that carries the buff.
        /// </summary>
        public ComponentAccessor<EntityBuffComponentData> BuffComponents;
        public ComponentAccessor<EntityRVOAgentComponentData> Agents;
        public ComponentAccessor<HpBarComponentData> HpBars;
        public BufferAccessor<EntityAnimationTriggerEventBuffer> Events;
        public BufferAccessor<EntityAttributeValueBuffer> Attributes;
        public BufferAccessor<EntityBuffBuffer> Buffs;
        public BufferAccessor<EntitySkillBuffer> Skills;
        public ComponentAccessor<LocalTransform> Transforms;

        /// <summary>
        /// The exits for a lost or distant target come before the events, so a unit leaving that
        /// way drops the hits its clip fired this frame.
        /// </summary>
        public readonly void Execute(in EntityContext context, ref EntityAttackStateComponentData attack, ref EntitySearchComponentData search,
            ref EntityAnimationRuntimeComponentData animation, ref EntityAttackIntervalComponentData interval, ref EntityTeamComponentData team,
            ref LocalTransform transform)
        {
            var self = context.Entity;
            // The agent is optional. Both switches are turned off each frame of the attack, and
            // Exit does not turn them on again.
            if (Agents.Has(self))
            {
                ref var agent = ref Agents.GetRef(self);
                agent.CollisionEnabled = false;
                agent.NavigationEnabled = false;
            }
            var attributes = Attributes[self];
            animation.NextAnimationId = attack.AnimationId;
            // Read anew each frame, so a changed attack speed applies in mid-clip. It must come
            // before the exits, which set the speed back to 1.
            animation.Speed = (float)EntityUtil.GetAttributeValue(attributes, AttributeType.AttackSpeed);
            interval.AttackInterval = (float)EntityUtil.GetAttributeValue(attributes, AttributeType.AttackInterval);

            var target = search.SearchTarget;
            // A finished loop leaves CompletetAttack true and a hit sets it false, so a target
            // lost after a hit does not cut the swing short; the clip plays to its end. A target
            // without the dead tag component counts as lost.
            if (attack.CompletetAttack && (target.IsNull || !DeadTags.Has(target) || DeadTags.IsEnabled(target)))
            {
                Exit(context, ref animation);
                return;
            }
            float range = (float)EntityUtil.GetAttributeValue(attributes, AttributeType.AttackRange);
            // Measured in 3D to the position the last search stored, not to where the target
            // stands now. With range 5, a distance of 5 stays and 5.1 leaves, whether or not a
            // swing is under way.
            if (!target.IsNull && Vector3.Distance(transform.Position, search.SearchTargetPos) > range)
            {
                Exit(context, ref animation);
                return;
            }

            var events = Events[self];
            if (!events.IsEmpty)
            {
                // The seed is stepped once before the first roll and again after each hit, so two
                // hits in one frame roll differently.
                uint h = XorShift(Seed(self, context.ChunkIndex, ElapseSeconds));
                var hit = new Hit(this, self, attributes, attack, search, team.Team, transform);
                foreach (var fired in events)
                {
                    // Only events with id 0 are hits; others use up no roll and leave the interval
                    // alone.
                    if (fired.EventId != 0) continue;
                    hit.Resolve(ref attack, Roll(h));
                    h = XorShift(h);
                    interval.CurrentAttackInterval = 0f;
                }
            }

            // The id check matters because the requested clip may not be playing yet, and the
            // repeat count would then belong to the previous one. Coming after the events, it lets
            // hits of the last frame land and overrides the false that Resolve wrote.
            if (animation.CurrentAnimationId == attack.AnimationId && animation.CurrentRepeatCount >= 1)
            {
                attack.CompletetAttack = true;
                Exit(context, ref animation);
            }
        }

        readonly void Exit(in EntityContext context, ref EntityAnimationRuntimeComponentData animation)
        {
            // Recorded rather than applied inside the job. Both commands belong together, as they
            // move the unit from attack to idle.
            Commands.SetEnabled<EntityIdleStateComponentData>(context.ChunkIndex, context.Entity, true);
            Commands.SetEnabled<EntityAttackStateComponentData>(context.ChunkIndex, context.Entity, false);
            animation.Speed = 1f;
        }

        /// <summary>What every hit of one unit in one frame shares: its attributes, buffs and target.</summary>
        readonly ref struct Hit
        {
            readonly EntityAttackStateSystemJob _job;
            readonly Entity _self;
            readonly EntityTeam _team;
            readonly LocalTransform _transform;
            readonly Vector3 _position;
            readonly Entity _target;
            readonly Vector3 _targetPos;
            readonly int _attackType, _bulletId, _hitEffect, _audio;
            /// <summary>
            /// _attack includes the buff multipliers but neither the critical factor nor the HP
            /// bonus, which Resolve works out for each hit.
            /// </summary>
            readonly double _attack, _maxHp, _critical, _criticalDamage, _accFromHp, _ratioRecover, _fixedRecover;
            readonly float _range, _aoe;
            readonly int _bulletCount, _penetrate;
            readonly bool _hasSkills;
            readonly EntityBuffer<EntitySkillBuffer> _skills;

            public Hit(in EntityAttackStateSystemJob job, Entity self, EntityBuffer<EntityAttributeValueBuffer> attributes,
                in EntityAttackStateComponentData attack, in EntitySearchComponentData search, EntityTeam team, in LocalTransform transform)
            {
                _job = job;
                _self = self;
                _team = team;
                _transform = transform;
                _position = transform.Position;
                _target = search.SearchTarget;
                _targetPos = search.SearchTargetPos;
                _attackType = attack.AttackType;
                _bulletId = attack.BulletId;
                _hitEffect = attack.HitTargetEffect;
                _audio = attack.AttackActionAudio;
                _range = (float)EntityUtil.GetAttributeValue(attributes, AttributeType.AttackRange);
                _maxHp = EntityUtil.GetAttributeValue(attributes, AttributeType.MaxHp);
                _critical = EntityUtil.GetAttributeValue(attributes, AttributeType.Critical);
                _criticalDamage = EntityUtil.GetAttributeValue(attributes, AttributeType.CiriticalDamage);
                _accFromHp = EntityUtil.GetAttributeValue(attributes, AttributeType.AttackAccFromHp);
                _ratioRecover = EntityUtil.GetAttributeValue(attributes, AttributeType.AttackRatioRecover);
                _fixedRecover = EntityUtil.GetAttributeValue(attributes, AttributeType.AttackFixedRecover);
                _aoe = (float)EntityUtil.GetAttributeValue(attributes, AttributeType.CircleAOERange);
                // The cast cuts off the fraction, so 2.9 gives 2 bullets.
                _bulletCount = (int)EntityUtil.GetAttributeValue(attributes, AttributeType.BulletCount);
                _penetrate = (int)EntityUtil.GetAttributeValue(attributes, AttributeType.BulletPenetrate);
                double a = EntityUtil.GetAttributeValue(attributes, AttributeType.Attack);
                // Multipliers stack by multiplication: attack 100 with buffs of 1.5 and 1.2 gives
                // 180. A buff whose entity has no component data is passed over.
                if (job.Buffs.TryGet(self, out var buffs))
                    foreach (var buff in buffs)
                        if (buff.BuffType == BuffType.GetDmageEnhance && job.BuffComponents.TryGet(buff.BuffEntity, out var data))
                            a *= data.BuffValueParam1;
                _attack = a;
                _hasSkills = job.Skills.TryGet(self, out _skills);
            }

            public void Resolve(ref EntityAttackStateComponentData attack, float roll)
            {
                // The roll lies in [0, 1), so a chance of 0 never succeeds, 1 always does, and
                // 0.25 does for rolls below 0.25.
                bool critical = _critical > roll;
                attack.CompletetAttack = false;
                double l = _attack * (critical ? _criticalDamage : 1d);
                ref var hp = ref _job.HpBars.GetRef(_self);
                // The bonus grows with the HP held before this hit's healing. Attack 100, critical
                // damage 2, factor 0.5 and HP 500 of 1000 give 200 * 1.25 = 250.
                double m = l * (1d + _accFromHp * hp.CurrentHp / hp.MaxHp);
                // Healing happens once per hit, however many victims there are. With m 250, ratio
                // 0.1 and fixed 5, HP 500 rises by 30 to 530. The next hit in the same frame sees
                // the new HP.
                hp.CurrentHp = Math.Clamp(hp.CurrentHp + _ratioRecover * m + _fixedRecover, 0d, hp.MaxHp);
                Release(SkillTriggerTime.Attack, _target);

                var requests = _job.Requests;
                // Type 2 fires bullets whatever the area range. Type 1 strikes the target alone if
                // that range is exactly 0; type 3, or another type with a nonzero range, strikes
                // an area. Anything else deals no damage here.
                if (_attackType == 2) FireBullets(requests, critical);
                else if (_attackType == 1 && _aoe == 0f) Damage(requests, _target, m, critical);
                else if (_attackType == 3 || _aoe != 0f)
                {
                    var scratch = _job.Scratch.Value;
                    var (entities, positions) = (scratch.Entities, scratch.Positions);
                    // The circle is centred on the attacker, so the search target is hit only if
                    // it lies inside. Each victim takes the full value. Nothing called from the
                    // loop may query into this scratch, as that would change the list being
                    // walked.
                    _job.Helper.QueryCircleEntitiesExceptTeam(_position, _aoe, _team, entities, positions, AreaCapacity);
                    foreach (var victim in entities) Damage(requests, victim, m, critical);
                }
                if (_audio >= 1) requests.SpawnAudioIds.TryAdd(new EntityPlayAudioBuffer { AudioId = _audio, Pos = _position });
            }

            void Damage(EntityMultiplyThreadBufferCacheComponentData requests, Entity victim, double value, bool critical)
            {
                // The victim may be in use on another thread, so its HP is left alone and the
                // damage is only recorded under its entity.
                requests.DamageBuffer.TryAdd(victim, new EntityDamageBuffer { Src = _self, Value = value, HitTargetEffectId = _hitEffect, Critical = critical });
                Release(SkillTriggerTime.CaseDamage, victim);
            }

            // Skills on hits aim at enemies only; the attack passed on leaves out the critical factor. The buff-exist
            // set inside the release keeps a target from getting a second buff of a type however many hits land.
            void Release(SkillTriggerTime trigger, Entity target)
            {
                if (!_hasSkills) return;
                // A target without a transform gets the attacker's.
                var at = _job.Transforms.TryGet(target, out var t) ? t : _transform;
                var buffExist = _job.Requests.BuffExistBuffer.GetParallelWriter();
                foreach (var skill in _skills)
                    if (skill.SkillTriggerTime == trigger && skill.SkillTarget == SkillTarget.Enemy)
                        EntitySkillUtil.ReleaseSkill(_self, target, _transform, at, skill, buffExist, _job.Requests, _attack, _maxHp, _team);
            }

            void FireBullets(EntityMultiplyThreadBufferCacheComponentData requests, bool critical)
            {
                // A count of 0 or 1 still fires one bullet, at the search target and its stored
                // position.
                if (_bulletCount <= 1)
                {
                    requests.QueueSpawn(Bullet(_target, _targetPos, critical));
                    return;
                }
                var scratch = _job.Scratch.Value;
                var (entities, positions, teams) = (scratch.Entities, scratch.Positions, scratch.Teams);
                // One bullet goes to each unit found, so a count of 3 with two units found fires
                // two, and with none found fires none. The search target gets one only if it is
                // among the results.
                _job.Helper.QueryNearestsExceptTeam(_position, _team, _bulletCount, entities, positions, teams);
                for (int i = 0; i < entities.Count; i++) requests.QueueSpawn(Bullet(entities[i], positions[i], critical));
            }

            // Bullets carry the attack with its critical factor but without the HP-ratio bonus.
            EntitySpawnBuffer Bullet(Entity aimed, Vector3 aimPoint, bool critical)
                => EntityUtil.Spawn_BulletEntity(_bulletId, _position, _team, _self, aimed, _attack, _criticalDamage, _range,
                    critical, _penetrate, _aoe, aimPoint);
        }
    }
}
