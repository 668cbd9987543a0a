// Stand-ins for the game managers whose own behaviour arrives with the game state: each keeps the pattern
// (instance, data, procedure tracking) and the calls the start-up and battle procedures make.
using Native;

public sealed class GameRedDotManagerData : IGameManagerData
{
    public void ResetStaticData() { }
    public void ResetRuntimeData() { }
}

public sealed class GameRedDotManager : GameManagerBase<GameRedDotManager, GameRedDotManagerData> { }

public sealed class GameDataManagerData : IGameManagerData
{
    public int LastEnterWave;
    public float TotalTime;

    public int GetLastEnterWave() => LastEnterWave;
    public void SetLastEnterWave(int wave) => LastEnterWave = wave;
    public void UpdateTotalTime(float elapseSeconds) => TotalTime += elapseSeconds;
    public void FreshGiftPackData() { }

    public void ResetStaticData() { }
    public void ResetRuntimeData() { }
}

public sealed class GameDataManager : GameManagerBase<GameDataManager, GameDataManagerData>
{
    /// <summary>Seconds of the running battle.</summary>
    public float BattleTime { get; private set; }

    public override void OnEnterGame() => BattleTime = 0;
    public override void OnExitGame()
    {
        BattleTime = 0;
        SaveData();
    }
    public override void OnUpdate(float elapseSeconds) => BattleTime += elapseSeconds;
}

public sealed class GameUIManager : GameManagerBase<GameUIManager, NullData> { }

public sealed class GameCameraManager : GameManagerBase<GameCameraManager, NullData> { }

public sealed class GameGuideManager : GameManagerBase<GameGuideManager, NullData>
{
    /// <summary>The guide being run, or null when none runs.</summary>
    public object? CurrentGuide => null;
}
