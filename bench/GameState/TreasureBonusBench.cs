using BenchmarkDotNet.Attributes;
using cfg;
using Native;

namespace TileLegion.Bench.GameState;

/// <summary>
/// The treasure-bonus queries that unit assembly makes for every spawned unit (up to 128 a frame): they scan only the
/// owned treasures' cached bonuses and hand back one shared list, so they should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TreasureBonusBench
{
    IDisposable _dataFolder = null!;
    GameDataManagerData _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = TileLegion.Engine.Platform.AppPaths.OverrideDataFolder(Path.Combine(Path.GetTempPath(), "TileLegion.Bench", Guid.NewGuid().ToString("N")));
        string root = TileLegion.Engine.Platform.Application.RepositoryRoot ?? throw new DirectoryNotFoundException("repository root");
        Exl._loadConfigJson = Tables.FileNames.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root, Exl.AssetPathOf(f))));
        Exl.Init();
        ((IManager)LaunchComponent.Event).Init();
        ((IManager)LaunchComponent.Setting).Init();
        GameManagerOrder.InitManagers();
        _data = GameDataManager.Instance.Data;
        // every treasure the shipped table gives bonuses, owned
        foreach (var row in Exl.TB.TbTreasureConfig.DataList) _data.AddTreasureUpgrade((Treasure)row.Id, 1);
        GameManagerOrder.EnterGame();
    }

    [GlobalCleanup]
    public void Cleanup() => _dataFolder.Dispose();

    [Benchmark]
    public int AttributeBonusesOfAnArcher() => _data.GetModifierAttributeTreasures(ProfessionalType.Archer, 1001).Count;

    [Benchmark]
    public int SkillBonusesOfTheHomeBase() => _data.GetSkillTreasures(ProfessionalType.None, 1).Count;

    [Benchmark]
    public int AssemblyReadsAnArcher() => GameDataAssemblyData.Instance.GetModifierAttributeTreasures(ProfessionalType.Archer, 1001).Count
        + GameDataAssemblyData.Instance.GetSkillTreasures(ProfessionalType.Archer, 1001).Count;
}
