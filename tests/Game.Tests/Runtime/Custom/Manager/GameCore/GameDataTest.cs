using System.Text.Json.Nodes;
using Native;
using Native.Setting;
using TileLegion.Game.Tests.Data;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

/// <summary>
/// Player data on a small table of our own: archer 1001 and berserker 2001, caster 4001 and saber 8001 open from the
/// start, archer 1011 opens after 100 kills; four may be deployed; treasure rows for the formula, the bonus filters and
/// the draws. The clock stands still at <see cref="Start"/> until a test moves it.
/// </summary>
public abstract class GameDataTest : FrameworkTest
{
    protected const long Start = 1_767_225_600;
    protected long Now = Start;

    protected GameDataTest()
    {
        ((IManager)LaunchComponent.Setting).Init();
        ((IManager)LaunchComponent.FSM).Init();
        GameClock.Now = () => Now;
        Single<ConfigManager>.ResetInstance();
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
    }

    protected static SettingManager Store => (SettingManager)LaunchComponent.Setting;

    protected static GameDataManagerData Data => GameDataManager.Instance.Data;

    protected static string Golden(string name) =>
        File.ReadAllText(Path.Combine(TileLegion.TestKit.Paths.RepoRoot, "tests/Game.Tests/Runtime/Custom/Manager/GameCore/Golden", name + ".json"));

    protected static string Soldier(int id, int profession, string unlock = "") =>
        $"{{\"Id\": {id}, \"BuildingTime\": 1, \"Professional\": {profession}, \"Unlock\": [{unlock}], \"UpgradeSoldierGold\": 0, \"EliminateObtainGold\": \"0\", " +
        "\"EliminateObtainGoldRatio\": 0, \"EliminateObtainTreasureGroup\": [], \"Quality\": 1, \"EliminateObtainTreasureRatio\": 0}";

    protected static string Condition(int kind, string param) => $"{{\"UnlockCondition\": {kind}, \"UnlockParam\": \"{param}\"}}";

    protected static string TreasureRow(int id, int maxLevel, float upgrade, int type = 1, string bonuses = "") =>
        $"{{\"Id\": {id}, \"TreasureMaxLevel\": {maxLevel}, \"TreasureUpgradeValue\": [{upgrade.ToString(System.Globalization.CultureInfo.InvariantCulture)}], " +
        $"\"Formula\": [], \"Type\": {type}, \"Quality\": 1, \"ShowValue\": [1], \"TreasureBonus\": [{bonuses}]}}";

    /// <summary>A bonus: kind 1 attribute, 2 skill; for a profession and attached entities.</summary>
    protected static string Bonus(int kind, int profession, string attached = "") =>
        $"{{\"TreasureBonusType\": {kind}, \"AttributeType\": 12, \"ProfessionalType\": {profession}, \"SkillId\": 0, \"AttachEntityId\": [{attached}], \"EntityAttributeValueModifierType\": 3}}";

    protected static ConfigFixture Tables() => ConfigFixture.Shipped()
        .With("entityruntimeconfig_tbentityruntimeconfig", "[" + string.Join(",",
            Soldier(1001, 1), Soldier(1011, 1, Condition(1, "100")), Soldier(2001, 2), Soldier(4001, 4), Soldier(8001, 8)) + "]")
        .Edit("miscellaneousconfig_tbmiscellaneousconfig", rows =>
        {
            foreach (var row in rows) if ((int)row!["Id"]! == 8) row["Value"] = 4;
        })
        .With("treasureconfig_tbtreasureconfig", "[" + string.Join(",",
            TreasureRow(101, 20, 0.05f, 1, Bonus(1, 32)),
            TreasureRow(102, 10, 0.5f, 2, string.Join(",", Bonus(1, 1), Bonus(2, 32), Bonus(1, 0, "1002"))),
            TreasureRow(106, 2, 1),
            TreasureRow(120, 0, 2),
            TreasureRow(1003, 10, 0.5f, 2), TreasureRow(1005, 10, 0.5f, 2), TreasureRow(2003, 10, 0.5f, 2), TreasureRow(2004, 10, 0.1f, 2),
            TreasureRow(3004, 10, 0.5f, 2), TreasureRow(4002, 10, 0.5f, 2), TreasureRow(4003, 10, 0.5f, 2), TreasureRow(4004, 10, 0.5f, 2)) + "]");

    /// <summary>Installs the tables and runs the badge and player-data managers' start-up.</summary>
    protected void StartGame(ConfigFixture? tables = null)
    {
        (tables ?? Tables()).Install();
        GameRedDotManager.Instance.InitManager();
        GameDataManager.Instance.InitManager();
    }

    /// <summary>A new process on the same save: fresh managers reading what the store holds.</summary>
    protected void Restart()
    {
        GameManagers.ResetAll();
        GameClock.Now = () => Now;
        GameRedDotManager.Instance.InitManager();
        GameDataManager.Instance.InitManager();
    }

    protected static JsonNode Rows(string json) => JsonNode.Parse(json)!;
}
