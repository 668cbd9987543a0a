using System.Globalization;
using Native.Event;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using Native.Resource;

namespace Native.Setting;

/// <summary>
/// Holds every player setting and saved document as text under a key and keeps them in
/// "SaveGameData.setting" in the data folder.
/// </summary>
/// <remarks>
/// A save never touches the existing file until the new content is complete on disk: it is written to a
/// temporary file next to it, flushed, and then renamed over the old one, whose previous content is kept
/// as a ".bak". A file that cannot be read is moved aside under a new name rather than overwritten, so
/// nothing a player had is destroyed by the next save.
/// </remarks>
public sealed class SettingManager : ManagerBase<SettingManager>, ISettingManager
{
    public const string FileName = "SaveGameData.setting";
    const string TempSuffix = ".tmp";
    const string BackupSuffix = ".bak";
    const string DamagedSuffix = ".damaged";

    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    readonly OrderedDictionary<string, string> _values = new(StringComparer.Ordinal);
    string _path = "";

    public IReadOnlyDictionary<string, string> AllValue => _values;

    /// <summary>Full path of the save file; set by <see cref="Init"/>.</summary>
    public string SavePath => _path;

    public string? SaveProblem { get; private set; }

    /// <summary>Opens the temporary file a save writes into. Tests replace it to break a save part-way.</summary>
    internal Func<string, Stream> OpenTempFile { get; set; } =
        path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public override void Init()
    {
        base.Init();
        _values.Clear();
        SaveProblem = null;
        string folder = AppPaths.DataFolderPath;
        try { folder = AppPaths.DataFolder; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its folder nothing the player does could be kept; say so before anything else starts.
            Log.Error($"[SettingManager.Init] cannot create the data folder {folder}: {e.Message}");
            StartupErrorOverlay.Show($"The game cannot create its data folder {folder}: {e.Message}",
                "A file may be in the way, or the folder above it may be read-only. Free that path or fix its permissions, then start the game again.");
        }
        _path = folder.Replace('\\', '/').TrimEnd('/') + "/" + FileName;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Guard.Run(() => SaveSync(false), "[SettingManager.OnDisable]");
    }

    // ---- typed access ----

    public int GetInt(string key, int defaultValue)
    {
        if (!TryGetText(key, nameof(GetInt), out string? text)) { SetInt(key, defaultValue); return defaultValue; }
        if (int.TryParse(text, NumberStyles.Integer, Invariant, out int value)) return value;
        return Malformed(key, text, "an int", defaultValue);
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (!TryGetText(key, nameof(GetFloat), out string? text)) { SetFloat(key, defaultValue); return defaultValue; }
        if (float.TryParse(text, NumberStyles.Float, Invariant, out float value)) return value;
        return Malformed(key, text, "a float", defaultValue);
    }

    public string GetString(string key, string defaultValue)
    {
        if (!TryGetText(key, nameof(GetString), out string? text)) { SetString(key, defaultValue); return defaultValue; }
        return text;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (!TryGetText(key, nameof(GetBool), out string? text)) { SetBool(key, defaultValue); return defaultValue; }
        if (bool.TryParse(text, out bool value)) return value;
        return Malformed(key, text, "a bool", defaultValue);
    }

    public void SetInt(string key, int value) => Store(key, value.ToString(Invariant), nameof(SetInt));

    // Shortest text that reads back to the same float, so large counters survive a reload unchanged.
    public void SetFloat(string key, float value) => Store(key, value.ToString("R", Invariant), nameof(SetFloat));

    public void SetString(string key, string value) => Store(key, value, nameof(SetString));

    public void SetBool(string key, bool value) => Store(key, value ? "True" : "False", nameof(SetBool));

    /// <summary>False on a miss (the caller stores its default) and also for a null key, which is only logged.</summary>
    bool TryGetText(string key, string caller, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        if (key == null)
        {
            Log.Error($"[SettingManager.{caller}] key is null");
            return false;
        }
        return _values.TryGetValue(key, out text);
    }

    void Store(string key, string value, string caller)
    {
        if (key == null) { Log.Error($"[SettingManager.{caller}] key is null"); return; }
        if (value == null) { Log.Error($"[SettingManager.{caller}] value of key \"{key}\" is null"); return; }
        _values[key] = value; // a new key goes to the end; an existing one keeps its place
    }

    static T Malformed<T>(string key, string text, string kind, T defaultValue)
    {
        Log.Warning($"[SettingManager.Get] value \"{text}\" of key \"{key}\" is not {kind}; using {defaultValue}");
        return defaultValue;
    }

    // ---- file ----

    public void SaveSync(bool fireEvent)
    {
        if (_path.Length == 0) { Log.Error("[SettingManager.SaveSync] called before Init"); return; }

        // Encode first: nothing on disk changes unless the whole new content exists.
        byte[] content = SettingFileFormat.Encode(_values);
        string temp = _path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (Stream stream = OpenTempFile(temp))
            {
                stream.Write(content);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            if (File.Exists(_path)) File.Copy(_path, _path + BackupSuffix, overwrite: true);
            File.Move(temp, _path, overwrite: true); // a rename: readers see the old file or the new one, never a mix
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store stays in memory and every save writes it whole, so the next save tries again with everything.
            TryDelete(temp);
            SaveProblem = Path.GetDirectoryName(_path);
            Log.Error($"[SettingManager.SaveSync] cannot write {_path}: {e.Message}");
            return;
        }

        SaveProblem = null;
        Log.Info("Save Setting done");
        if (fireEvent) LaunchComponent.Event.Fire(OnSaveSettingDone.EventId, OnSaveSettingDone.Create());
    }

    public void ReadSync()
    {
        if (_path.Length == 0) { Log.Error("[SettingManager.ReadSync] called before Init"); return; }

        string backup = _path + BackupSuffix;
        bool hasMain = File.Exists(_path);
        bool hasBackup = File.Exists(backup);

        if (hasMain && TryReadFile(_path, out var pairs))
        {
            Replace(pairs);
        }
        else if (hasMain || hasBackup)
        {
            // A save that was cut off between writing the backup and renaming the new file leaves only the
            // backup; a damaged main file is moved aside so the next save cannot push it over the good backup.
            if (hasMain) KeepAside(_path);
            if (hasBackup && TryReadFile(backup, out pairs))
            {
                Replace(pairs);
                Log.Warning($"[SettingManager.ReadSync] settings restored from {backup}");
            }
            else
            {
                if (hasBackup) KeepAside(backup);
                _values.Clear();
                Log.Warning("[SettingManager.ReadSync] no readable save file; starting with empty settings");
            }
        }
        // With no file at all the store keeps what it holds.

        Log.Info("Read Setting done");
        LaunchComponent.Event.Fire(OnReadSettingDone.EventId, OnReadSettingDone.Create());
    }

    void Replace(List<KeyValuePair<string, string>> pairs)
    {
        _values.Clear();
        foreach (var (key, value) in pairs) _values[key] = value;
    }

    static bool TryReadFile(string path, out List<KeyValuePair<string, string>> pairs)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[SettingManager.ReadSync] cannot read {path}: {e.Message}");
            pairs = new();
            return false;
        }
        if (SettingFileFormat.TryDecode(data, out pairs, out string problem)) return true;
        Log.Warning($"[SettingManager.ReadSync] {path} is damaged: {problem}");
        return false;
    }

    /// <summary>Renames an unreadable file to a name that no save uses, never replacing an earlier one.</summary>
    static void KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", Invariant);
        for (int n = 0; n < 1000; n++)
        {
            string target = $"{path}{DamagedSuffix}-{stamp}" + (n == 0 ? "" : $"-{n}");
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                Log.Warning($"[SettingManager.ReadSync] kept the unreadable file as {target}");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // taken between the check and the move; try the next name
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[SettingManager.ReadSync] cannot move {path} aside: {e.Message}");
                return;
            }
        }
        Log.Warning($"[SettingManager.ReadSync] cannot find a free name to keep {path} aside");
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next save overwrites it */ }
    }
}
