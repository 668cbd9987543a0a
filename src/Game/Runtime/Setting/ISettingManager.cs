namespace Native.Setting;

/// <summary>
/// The store of player settings and saved documents: text values under string keys, kept in memory and
/// written whole to one save file on request.
/// </summary>
public interface ISettingManager : IManager
{
    /// <summary>The store itself, in key order (file order after a read, new keys at the end).</summary>
    IReadOnlyDictionary<string, string> AllValue { get; }

    /// <summary>The stored int; on a miss stores and returns <paramref name="defaultValue"/>.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The stored float; on a miss stores and returns <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue);

    /// <summary>The stored text; on a miss stores and returns <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue);

    /// <summary>The stored bool; on a miss stores and returns <paramref name="defaultValue"/>.</summary>
    bool GetBool(string key, bool defaultValue);

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void SetBool(string key, bool value);

    /// <summary>
    /// Writes the whole store to the save file now; setters never do this by themselves. A write that fails is
    /// logged and leaves <see cref="SaveProblem"/> set; play goes on and the next save writes everything again.
    /// </summary>
    void SaveSync(bool fireEvent);

    /// <summary>The folder the last save could not be written to, or null when it was written.</summary>
    string? SaveProblem { get; }

    /// <summary>Replaces the store by the save file's content and queues <c>OnReadSettingDone</c>.</summary>
    void ReadSync();
}
