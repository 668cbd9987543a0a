using cfg;
using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;

namespace TileLegion.TestKit;

/// <summary>What the player has built up outside battle: heroes deployed, treasures with their levels, talents studied.</summary>
public sealed record PlayerProgress(string Name, int[] Heroes, IReadOnlyDictionary<Treasure, int> Treasures, int Talents);

/// <summary>One battle as the session saw it.</summary>
public sealed record BattleReport(
    int Wave, bool Won, bool TimedOut, float BattleSeconds, int SoldiersBuilt, int MonstersKilled, float CoinsEarned,
    int CastleLevel, int Swaps);

/// <summary>
/// The whole game booted in a headless test host, played battle after battle by a <see cref="BoardPlayer"/>: the
/// launch scene, the main menu, the battle screen open (so kill gold and coins are earned as for a player), the game
/// end and back to the menu. The battle runs at <see cref="TimeScale"/> times the game's speed. Tools and long tests
/// use it; its saves go to the data folder the caller set up.
/// </summary>
public sealed class GameSession : IDisposable
{
    readonly TestHost _host;
    readonly CountingRewards _rewards = new();

    public GameSession(float timeScale = 4f)
    {
        TimeScale = timeScale;
        _host = new TestHost();
    }

    public TestHost Host => _host;
    public BoardPlayer Player { get; } = new();
    /// <summary>The battle's speed against the game's normal speed; the board's chain speeds up with it.</summary>
    public float TimeScale { get; }
    /// <summary>Longest battle, in battle seconds, before the session gives up and leaves it (an endless wave).</summary>
    public float MaxBattleSeconds { get; set; } = 600f;

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    static bool MenuOpen => LaunchComponent.Procedure?.GetCurrentProcedure() is ProcedureMain
        && LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm) is { UIForm.UIState: UIState.Open };

    static GameUIForm? BattleScreen
        => LaunchComponent.UI.GetUIForm<GameUIForm>(UIFormId.GameUIForm) is { UIForm.UIState: UIState.Open } form ? form : null;

    /// <summary>
    /// Starts the game and waits for the main menu. With <paramref name="skipTutorial"/> the tutorial is marked as done,
    /// so it never stands in the way of battles played in a row.
    /// </summary>
    public void Boot(bool skipTutorial = true)
    {
        _host.LoadScene("Assets/Scenes/Launch.scene");
        if (!_host.StepUntil(() => GameGuideManager.IsCreated && GameGuideManager.Instance.Data.RData != null, 6000))
            throw new InvalidOperationException("the game's managers did not start");
        if (skipTutorial) FinishTutorial();
        if (!_host.StepUntil(() => MenuOpen, 6000)) throw new InvalidOperationException("the main menu did not open");
        // Kill credits, souls and fallen soldiers pass through a counter on their way to the player's data.
        BattleResultServices.Rewards = _rewards;
    }

    static void FinishTutorial()
    {
        foreach (var row in Exl.TB.TbGuideConfig.DataList)
            LaunchComponent.Event.FireNow(OnGuideStepChangedEvent.EventId, OnGuideStepChangedEvent.Create(row.GuideId, row.GuideStep.Count, true));
        LaunchComponent.Setting.SetInt("Guide_Disslove", 1);
    }

    /// <summary>Replaces the player's treasures, talents and deployed heroes with those of <paramref name="progress"/>.</summary>
    public void Apply(PlayerProgress progress)
    {
        var data = Data;
        data.ClearAllTreasure();
        foreach (var (treasure, level) in progress.Treasures)
            if (!data.AddTreasureUpgrade(treasure, level)) throw new InvalidOperationException($"treasure {(int)treasure} cannot be given");
        data.SetNextStudyTalentIndex(Math.Min(progress.Talents, Exl.TB.TbTalentConfig.DataList.Count));
        foreach (int hero in progress.Heroes)
        {
            var soldier = data.GetSoldierDatas().Find(s => s.EntityId == hero)
                ?? throw new InvalidOperationException($"no hero {hero}");
            soldier.Unlock = true;
            if (!data.DeploySoldierAndAutoSubstitute(hero, out var reason)) throw new InvalidOperationException($"hero {hero} not deployed: {reason}");
        }
        GameDataManager.Instance.SaveData();
    }

    /// <summary>Plays one battle of <paramref name="wave"/> from the main menu and comes back to it.</summary>
    public BattleReport PlayWave(int wave)
    {
        if (!MenuOpen) throw new InvalidOperationException("a battle starts from the main menu");
        var data = Data;
        data.SetMaxWave(Math.Max(0, wave - 1), true);
        data.SetLastEnterWave(Math.Max(0, wave - 1));
        float coinsBefore = data.GetPropCount(PropEnum.Prop_1)?.FValue ?? 0;
        _rewards.StartBattle();
        int swapsBefore = Player.Swaps;

        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
        if (!_host.StepUntil(() => BattleScreen != null && BoardPlayer.Ready(BattleScreen), 3000))
            throw new InvalidOperationException($"the battle screen of wave {wave} did not open");

        var bridge = ECSBridgeManager.Instance;
        float seconds = 0;
        int liveSoldiers = 0, castle = 1;
        bool timedOut = false;
        while (!bridge.TriggerGameOver)
        {
            if (BattleScreen is { } form)
            {
                // The speed button and covers set the scale; a paused game (0) stays paused.
                if (Time.TimeScale > 0 && Time.TimeScale != TimeScale) Time.TimeScale = TimeScale;
                Player.Play(form);
            }
            _host.Step();
            if (bridge.TriggerGameOver) break;
            seconds = data.GetGameTime();
            liveSoldiers = data.GetComradeCount();
            castle = data.GetCastleLv();
            if (seconds > MaxBattleSeconds)
            {
                timedOut = true;
                bridge.GameOver(false);
            }
        }
        bool won = data.CheckGameWin();
        float coins = (data.GetPropCount(PropEnum.Prop_1)?.FValue ?? 0) - coinsBefore;
        LeaveGameEnd();
        return new BattleReport(wave, won, timedOut, seconds, liveSoldiers + _rewards.Fallen, _rewards.Kills, coins, castle,
            Player.Swaps - swapsBefore);
    }

    // As the game-end screen's back button does: close it and go back to the menu.
    void LeaveGameEnd()
    {
        if (!_host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.GameEndUIForm) is { UIForm.UIState: UIState.Open }, 600))
            throw new InvalidOperationException("the game-end screen did not open");
        var end = LaunchComponent.UI.GetUIForm(UIFormId.GameEndUIForm)!;
        Time.TimeScale = 1;
        LaunchComponent.UI.CloseUIForm(end.UIForm.SerializeId, null);
        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
        if (!_host.StepUntil(() => MenuOpen, 3000)) throw new InvalidOperationException("the main menu did not come back");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Passes every result on to the player's data and counts the kills and fallen soldiers of a battle.</summary>
    sealed class CountingRewards : IKillRewards
    {
        readonly PlayerKillRewards _inner = new();
        public int Kills { get; private set; }
        public int Fallen { get; private set; }

        public void StartBattle() => Kills = Fallen = 0;

        public bool AddTreasureUpgrade(Treasure treasure, int count) => _inner.AddTreasureUpgrade(treasure, count);
        public void AddGameReward(int prop, float count, PropType type) => _inner.AddGameReward(prop, count, type);
        public void AddGameReward(PropEnum prop, float count) => _inner.AddGameReward(prop, count);
        public void AddProp(PropEnum prop, float count) => _inner.AddProp(prop, count);
        public void AddKillMonsterNumber(int count)
        {
            Kills += count;
            _inner.AddKillMonsterNumber(count);
        }
        public void AddCoin(float count) => _inner.AddCoin(count);
        public void DeadComrade(int count)
        {
            Fallen += count;
            _inner.DeadComrade(count);
        }
        public void SaveData() => _inner.SaveData();
        public float GoldBonus => _inner.GoldBonus;
        public int Schedule(Action action, int milliseconds) => _inner.Schedule(action, milliseconds);
        public void Cancel(int id) => _inner.Cancel(id);
    }
}
