/*
 * Times the three parts of a save separately: objects to JSON, JSON to objects, and the settings
 * store to disk. Setup builds one Progress graph sized by Treasures, turns it into the JSON text
 * that ToObject parses, and puts the same text in the store that SaveStoreToDisk writes. The
 * benchmarks change none of this, so repeated invocations do the same work.
 */
using BenchmarkDotNet.Attributes;
using Native;
using Native.Setting;
using TileLegion.Engine.Platform;

namespace TileLegion.Bench.Save;

/// <summary>
/// Cost of one save of a game-manager document: object graph to pretty JSON, JSON back to objects, and
/// the whole store to disk. Saves happen at discrete moments, so this is about the size of a frame hitch.
/// </summary>
[MemoryDiagnoser]
public class SaveDocumentBench
{
    /// <summary>
    /// The state sits in non-public fields with no properties, so the mapper has to reach those
    /// fields to save it.
    /// </summary>
    public class Treasure
    {
        protected int _lv;
        protected int _treasure;
        public Treasure() { }
        public Treasure(int lv, int id) { _lv = lv; _treasure = id; }
    }

    public class Counter
    {
        float _fValue;
        int _iValue;
        public Counter() { }
        /// <summary>
        /// The cast drops the fraction: 1234567.5 is kept as 1234567 in _iValue.
        /// </summary>
        public Counter(float v) { _fValue = v; _iValue = (int)v; }
    }

    public class Progress
    {
        public Dictionary<string, Treasure> _allTreasure = new();
        public Dictionary<int, Counter> _props = new();
        public List<int> _treasures = new();
        public double _playTime;
    }

    Progress _data = null!;
    string _json = "";
    SettingManager _store = null!;
    IDisposable _folder = null!;
    string _path = "";

    [Params(20, 200)]
    public int Treasures;

    [GlobalSetup]
    public void Setup()
    {
        _data = new Progress { _playTime = 12345.5 };
        for (int i = 0; i < Treasures; i++)
        {
            // Keys run from Treasure100 to Treasure119 for 20 treasures, with levels cycling from
            // 0 to 9. They do not repeat, so the dictionary and the list both hold exactly
            // Treasures entries.
            _data._allTreasure["Treasure" + (100 + i)] = new Treasure(i % 10, 100 + i);
            _data._treasures.Add(100 + i);
        }
        for (int i = 1; i <= 4; i++) _data._props[i] = new Counter(i * 1234567.5f);
        _json = JsonMapper.ToJson(_data, true);

        _path = Path.Combine(Path.GetTempPath(), "tl-bench-" + Guid.NewGuid().ToString("N"));
        // Redirects the data folder before the store is created and initialised, so its files land
        // in the temporary path that Cleanup deletes.
        _folder = AppPaths.OverrideDataFolder(_path);
        _store = new SettingManager();
        _store.Init();
        _store.SetString("Progress", _json);
        for (int i = 0; i < 50; i++) _store.SetInt("Time:Year:2026, Day:" + i + ", Index:1", i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _folder.Dispose();
        Directory.Delete(_path, recursive: true);
    }

    [Benchmark]
    public string ToJsonPretty() => JsonMapper.ToJson(_data, true);

    [Benchmark]
    public Progress ToObject() => JsonMapper.ToObject<Progress>(_json);

    [Benchmark]
    public void SaveStoreToDisk() => _store.SaveSync(false);
}
