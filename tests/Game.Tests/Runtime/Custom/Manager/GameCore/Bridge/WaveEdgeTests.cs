/*
 * Tests the edges of a battle's waves: how one spawner counts its refreshes, what winning the last
 * wave does, and how a crowd of soldiers blocks the monsters' gate. The classes share the headless
 * battle of BridgeTest, which moves the bridge, the world and the UI in fixed frames of 1/60 s.
 * The spawner test updates its spawner by hand, while the others let Seconds run whole frames and
 * read the bridge and the open forms between them.
 */
using cfg;
using System.Numerics;
using Native;
using Native.UI;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore.Bridge;

public sealed class SpawnerTests : BridgeTest
{
    /// <summary>
    /// In these rows -1 refreshes without end, while 0 and -2 spawn nothing. A ratio of 0.5 halves
    /// the 1 s period, so 10 s hold 20 refreshes, and a ratio of 1 stops them. Three refreshes of
    /// "2~2" make 3 * 2 = 6 monsters.
    /// </summary>
    [Theory]
    // refreshes left, chance per monster, the wave's refresh-time ratio, monsters per refresh -> spawned in 10 s of 1 s refreshes
    [InlineData(-1, 1f, 0f, "1", 10)]
    [InlineData(3, 1f, 0f, "1", 3)]
    [InlineData(3, 1f, 0f, "2~2", 6)]
    [InlineData(0, 1f, 0f, "1", 0)]
    [InlineData(-2, 1f, 0f, "1", 0)]
    [InlineData(-1, 0f, 0f, "1", 0)]
    [InlineData(-1, 2f, 0f, "1", 10)]
    [InlineData(-1, 1f, 1f, "1", 0)]
    [InlineData(-1, 1f, 0.5f, "1", 20)]
    public void A_spawner_refreshes_by_its_count_chance_and_period(int refreshes, float chance, float timeRatio, string number, int spawned)
    {
        EnterBattle();
        var spawner = ECSBridgeManager.MonsterGenerator.InternalData.Create(10701, 1f, chance,
            ECSBridgeManager.MonsterGenerator.ParseRefreshNumber(number), refreshes, 0);
        var queued = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>().SpawnBuffer;
        // Emptied so that only this spawner's requests are counted. The world isn't updated in the
        // loop, so nothing takes them out before the count.
        queued.Clear();
        // a little over 10 s, so float sums that land just short of a whole period still count it
        for (int i = 0; i < 602; i++) spawner.Update(Bridge, Step, 4, timeRatio);
        Assert.Equal(spawned, queued.Count);
        Assert.All(queued.AsSpan().ToArray(), r => Assert.Equal((10701, 4, EntityTeam.Team2), (r.EntityId, r.Lv, r.Team)));
    }
}

public sealed class LastWaveTests : BridgeTest
{
    // one wave with an end and no row after it
    protected override string Waves => "[" + Wave(1, 10, 5, 0, 1) + "]";

    [Fact]
    public void Winning_the_last_wave_is_a_win_that_keeps_the_max_wave()
    {
        EnterBattle();
        // The waves wait for the first build, so without it the 10 s of the wave would never begin
        // to run.
        Assert.True(Bridge.AddGeneratorTask(Data.GetDeploySoldierProfessionalType()[0], 1, out _));
        Seconds(10.1f);
        Assert.True(Bridge.TriggerGameOver);
        Assert.True(Data.CheckGameWin());
        // With no second row the current wave stays at 1, though the win is still recorded as the
        // highest wave.
        Assert.Equal((1, 1, 1), (Data.GetMaxWave(), Data.GetLastEnterWave(), Bridge.GetCurrentWave()));
        // the result reaches the player, with a way back to the menu
        Assert.True(UIFramesUntil(() => UI.Forms.Any(f => f.UIFormLogic is ConfirmeUIForm && f.UIState == UIState.Open)));
        // Runs on for a second after the end, so that an error raised by frames of a finished
        // battle shows up in Errors.
        Seconds(1);
        Assert.Empty(Errors);
    }
}

public sealed class GateTests : BridgeTest
{
    const int GateCrowd = 4;

    /// <summary>
    /// Queues four soldiers at X 14, where the monsters appear, with Z at -1, -0.5, 0 and 0.5. They
    /// go straight into the world's spawn queue, past the build queue, and so leave the waves
    /// unstarted.
    /// </summary>
    void CrowdTheGate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        int soldier = Data.GetSoldierIdByProfessionalType(Data.GetDeploySoldierProfessionalType()[0]);
        for (int i = 0; i < GateCrowd; i++)
            Assert.True(requests.QueueSpawn(EntityUtil.Spawn_UnitEntity(soldier, new Vector3(14, 0, i * 0.5f - 1), EntityTeam.Team1, 1)));
    }

    /// <summary>
    /// Takes away only Team1 units beyond X 10, which covers the crowd at 14. The removals are
    /// queued, so the gate empties when the world next runs, not on return.
    /// </summary>
    void ClearTheGate()
    {
        var requests = World.GetManagedSingleton<EntityMultiplyThreadBufferCacheComponentData>();
        foreach (var entity in World.Query().WithAll<InstanceData, EntityTeamComponentData>().Build().GetEntities())
        {
            var data = World.Get<InstanceData>(entity);
            if (World.Get<EntityTeamComponentData>(entity).Team == EntityTeam.Team1 && World.Get<LocalTransform>(entity).Position.X > 10)
                requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = data.PrefabId, Entity = entity });
        }
    }

    /// <summary>
    /// Single also fails when two toasts are open at once, so a repeated message is caught.
    /// </summary>
    ToastUIForm NextToast()
    {
        Assert.True(UIFramesUntil(() => Toasts.Any()), "no toast opened");
        return Toasts.Single();
    }

    [Fact]
    public void Soldiers_on_the_gate_block_it_after_3_s_and_free_it_5_s_after_they_left_each_with_its_toast()
    {
        EnterBattle();
        CrowdTheGate();
        // The checks at 2.4 s and at 3 s in all enclose the blocking time, so a gate that blocks
        // early fails as well as one that never does.
        Seconds(2.4f);
        Assert.False(Bridge.BlockDoorTime);
        Assert.Empty(Toasts);
        Seconds(0.6f);
        Assert.True(Bridge.IsBlockDoor());
        Assert.True(Bridge.BlockDoorTime);
        var blocked = NextToast();
        Assert.Equal((Text("Toast.BlockDoorTime"), ToastUIForm.ToastType.Normal), (blocked.Text!.Text, blocked.Type));
        // Gives the first toast time to close. The gate is still blocked, so an empty list also
        // shows that the message isn't repeated.
        Seconds(3);
        Assert.Empty(Toasts);

        ClearTheGate();
        // The same bracket for freeing: still blocked 4.4 s after the removal was queued, free at
        // 5 s.
        Seconds(4.4f);
        Assert.True(Bridge.BlockDoorTime);
        Seconds(0.6f);
        Assert.False(Bridge.BlockDoorTime);
        var freed = NextToast();
        Assert.Equal((Text("Toast.OutBlockDoorTime"), ToastUIForm.ToastType.Warnning), (freed.Text!.Text, freed.Type));
    }

    [Fact]
    public void A_gate_blocked_when_a_battle_ends_is_free_at_the_next_start_and_gives_no_toast_there()
    {
        EnterBattle();
        CrowdTheGate();
        Seconds(3.5f);
        Assert.True(Bridge.BlockDoorTime);
        Bridge.GameOver(false);
        GameManagerOrder.ExitGame();
        Seconds(3);

        EnterBattle();
        // Read before any frame of the new battle has run, so the start itself must have cleared
        // the block.
        Assert.False(Bridge.BlockDoorTime);
        // Six seconds outlast both the 3 s and the 5 s delay, so a countdown carried over from the
        // last battle would show here.
        Seconds(6);
        Assert.False(Bridge.BlockDoorTime);
        Assert.Empty(Toasts);
    }
}
