using TileLegion.Engine.Ecs;

namespace Native;

/// <summary>Shows the home base's HP on the open battle screen every frame (the screen skips values it already shows).</summary>
[InGroup(typeof(EntityLogicGroup)), RunsAfter(typeof(EntitySpawnAudioSystem))]
public sealed class EntityHomeHpValueSystem : WorldSystem
{
    Query _homes = null!;

    protected override void OnCreate() => _homes = Query().WithAll<InstanceData, HomeTag, HpBarComponentData>().Build();

    protected override void OnUpdate()
    {
        var screen = BattleResultServices.Screen;
        if (!screen.IsOpen) return;
        foreach (var home in _homes.GetEntities())
        {
            var hp = World.Get<HpBarComponentData>(home);
            screen.SetHomeHpValue(hp.CurrentHp, hp.MaxHp);
        }
    }
}
