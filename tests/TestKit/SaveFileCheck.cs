using Native;

namespace TileLegion.TestKit;

/// <summary>
/// Reads the save file from disk as a fresh start of the game would: the file's pairs, then every manager's saved
/// document. Anything that would not load, or would load with entries left out, is a problem.
/// </summary>
public static class SaveFileCheck
{
    static readonly Type[] Documents =
        [typeof(GameDataManagerData), typeof(GameRedDotManagerData), typeof(GameGuideManagerData), typeof(GoogleGameServerManagerData), typeof(GamePersistenceManagerData)];

    /// <summary>The save file the running game writes.</summary>
    public static string SavePath => ((Native.Setting.SettingManager)LaunchComponent.Setting).SavePath;

    /// <summary>The problems of the file at <paramref name="path"/>; empty when it loads whole. The data it read is in <paramref name="progress"/>.</summary>
    public static List<string> Check(string path, out GameDataManagerData? progress)
    {
        progress = null;
        var problems = new List<string>();
        if (!File.Exists(path))
        {
            problems.Add($"no save file at {path}");
            return problems;
        }
        if (!Native.Setting.SettingFileFormat.TryDecode(File.ReadAllBytes(path), out var pairs, out string problem))
        {
            problems.Add($"the save file does not decode: {problem}");
            return problems;
        }
        foreach (var type in SavedDocumentTypes.All) JsonMapper.RegisterType(type);
        var values = new Dictionary<string, string>();
        foreach (var (key, value) in pairs) values[key] = value;
        foreach (var type in Documents)
        {
            if (!values.TryGetValue(type.Name, out string? text) || text.Length == 0) continue;
            try
            {
                var skipped = new List<string>();
                var read = Read(text, type, skipped);
                problems.AddRange(skipped.Select(what => $"{type.Name}: entry {what} would be left out"));
                if (read is GameDataManagerData data) progress = data;
            }
            catch (JsonMapperException e)
            {
                problems.Add($"{type.Name} does not read: {e.Message}");
            }
        }
        if (progress?.SData == null) problems.Add("the save holds no player progress");
        return problems;
    }

    static object? Read(string text, Type type, List<string> skipped)
    {
        var generic = typeof(JsonMapper).GetMethods()
            .Single(m => m.Name == nameof(JsonMapper.ToObject) && m.IsGenericMethodDefinition && m.GetParameters().Length == 2);
        Action<string, string> onSkip = (what, _) => skipped.Add(what);
        try { return generic.MakeGenericMethod(type).Invoke(null, [text, onSkip]); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is JsonMapperException inner) { throw inner; }
    }
}
