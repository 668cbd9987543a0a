using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Shows the home base's HP on the open battle screen every frame (the screen skips values it already shows).</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntitySpawnAudioSystem))]
public sealed class EntityHomeHpValueSystem : WorldSystem
{
    Query _homes = null!;
    Entity[] _found = new Entity[4];

    protected override void OnCreate() => _homes = Query().WithAll<InstanceData, HomeTag, HpBarComponentData>().Build();

    protected override void OnUpdate()
    {
        var screen = BattleResultServices.Screen;
        if (!screen.IsOpen) return;
        int count = _homes.Count();
        if (_found.Length < count) _found = new Entity[count];
        _homes.CopyEntitiesTo(_found);
        foreach (var home in _found.AsSpan(0, count))
        {
            var hp = World.Get<HpBarComponentData>(home);
            screen.SetHomeHpValue(hp.CurrentHp, hp.MaxHp);
        }
    }
}
