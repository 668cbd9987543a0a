using cfg;
using Native.Event;
using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>
/// Collects a bar over every living unit that is hurt or shielded, and reports the bosses' hit points to the battle
/// screen every frame instead of giving them a bar over their heads.
/// </summary>
[InGroup(typeof(EntityAnimationGroup))]
public sealed class EntityHpBarDrawSystem : WorldSystem
{
    /// <summary>Texels of one bar record.</summary>
    public const int TexelsPerRecord = 3;
    /// <summary>The bar offset that marks a boss.</summary>
    public const float BossOffset = -1f;

    readonly List<HpBarData> _bars = new();
    Query _living = null!, _all = null!;
    // reused from frame to frame, so that a battle's drawing allocates nothing once its crowd has been seen
    Entity[] _entities = [];

    /// <summary>Where boss reports go; the event manager unless a test listens itself.</summary>
    public Action<OnShowHPChangedStateEvent> Report { get; set; } = e => LaunchComponent.Event.Fire(OnShowHPChangedStateEvent.EventId, e);

    /// <summary>This frame's bar records, in the order they are drawn.</summary>
    public ReadOnlySpan<HpBarData> Bars => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_bars);

    protected override void OnCreate()
    {
        _living = Query().WithAll<InstanceData, HpBarComponentData, LocalTransform>().WithOff<EntityDeadTag>().Build();
        _all = Query().WithAll<InstanceData, HpBarComponentData, LocalTransform>().Build();
    }

    protected override void OnUpdate()
    {
        _bars.Clear();
        var living = _living.GetEntities(ref _entities);
        // room for a bar over every unit the world's storage holds (the length the query gave the reused array): the
        // count of hurt units creeps up all fight long, and growing at each new highest count would allocate mid-fight
        _bars.EnsureCapacity(_entities.Length);
        foreach (var entity in living)
        {
            var bar = World.Get<HpBarComponentData>(entity);
            bool hasShield = TryShield(entity, out double shield);
            if (!hasShield && (bar.CurrentHp == bar.MaxHp || bar.hpBarData.heightOffset == BossOffset)) continue;
            _bars.Add(bar.SetPos(World.Get<LocalTransform>(entity).Position).SetRatio(hasShield, shield).hpBarData);
        }
        foreach (var entity in _all.GetEntities(ref _entities))
        {
            var bar = World.Get<HpBarComponentData>(entity);
            if (bar.hpBarData.heightOffset != BossOffset) continue;
            Report(OnShowHPChangedStateEvent.Create(entity.Index, bar.SetRatio().hpBarData.ratio));
        }
    }

    /// <summary>The value of the unit's first shield buff.</summary>
    bool TryShield(Entity entity, out double shield)
    {
        shield = 0;
        if (!World.Has<EntityBuffBuffer>(entity)) return false;
        foreach (var buff in World.GetBuffer<EntityBuffBuffer>(entity))
        {
            if (buff.BuffType != BuffType.Shield) continue;
            if (!World.Exists(buff.BuffEntity) || !World.Has<EntityBuffComponentData>(buff.BuffEntity)) return false;
            shield = World.Get<EntityBuffComponentData>(buff.BuffEntity).BuffValueParam1;
            return true;
        }
        return false;
    }
}
