// Stand-ins for the game managers whose own behaviour arrives with the game state: each keeps the pattern
// (instance, data, procedure tracking) and the calls the start-up and battle procedures make.
using Native;
using cfg;

public sealed class GameDataManagerData : IGameManagerData
{
    public int LastEnterWave;
    public float TotalTime;

    public int GetLastEnterWave() => LastEnterWave;
    public void SetLastEnterWave(int wave) => LastEnterWave = wave;
    public void UpdateTotalTime(float elapseSeconds) => TotalTime += elapseSeconds;
    public void FreshGiftPackData() { }

    /// <summary>Stand-in counters of the player's props and treasure levels until the player data lands.</summary>
    public readonly Dictionary<int, float> Props = new();
    public readonly Dictionary<Treasure, int> TreasureLevels = new();

    public bool AddTreasureUpgrade(Treasure treasure, int count)
    {
        if (treasure == Treasure.None) return false;
        int level = TreasureLevels.GetValueOrDefault(treasure) + count;
        if (level <= 0) TreasureLevels.Remove(treasure);
        else TreasureLevels[treasure] = level;
        return true;
    }

    public void AddProp(int propEnum, float count)
    {
        Props[propEnum] = Props.GetValueOrDefault(propEnum) + count;
        GameDataManager.Instance.SaveData();
    }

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
