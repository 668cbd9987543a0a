/*
 * Measures building the full table set and looking up translations, with and without an argument.
 * Setup must run first: it reads the table files into strings, so those reads stay outside the
 * measured calls, and it initialises the Exl statics that building the tables reads from.
 */
using BenchmarkDotNet.Attributes;
using cfg;
using Native;

namespace TileLegion.Bench.Config;

/// <summary>Start-up cost of building the 20 tables, and the cost of one translation lookup.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ConfigBench
{
    Dictionary<string, string> _texts = null!;
    ConfigManager _manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        string root = TileLegion.Engine.Platform.Application.RepositoryRoot ?? throw new DirectoryNotFoundException("repository root");
        _texts = Tables.FileNames.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(root, Exl.AssetPathOf(f))));
        Exl._loadConfigJson = new Dictionary<string, string>(_texts);
        Exl.Init();
        _manager = new ConfigManager { CurrentLanguageType = LanguageType.EN };
        // Work that only a first lookup does falls here, outside the measured calls.
        _manager.GetKey("Toast.CoinNotEnough");
    }

    [Benchmark]
    public Tables BuildAllTables() => new(Exl.Laodjson);

    [Benchmark]
    public string GetKey() => _manager.GetKey("Toast.CoinNotEnough");

    [Benchmark]
    public string GetKeyWithArgument() => _manager.GetKey("PauseUIForm.Wave", 12);
}
