/*
 * Checks the health bars and the floating damage numbers of a running battle. The bar tests build
 * bare units by hand through Unit, step the battle and read the bars collected by
 * EntityHpBarDrawSystem, or the boss ratios it passes to Report. The number tests call the static
 * Layout and Advance directly for exact values, then follow one spawned number through the world
 * until the pool takes it back. Each test gets its own started battle, which Dispose ends before
 * the base class cleans up.
 */
using Native;
using Native.Event;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class HpBarAndDamageNumberTests : FrameworkTest
{
    readonly BattleWorld _battle = new BattleWorld().StartBattle();
    readonly List<(int Entity, float Ratio)> _bossReports = new();

    World World => _battle.World;
    EntityHpBarDrawSystem Bars => World.GetSystem<EntityHpBarDrawSystem>();

    /// <summary>
    /// Replaces the report callback, so boss ratios land in a list the test can read.
    /// </summary>
    public HpBarAndDamageNumberTests() => Bars.Report = e => _bossReports.Add((e.HashCode, e.Ratio));

    public override void Dispose()
    {
        _battle.Dispose();
        base.Dispose();
    }

    /// <summary>A living unit with a bar (offset -1 for a boss), optionally carrying a shield buff.</summary>
    Entity Unit(double hp, double maxHp, double? shield = null, float offset = 2f, bool dead = false, Vector3 at = default)
    {
        // Only the components the bar tests need are added, so the unit bypasses the spawn queue
        // and its templates.
        var e = World.CreateEntity();
        World.Add(e, new InstanceData { Self = e });
        World.Add(e, LocalTransform.FromPosition(at));
        World.Add(e, new HpBarComponentData
        {
            CurrentHp = hp, MaxHp = maxHp,
            hpBarData = new HpBarData { heightOffset = offset, width = 0.75f, height = 0.4875f, ratio = 1f, color = new Vector3(0.1f, 0.8f, 0.1f) },
        });
        World.Add(e, new EntityDeadTag());
        // The tag is present on living units too; its enabled state is what marks a unit as dead.
        World.SetEnabled<EntityDeadTag>(e, dead);
        var buffs = World.AddBuffer<EntityBuffBuffer>(e);
        if (shield is { } value)
        {
            // The shield's amount sits on a separate buff entity, and the unit's buffer only
            // points to it.
            var buff = World.CreateEntity();
            World.Add(buff, new EntityBuffComponentData { BuffType = BuffType.Shield, BuffValueParam1 = value });
            World.GetBuffer<EntityBuffBuffer>(e).Add(new EntityBuffBuffer { BuffEntity = buff, BuffType = BuffType.Shield });
        }
        return e;
    }

    /// <summary>
    /// Expected values are the HP ratio and the shield ratio; null means no bar. The divisor is the
    /// larger of maximum HP and HP plus shield: 50 + 80 = 130 exceeds 100, giving 50/130 and
    /// 80/130, while 50 + 30 = 80 stays within 100, giving 0.5 and 0.3.
    /// </summary>
    public static TheoryData<string, double, double, double?, float, bool, float[]?> BarCases => new()
    {
        { "full HP: no bar", 100, 100, null, 2f, false, null },
        { "full HP with a shield: a bar", 100, 100, 20, 2f, false, [100f / 120f, 20f / 120f] },
        { "hurt: a bar", 25, 100, null, 2f, false, [0.25f, 0f] },
        { "hurt and shielded past the maximum: rescaled", 50, 100, 80, 2f, false, [50f / 130f, 80f / 130f] },
        { "hurt and shielded within the maximum", 50, 100, 30, 2f, false, [0.5f, 0.3f] },
        { "dead: no bar", 25, 100, null, 2f, true, null },
        { "a boss: no bar over its head", 50, 100, null, -1f, false, null },
        { "a shielded boss: a bar", 50, 100, 30, -1f, false, [0.5f, 0.3f] },
    };

    [Theory]
    [MemberData(nameof(BarCases))]
    public void Bars_show_over_hurt_or_shielded_living_units(string rule, double hp, double max, double? shield, float offset, bool dead, float[]? expected)
    {
        Unit(hp, max, shield, offset, dead, new Vector3(4f, 0f, 1f));
        _battle.Frame();
        var bars = Bars.Bars.ToArray();
        // The rule text is passed as the failure message, so a failing row names itself.
        if (expected == null) { Assert.True(bars.Length == 0, rule); return; }
        var bar = Assert.Single(bars);
        Assert.True(Math.Abs(bar.ratio - expected[0]) < 1e-6f && Math.Abs(bar.shiledRatio - expected[1]) < 1e-6f, $"{rule}: {bar.ratio}, {bar.shiledRatio}");
        Assert.Equal(new Vector3(4f, 0f, 1f), bar.pos);
        Assert.Equal(offset, bar.heightOffset);
    }

    /// <summary>
    /// The second unit is hurt but has a normal offset, so it must add nothing to the reports. Two
    /// frames with unchanged HP still give two reports, which shows that reporting does not wait
    /// for a change.
    /// </summary>
    [Fact]
    public void A_boss_reports_its_ratio_every_frame_and_zero_once_dead()
    {
        var boss = Unit(50, 100, offset: -1f);
        Unit(10, 100);
        _battle.Frame();
        _battle.Frame();
        Assert.Equal([(boss.Index, 0.5f), (boss.Index, 0.5f)], _bossReports);
        Assert.DoesNotContain(Bars.Bars.ToArray(), b => b.heightOffset == -1f);
        // Get returns a reference, so this writes into the stored component. HP and the dead tag
        // are set together, and the next frame must report 0.
        World.Get<HpBarComponentData>(boss).CurrentHp = 0;
        World.SetEnabled<EntityDeadTag>(boss, true);
        _battle.Frame();
        Assert.Equal((boss.Index, 0f), _bossReports[^1]);
    }

    /// <summary>
    /// Values below 10 are digits and larger ones are suffix glyphs. 12,345 splits into the leading
    /// group 12, a suffix and the next group 345; 1,234,567 gives 1, a suffix, 234 and a second
    /// suffix, and the remaining 567 is not shown. Fractions are cut off, so 0.7 shows 0, and
    /// negative or NaN values give no glyphs.
    /// </summary>
    public static TheoryData<double, int[]> Layouts => new()
    {
        { 0, [0] },
        { 0.7, [0] },
        { 7, [7] },
        { 999, [9, 9, 9] },
        { 1_000, [1, 20, 0, 0, 0] },
        { 12_345, [1, 2, 20, 3, 4, 5] },
        { 1_234_567, [1, 22, 2, 3, 4, 20] },
        { 1_234_567_890, [1, 11, 2, 3, 4, 22] },
        { 987_654_321_000_000, [9, 8, 7, 10, 6, 5, 4, 11] },
        { 1e21, [1, 13, 0, 0, 0, 12] },
        { -5, [] },
        { double.NaN, [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Numbers_lay_out_as_their_leading_group_then_suffix_and_the_next_group(double value, int[] expected)
    {
        // Eight slots fit the longest layout: three digits, a suffix, three digits and a suffix,
        // as in the 987,654,321,000,000 row.
        Span<int> glyphs = stackalloc int[8];
        int count = EntityDamageShowSystem.Layout(value, glyphs);
        Assert.Equal(expected, glyphs[..count].ToArray());
    }

    /// <summary>
    /// Queues a damage number and runs the frame that builds it. Single throws if another number is
    /// alive, so call this once per world.
    /// </summary>
    Entity Number(double value, EntityTeam team, bool critical = false)
    {
        _battle.Queue(EntityUtil.Spawn_DamageShowEntity(LocalTransform.FromPosition(new Vector3(2f, 1f, 0f)), team, value, critical));
        _battle.Frame();
        return World.Query().WithAll<InstanceData, EntityDamageShowData>().Build().GetEntities().Single();
    }

    [Fact]
    public void A_number_grows_drifts_on_its_parabola_and_is_handed_back_when_its_time_is_up()
    {
        var data = new EntityDamageShowData { Pos = new Vector3(2f, 1f, 0f) };
        var right = EntityDamageShowSystem.ScreenRight;
        // Three steps of 0.1 s add up to 0.3 s: the number rises from y = 1 to y = 4, moves 0.3
        // against screen right and reaches scale 3.
        for (int i = 0; i < 3; i++) Assert.True(EntityDamageShowSystem.EntityDamageShowSystemJob.Advance(ref data, EntityTeam.Team1, 0.1f));
        Assert.Equal(new Vector3(2f, 4f, 0f) - 0.3f * right, data.CurrentPos, new Vector3Comparer(1e-4f));
        Assert.Equal(3f, data.Scale, 4);
        // The other team's numbers drift the opposite way, towards screen right, by the same 0.3.
        var monsterSide = new EntityDamageShowData();
        EntityDamageShowSystem.EntityDamageShowSystemJob.Advance(ref monsterSide, EntityTeam.Team2, 0.3f);
        Assert.Equal(0.3f, Vector3.Dot(monsterSide.CurrentPos, right), 4);
        // 0.55 + 0.05 reaches the 0.6 s lifetime, and Advance answers false to say that the number
        // is finished.
        var end = new EntityDamageShowData { CurShowTime = 0.55f };
        Assert.False(EntityDamageShowSystem.EntityDamageShowSystemJob.Advance(ref end, EntityTeam.Team1, 0.05f));

        // in the world: glyphs every frame of its life, critical in each, then back to the pool
        var number = Number(1_234_567, EntityTeam.Team2, critical: true);
        // Counting starts after the frame that Number has already run. The limit of 100 makes a
        // number that is never handed back fail the range check below instead of looping forever.
        int frames = 0;
        while (World.IsEnabled<InstanceData>(number) && frames < 100)
        {
            _battle.Frame();
            frames++;
            // the frame its time is up it draws nothing; the pool takes it in the next one
            if (!World.IsEnabled<InstanceData>(number) || World.Get<EntityDamageShowData>(number).CurShowTime >= EntityDamageShowData.ShowTime) continue;
            var glyphs = World.GetSystem<EntityDamageShowSystem>().Glyphs.ToArray();
            // 1,234,567 takes six glyphs, as in the layout table: 1, suffix, 2, 3, 4, suffix.
            Assert.Equal(6, glyphs.Length);
            Assert.All(glyphs, g => Assert.Equal(1f, g.isCritical));
            // a number reads left to right on screen, one glyph step apart
            var steps = glyphs.Select(g => Vector3.Dot(g.Pos, right)).Order().ToArray();
            Assert.All(steps.Zip(steps.Skip(1)), p => Assert.True(p.Second > p.First));
        }
        // 0.6 s is 36 frames of 1/60 s; the pool takes it back in the frame after its last
        Assert.InRange(frames, 35, 38);
        Assert.Empty(World.GetSystem<EntityDamageShowSystem>().Glyphs.ToArray());
    }
}

sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
