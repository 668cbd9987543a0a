/*
 * Tests what a battle hands out when units die: coins, kills, treasures and fallen comrades, then
 * the HP display of the home base, and the return of a buff key when the buff has no
 * configuration. RecordedResults serves as both the rewards and the screen and writes into one
 * list, so the order across the two can be checked. Kills and un-spawns are only queued and take
 * effect when a battle frame runs, so the tests clear the list after spawning and then count
 * frames.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Combat;

/// <summary>What the battle pays out and shows, written down in call order.</summary>
sealed class RecordedResults : IKillRewards, IBattleScreen
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, Action> Timers = new();
    public bool Open = true;
    public float Bonus;
    public Treasure Raises = Treasure.None;

    public bool AddTreasureUpgrade(Treasure treasure, int count) => treasure != Treasure.None && treasure == Raises;
    public void AddGameReward(int prop, float count, PropType type) => Calls.Add($"reward {prop} {count} {type}");
    public void AddGameReward(PropEnum prop, float count) => Calls.Add($"reward {prop} {count}");
    public void AddProp(PropEnum prop, float count) => Calls.Add($"prop {prop} {count}");
    public void AddKillMonsterNumber(int count) => Calls.Add($"kills {count}");
    public void AddCoin(float count) => Calls.Add($"coin {count}");
    public void DeadComrade(int count) => Calls.Add($"fallen {count}");
    public void SaveData() => Calls.Add("save");
    public float GoldBonus => Bonus;
    /// <summary>
    /// Only stores the action, so that time never passes by itself and a test decides when the
    /// delay is over; the first id is 1.
    /// </summary>
    public int Schedule(Action action, int milliseconds)
    {
        Calls.Add($"schedule {milliseconds}");
        Timers[Timers.Count + 1] = action;
        return Timers.Count;
    }
    public void Cancel(int id) => Timers.Remove(id);

    public bool IsOpen => Open;
    /// <summary>
    /// Returns the point unchanged, so the x in a fly entry is the battle x of the dead monster.
    /// </summary>
    public Vector3 BattleToScreenPoint(Vector3 battlePosition) => battlePosition;
    public void CreateCoinFlyPartical(Vector3 pos, int count) => Calls.Add($"fly {pos.X} {count}");
    public void SetHomeHpValue(double current, double max) => Calls.Add($"home {current}/{max}");
}

public sealed class BattleResultTests : FrameworkTest
{
    const int Monster = 10701;

    readonly RecordedResults _results = new();
    /// <summary>
    /// Field initializers run before the base constructor and the constructor body, so the battle
    /// has started before the recorder is installed below.
    /// </summary>
    readonly BattleWorld _battle = new BattleWorld().StartBattle();

    public BattleResultTests()
    {
        BattleResultServices.Rewards = _results;
        BattleResultServices.Screen = _results;
    }

    public override void Dispose()
    {
        _battle.Dispose();
        base.Dispose();
    }

    Entity Spawn(int id, EntityTeam team, int lv, float x)
    {
        // The new unit is expected after those of the same id already alive, so their number
        // before the spawn is its index.
        int before = _battle.Live(id).Length;
        _battle.Queue(id, team, lv, new Vector3(x, 0, 30));
        _battle.Frame();
        return _battle.Live(id)[before];
    }

    void Kill(params Entity[] units)
    {
        // Only queues the damage; the units die in the next frame.
        foreach (var u in units) _battle.Requests.DamageBuffer.TryAdd(u, new EntityDamageBuffer { Value = 1e9 });
    }

    /// <summary>
    /// Equal bounds fix the gold whatever the random draw is, as with 5 and 5.
    /// </summary>
    void Gold(Entity monster, float from, float to, Treasure treasure = Treasure.None)
        => _battle.World.Set(monster, new EntityEliminateObtainRewardComponentData { ObtainGold1 = from, ObtainGold2 = to, ObtainGoldRatio = true, ObtainTreasure = treasure });

    /// <summary>
    /// Gold is summed and then raised by the bonus: (5 + 5) * (1 + 0.5) = 15, in a single reward
    /// with a single timer. The level 0 monster brings neither a coin flight nor a kill, so three
    /// deaths count as 2. Kills are reported each frame, also when there are none, hence the zeros
    /// before and after the paying frame.
    /// </summary>
    [Fact]
    public void Monsters_dying_together_give_one_delayed_coin_credit_two_coins_and_their_kills_once()
    {
        var a = Spawn(Monster, EntityTeam.Team2, 1, 10);
        var b = Spawn(Monster, EntityTeam.Team2, 1, 12);
        var unlevelled = Spawn(Monster, EntityTeam.Team2, 0, 14);
        Gold(a, 5, 5);
        Gold(b, 5, 5);
        _results.Bonus = 0.5f;
        _results.Calls.Clear();
        Kill(a, b, unlevelled);
        _battle.Frame();   // the killing hit: the dead tags come on at the frame's end
        _battle.Frame();   // paid
        _battle.Frame();   // and only once
        var paid = _results.Calls.Where(c => !c.StartsWith("home")).ToList();
        Assert.Equal(["kills 0", "fly 10 0", "fly 12 0", "schedule 1000", "reward Prop_1 15", "kills 2", "kills 0"],
            paid.Where(c => !c.StartsWith("prop") && !c.StartsWith("reward Prop_2") && !c.StartsWith("reward Prop_3")).ToList());

        // the battle's end pays the coins still on their way, and their timer no longer does
        _battle.World.GetSystem<EntityEliminateObtainRewardSystem>().CompletePendingCoins();
        // Loops over a copy, because a timer action may remove entries while the loop runs.
        foreach (var timer in _results.Timers.Values.ToArray()) timer();
        Assert.Single(_results.Calls, "coin 15");
    }

    [Fact]
    public void With_the_screen_closed_a_kill_still_counts_and_raises_its_treasure_but_gives_no_gold()
    {
        var a = Spawn(Monster, EntityTeam.Team2, 1, 10);
        Gold(a, 5, 5, Treasure.Treasure105);
        _results.Raises = Treasure.Treasure105;
        _results.Open = false;
        _results.Calls.Clear();
        Kill(a);
        _battle.Frame();
        _battle.Frame();
        Assert.Contains($"reward {(int)Treasure.Treasure105} 1 Treasure", _results.Calls);
        Assert.Contains("kills 1", _results.Calls);
        // Saving comes last, after the treasure and the kills are booked; the gold-only test above
        // sees no save at all.
        Assert.Equal("save", _results.Calls[^1]);
        Assert.DoesNotContain(_results.Calls, c => c.StartsWith("fly") || c.StartsWith("schedule") || c.StartsWith("home"));
    }

    [Fact]
    public void The_draws_are_one_xorshift_sequence_from_a_fixed_seed()
    {
        var system = _battle.World.GetSystem<EntityEliminateObtainRewardSystem>();
        uint s = 0xC89E5826;
        for (int i = 0; i < 4; i++)
        {
            // The value is drawn before the state steps, so the first draw is the seed's own.
            // Shifting by 9 leaves 23 bits and 8388608 is 2 to the 23rd, so draws run from 0 up to
            // but not including 1.
            Assert.Equal((s >> 9) / 8388608f, system.NextRandom());
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
        }
    }

    [Fact]
    public void The_home_base_shows_its_hp_every_frame_and_its_death_ends_the_battle()
    {
        var home = Spawn((int)SpecialEntityId.Home, EntityTeam.Team1, 1, 0);
        double max = _battle.World.Get<HpBarComponentData>(home).MaxHp;
        _results.Calls.Clear();
        _battle.Requests.DamageBuffer.TryAdd(home, new EntityDamageBuffer { Value = max / 4 });
        _battle.Frame();
        _battle.Frame();
        // The display runs ahead of the damage within a frame: the first frame still shows full HP
        // and the second shows the three quarters left.
        Assert.Equal([$"home {max}/{max}", $"home {max * 3 / 4}/{max}"], _results.Calls.Where(c => c.StartsWith("home")).ToList());
        Assert.False(_battle.Manager.CheckGameOver());
        Kill(home);
        _battle.Frame();
        Assert.True(_battle.Manager.CheckGameOver());
    }

    [Fact]
    public void A_fallen_soldier_leaves_the_comrade_count_once_even_when_queued_twice()
    {
        var soldier = Spawn(1001, EntityTeam.Team1, 1, 0);
        var monster = Spawn(Monster, EntityTeam.Team2, 1, 10);
        _results.Calls.Clear();
        _battle.UnSpawn(soldier);
        // The repeat in the same frame and the one a frame later, when the unit is gone, must not
        // count; nor does the monster, which is no comrade.
        _battle.UnSpawn(soldier);
        _battle.UnSpawn(monster);
        _battle.Frame();
        _battle.UnSpawn(soldier);
        _battle.Frame();
        Assert.Single(_results.Calls, "fallen 1");
    }
}

public sealed class BuffWithoutRowTests : FrameworkTest
{
    [Fact]
    public void A_buff_of_a_type_without_a_row_ends_at_once_and_gives_its_key_back()
    {
        var tables = ConfigFixture.Shipped().Edit(Tables.FileNameOf(nameof(Tables.TbBuffConfig)),
            rows => rows.Remove(rows.First(r => (int)r!["BuffId"]! == (int)BuffType.Shield)));
        using var battle = new BattleWorld(tables).StartBattle();
        battle.Queue(10701, EntityTeam.Team2, position: new Vector3(10, 0, 30));
        battle.Frame();
        var host = battle.Live(10701)[0];
        var key = new EntityBuffExistBuffer(host, BuffType.Shield);
        var skill = new EntitySkillBuffer { SkillId = EntitySkillUtil.ShieldSkill, SkillParam1 = (float)BuffType.Shield, TreasureValue = 1 };
        var at = battle.World.Get<LocalTransform>(host);
        EntitySkillUtil.ReleaseSkill(host, host, at, at, skill, battle.Requests.BuffExistBuffer.GetParallelWriter(), battle.Requests, 10, 100, EntityTeam.Team2);
        // Release takes the key before a buff entity exists. A key left behind would block later
        // shields on this host, so the ended buff has to return it.
        Assert.True(battle.Requests.BuffExistBuffer.Contains(key));
        var buffs = battle.World.Query().WithAll<InstanceData, EntityBuffComponentData>().Build();
        for (int i = 0; i < 4; i++) battle.Frame();
        Assert.Equal(0, buffs.Count());
        Assert.False(battle.Requests.BuffExistBuffer.Contains(key));
    }
}
