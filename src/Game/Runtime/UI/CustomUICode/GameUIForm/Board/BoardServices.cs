using cfg;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>The battle side as the board reaches it: the monster gate, the build queue and whether the board may dissolve.</summary>
public interface IBoardBattle
{
    /// <summary>Soldiers crowd the point where monsters enter.</summary>
    bool BlockDoorTime { get; }
    bool CheckDisableDissolve();
    bool QueueFull();
    bool AddGeneratorTask(ProfessionalType key, int value, out int serializeId);
    int GetCurrentBuildingSoldierQueueCount();
    bool GetSoldierProgress(int serializeId, out float progress);
}

/// <summary>The player's progress and the running battle's record as the board reaches them.</summary>
public interface IBoardPlayer
{
    List<ProfessionalType> GetDeploySoldierProfessionalType();
    int GetSoldierIdByProfessionalType(ProfessionalType type);
    int GetSoldierLv(int entityId);
    int GetBuildingSoldierMaxLimit();
    bool CheckSpawnComrade();
    /// <summary>The player's treasure bonus to the boom chance.</summary>
    float GetBoomChanceBonus();
    float GetPropCount(int prop);
    void AddCoin(float count);
    float GetCoin();
}

/// <summary>The pools of the board's effects by asset path: the fireball, the laser and the flying coin.</summary>
public interface IBoardEffects
{
    /// <summary>Starts loading the effect templates, so the first boom of a battle finds its effect.</summary>
    void Preload();
    /// <summary>An active instance, or null while the path has no loaded template.</summary>
    GameObject? Spawn(string path);
    void UnSpawn(string path, GameObject instance);
    /// <summary>Restarts the effect from its beginning.</summary>
    void PlayParitical(GameObject instance);
    /// <summary>Starts the laser's fade: in, held, out.</summary>
    void SetLaserTime(GameObject instance, float start, float persitance, float end);
}

/// <summary>What the board talks to; the screen reads these when it opens, tests put scripted ones in.</summary>
public static class BoardServices
{
    static IBoardBattle? _battle;

    /// <summary>The battle bridge unless a test put a scripted one in.</summary>
    public static IBoardBattle Battle
    {
        get => _battle ?? ECSBridgeManager.Instance;
        set => _battle = value;
    }

    public static IBoardPlayer Player { get; set; } = new PlayerBoardData();
    public static IBoardEffects Effects { get; set; } = new GamePoolEffects();

    /// <summary>Back to the real bridge, player data and effect pools (tests that replaced them call it when done).</summary>
    public static void Reset()
    {
        _battle = null;
        Player = new PlayerBoardData();
        Effects = new GamePoolEffects();
    }
}
