using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.Ecs;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore.Bridge;

public sealed class BattleBridgeTests : BridgeTest
{
    ProfessionalType FirstProfession => Data.GetDeploySoldierProfessionalType()[0];
    int FirstSoldier => Data.GetSoldierIdByProfessionalType(FirstProfession);
    float BuildTime => Exl.TB.TbEntityRuntimeConfig.Get(FirstSoldier).BuildingTime;

    [Fact]
    public void Builds_become_soldier_requests_one_after_the_other_and_the_first_one_starts_the_waves()
    {
        EnterBattle();
        Seconds(5);
        Assert.Empty(Monsters);
        Assert.Equal(0f, Bridge.GetCurrentProgress());

        Assert.True(Bridge.AddGeneratorTask(FirstProfession, 3, out int first));
        Assert.True(Bridge.AddGeneratorTask(FirstProfession, 2, out int second));
        Assert.Equal((1, 2, 2), (first, second, Bridge.GetCurrentBuildingSoldierQueueCount()));

        Seconds(BuildTime / 2);
        Assert.True(Bridge.GetSoldierProgress(first, out float progress));
        Assert.InRange(progress, 0.4f, 0.6f);
        Assert.False(Bridge.GetSoldierProgress(second, out progress));
        Assert.Equal(0f, progress);
        Assert.Empty(Soldiers);

        Seconds(BuildTime / 2 + 0.05f);
        // the head's batch at once, at the castle's side of the lane, level 1; the second build is next
        var made = Soldiers.ToList();
        Assert.Equal(3, made.Count);
        Assert.All(made, r => Assert.Equal((FirstSoldier, -2f, 0f, 1), (r.EntityId, r.TsData.Position.X, r.TsData.Position.Y, r.Lv)));
        Assert.All(made, r => Assert.InRange(r.TsData.Position.Z, -1f, 1f));
        Assert.Equal(1, Bridge.GetCurrentBuildingSoldierQueueCount());
        Assert.True(Bridge.GetSoldierProgress(second, out _));
        Seconds(BuildTime);
        Assert.Equal(5, Soldiers.Count());
        Assert.Equal(0, Bridge.GetCurrentBuildingSoldierQueueCount());

        // the waves started with the first build: the monster at the gate after the group's delay and period
        Assert.NotEmpty(Monsters);
        Assert.All(Monsters, r => Assert.Equal((10701, 14f, EntityTeam.Team2), (r.EntityId, r.TsData.Position.X, r.Team)));
        Assert.True(Bridge.GetCurrentProgress() > 0);
    }

    [Fact]
    public void Monster_levels_follow_the_wave_clock_from_level_0_in_wave_1()
    {
        EnterBattle();
        Assert.True(Bridge.AddGeneratorTask(FirstProfession, 1, out _));
        // one monster every 2 s from 2.5 s on (0.5 s delay, then a 2 s period); one level every 5 s of the wave
        Seconds(19.5f);
        var levels = Monsters.Select(r => r.Lv).ToList();
        Assert.Equal([0, 0, 1, 1, 2, 2, 2, 3, 3], levels);
    }

    [Fact]
    public void A_wave_whose_time_runs_out_is_won_counted_paid_and_saved_and_the_next_battle_starts_at_the_next_wave()
    {
        LaunchComponent.Setting.SetInt(ECSBridgeManager.ContinueFaileKey, 2);
        EnterBattle();
        Data.AddCoin(40);
        Assert.True(Bridge.AddGeneratorTask(FirstProfession, 1, out _));
        string before = LaunchComponent.Setting.GetString(nameof(GameDataManagerData), "");

        Seconds(19.9f);
        Assert.False(Bridge.TriggerGameOver);
        Seconds(0.2f);

        Assert.True(Bridge.TriggerGameOver);
        Assert.True(Data.CheckGameWin());
        Assert.Equal(0, LaunchComponent.Setting.GetInt(ECSBridgeManager.ContinueFaileKey, -1));
        Assert.Equal(40f, Data.GetPropCount(PropEnum.Prop_1)!.FValue);
        Assert.Equal((1, 1), (Data.GetMaxWave(), Data.GetLastEnterWave()));
        Assert.NotEqual(before, LaunchComponent.Setting.GetString(nameof(GameDataManagerData), ""));
        Assert.False(Bridge.EntityLogicGroup!.Enabled);
        Assert.True(Bridge.EntityPoolGroup!.Enabled);
        Assert.Equal(2, Bridge.GetCurrentWave());

        // a second end in the same battle changes nothing
        Bridge.GameOver(false);
        Assert.Equal(0, LaunchComponent.Setting.GetInt(ECSBridgeManager.ContinueFaileKey, -1));

        GameManagerOrder.ExitGame();
        EnterBattle();
        Assert.Equal(2, Bridge.GetCurrentWave());
        Assert.False(Bridge.TriggerGameOver);
    }

    [Fact]
    public void A_boss_bar_holds_the_wave_at_its_end_until_it_is_gone()
    {
        EnterBattle();
        Assert.True(Bridge.AddGeneratorTask(FirstProfession, 1, out _));
        Bridge.BossBattle = true;
        Seconds(25);
        Assert.False(Bridge.TriggerGameOver);
        Assert.InRange(Bridge.GetCurrentProgress(), 0.99f, 1f);
        Bridge.BossBattle = false;
        Frame1();
        Assert.True(Bridge.TriggerGameOver);
        Assert.True(Data.CheckGameWin());
    }

    [Fact]
    public void A_dead_home_base_loses_and_losses_in_a_row_are_counted()
    {
        for (int battle = 1; battle <= 2; battle++)
        {
            EnterBattle();
            Frame1();
            World.SetEnabled<EntityDeadTag>(Home(), true);
            Frame1();
            Assert.True(Bridge.TriggerGameOver);
            Assert.False(Data.CheckGameWin());
            Assert.Equal(battle, LaunchComponent.Setting.GetInt(ECSBridgeManager.ContinueFaileKey, -1));
            Assert.Equal(0, Data.GetMaxWave());
            GameManagerOrder.ExitGame();
        }
    }

    [Fact]
    public void With_the_home_invincible_a_dead_home_base_ends_nothing_and_the_waves_go_on()
    {
        EnterBattle();
        Bridge.NotEnd = true;
        Assert.True(Bridge.AddGeneratorTask(FirstProfession, 1, out _));
        Frame1();
        World.SetEnabled<EntityDeadTag>(Home(), true);
        Seconds(5);
        Assert.False(Bridge.TriggerGameOver);
        Assert.NotEmpty(Monsters);
        Assert.NotEmpty(Soldiers);
    }

    [Theory]
    // 20 s of wave 1 at a level per 5 s and 20 s of wave 2 at a level per 4 s lie before wave 3
    [InlineData(3, 3, 9)]
    [InlineData(2, 2, 4)]
    // no row for wave 7: the current wave stays and the level is the sum over every row
    [InlineData(7, 1, 9)]
    public void Jumping_to_a_wave_gives_it_the_level_the_waves_before_it_reach(int jump, int wave, int level)
    {
        EnterBattle();
        Bridge.JumpWave(jump);
        Assert.Equal(wave, Bridge.GetCurrentWave());
        Assert.Equal(0f, Bridge.GetCurrentProgress());
        Assert.True(Bridge.AddGeneratorTask(FirstProfession, 1, out _));
        Seconds(3.1f);
        Assert.Equal(level, Monsters.First().Lv);
    }

    [Fact]
    public void The_queue_refuses_builds_at_its_limit_and_a_full_queue_and_field_stop_the_board_with_one_warning()
    {
        EnterBattle();
        // a profession nobody is deployed for is refused, and the monsters still wait for a first build
        Assert.False(Bridge.AddGeneratorTask(ProfessionalType.Monster, 1, out int none));
        Assert.Equal((-1, 0), (none, Bridge.GetCurrentBuildingSoldierQueueCount()));
        Assert.Contains(Errors, e => e.Contains("no soldier is deployed"));
        int limit = Data.GetBuildingSoldierMaxLimit();
        for (int i = 0; i < limit; i++) Assert.True(Bridge.AddGeneratorTask(FirstProfession, 1, out _));
        Assert.False(Bridge.AddGeneratorTask(FirstProfession, 1, out int refused));
        Assert.Equal(-1, refused);

        Assert.True(Bridge.QueueFull());
        Assert.False(Bridge.CheckDisableDissolve());

        // the field fills up: the head build waits just short of done and the board is told to stop
        Data.SpawnComrade(Data.GetComradeMax());
        Frame1();
        Assert.True(Bridge.CheckDisableDissolve());
        Assert.True(UIFramesUntil(() => Toasts.Any()));
        var warning = Assert.Single(Toasts);
        Assert.Equal((Text("Toast.QueueAndSoldierFull"), ToastUIForm.ToastType.Warnning), (warning.Text!.Text, warning.Type));
        Seconds(BuildTime + 1);
        Assert.Equal(limit, Bridge.GetCurrentBuildingSoldierQueueCount());
        Assert.True(Bridge.GetSoldierProgress(1, out float progress));
        Assert.InRange(progress, 0.98f, 1f);
        Assert.Empty(Soldiers);

        // room again: the build finishes at once
        Data.DeadComrade(1);
        Frame1();
        Assert.Single(Soldiers);
        Assert.Equal(limit - 1, Bridge.GetCurrentBuildingSoldierQueueCount());
    }

    [Theory]
    [InlineData("3", 3, 3)]
    [InlineData("1~4", 1, 4)]
    [InlineData("2~x", 1, 1)]
    [InlineData("1~2~3", 1, 1)]
    [InlineData("", 1, 1)]
    public void Refresh_numbers_read_as_one_count_or_a_range(string text, int min, int max) =>
        Assert.Equal((min, max), ECSBridgeManager.MonsterGenerator.ParseRefreshNumber(text));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_switches_the_test_mode_only_for_a_developer(bool developer)
    {
        EnterBattle();
        RichText.DeveloperHooks = developer;
        try
        {
            Host.Scripted.Tap(TileLegion.Engine.Platform.Key.Space);
            // the frame in which the key went down, as the battle procedure's update sees it
            TileLegion.Engine.Platform.Input.BeginFrame();
            Frame1();
            Assert.Equal(developer, Bridge.TestModel);
            Frame1();
            // the test mode makes a soldier and a test monster every frame, with no build queued
            Assert.Equal(developer, Monsters.Any(r => r.EntityId == ECSBridgeManager.TestMonsterId));
        }
        finally { RichText.DeveloperHooks = false; }
    }
}
