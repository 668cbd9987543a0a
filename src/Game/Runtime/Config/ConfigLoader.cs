using Native;
using Native.Resource;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;

namespace cfg;

/// <summary>
/// Asks for one table text by asset path. The answer comes later, in any order: the text to
/// <paramref name="onText"/>, or a reason to <paramref name="onFailed"/> when the file cannot be loaded.
/// </summary>
public delegate void ConfigTextRequest(string assetPath, Action<string> onText, Action<string> onFailed);

public enum ConfigLoadState
{
    /// <summary><see cref="ConfigLoader.Start"/> has not been called.</summary>
    Idle,
    /// <summary>Requests are out; not every text has arrived yet.</summary>
    Waiting,
    Done,
    /// <summary>The texts arrived but did not build; <see cref="ConfigLoader.Error"/> says why.</summary>
    Failed,
}

/// <summary>
/// Start-up side of the configuration: requests the 20 table texts through a seam, and builds
/// <see cref="Exl.TB"/> on the first update after the last one has arrived. A build that fails is
/// reported once and not retried, so a broken file shows one clear error instead of one per frame.
/// </summary>
public sealed class ConfigLoader
{
    readonly ConfigTextRequest _request;
    readonly HashSet<string> _arrived = new();

    public ConfigLoader(ConfigTextRequest request) => _request = request;

    public ConfigLoadState State { get; private set; }

    /// <summary>Why the build failed, naming the table file; null unless <see cref="State"/> is Failed.</summary>
    public string? Error { get; private set; }

    public Exception? Exception { get; private set; }

    public int Expected => Tables.FileNames.Count;

    public int Arrived => _arrived.Count;

    /// <summary>Issues all 20 requests together.</summary>
    public void Start()
    {
        if (State != ConfigLoadState.Idle) return;
        State = ConfigLoadState.Waiting;
        foreach (var file in Tables.FileNames)
        {
            string name = file;
            string path = Exl.AssetPathOf(name);
            _request(path, text => OnText(name, text), reason => Fail($"config table file \"{path}\" could not be loaded: {reason}", null));
        }
    }

    void Fail(string message, Exception? exception)
    {
        if (State is ConfigLoadState.Failed or ConfigLoadState.Done) return;
        Exception = exception;
        Error = message;
        State = ConfigLoadState.Failed;
        Log.Error($"[ConfigLoader] {message}");
    }

    void OnText(string fileName, string text)
    {
        if (State != ConfigLoadState.Waiting) return;
        Exl._loadConfigJson[fileName] = text;
        _arrived.Add(fileName);
    }

    /// <summary>Call once per frame; builds the tables once every text is in.</summary>
    public ConfigLoadState Update()
    {
        if (State != ConfigLoadState.Waiting || _arrived.Count < Expected) return State;
        try
        {
            Exl.Init();
            ConfigManager.Instance.LoadConfigDone = true;
            State = ConfigLoadState.Done;
        }
        catch (Exception e)
        {
            Fail(e.Message, e);
        }
        return State;
    }

    /// <summary>A loader whose texts come through the resource manager as text assets; the catalogues must be read first.</summary>
    public static ConfigLoader ThroughResources() => new((path, onText, onFailed) =>
        LaunchComponent.Resource.LoadAsset(path, new LoadAssetCallback(
            (_, asset, _, _) =>
            {
                if (asset is TextAsset text) onText(text.Text);
                else onFailed($"\"{path}\" is not a text asset");
            },
            (_, _, _) => onFailed("the asset could not be loaded")), null));

    /// <summary>Loads every table at once from a reader of texts by asset path (tools, tests, synchronous start-up).</summary>
    public static ConfigLoader LoadNow(Func<string, string> readText)
    {
        var loader = new ConfigLoader((path, onText, onFailed) =>
        {
            string text;
            try
            {
                text = readText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                onFailed(e.Message);
                return;
            }
            onText(text);
        });
        loader.Start();
        loader.Update();
        return loader;
    }
}
