using TileLegion.Engine.Core;

namespace Native;

/// <summary>What a data type does once a saved document has been read into it, before anyone uses it.</summary>
internal interface IGameManagerLoadedData
{
    /// <summary>Brings collections that are kept in step back in step after entries were skipped; true when it left anything out.</summary>
    bool OnLoaded();
}

/// <summary>Holds a manager's data object and moves it to and from the settings store under the data type's simple name.</summary>
public sealed class GameManagerDataBase<T> where T : class, IGameManagerData, new()
{
    static readonly string Key = typeof(T).Name;

    public T Data = null!;

    Action? _resetData;

    internal void GetDataFormSetting()
    {
        string text = LaunchComponent.Setting.GetString(Key, "");
        Data = Read(text) ?? new T();
    }

    // A document that cannot be read costs only that manager's document, and never silently: the text is kept
    // aside before the next save writes fresh data over it. An entry of a collection that cannot be read (a
    // treasure this build does not know, say) costs only that entry.
    static T? Read(string text)
    {
        if (text.Length == 0) return null;
        SavedDocumentTypes.EnsureRegistered();
        List<string>? skipped = null;
        T? loaded;
        try
        {
            loaded = JsonMapper.ToObject<T>(text, (what, _) => (skipped ??= new()).Add(what));
        }
        catch (JsonMapperException e)
        {
            string? kept = UnreadableSaves.Keep(Key, text);
            Log.Error($"[GameManagerDataBase] saved \"{Key}\" can't be read, starting it afresh ({e.Message}); the text was kept {Where(kept)}");
            return null;
        }
        bool leftOut = (loaded as IGameManagerLoadedData)?.OnLoaded() ?? false;
        if (skipped != null || leftOut)
        {
            string? kept = UnreadableSaves.Keep(Key, text);
            foreach (string what in skipped ?? [])
                Log.Warning($"[GameManagerDataBase] saved \"{Key}\": skipped {what}");
            Log.Warning($"[GameManagerDataBase] saved \"{Key}\" lost entries it could not read; the text was kept {Where(kept)}");
        }
        return loaded;
    }

    static string Where(string? path) => path == null ? "nowhere (see the warning above)" : "as " + path;

    internal void SaveDataToSetting()
    {
        LaunchComponent.Setting.SetString(Key, JsonMapper.ToJson(Data, true));
        GameSaves.RequestWrite();
    }

    internal void ResetData()
    {
        _resetData ??= () => Data.ResetStaticData();
        _resetData();
    }
}
