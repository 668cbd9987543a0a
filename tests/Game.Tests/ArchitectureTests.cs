using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using TileLegion.TestKit;
using Xunit;
using Native;

namespace TileLegion.Game.Tests;

/// <summary>
/// The house rules that the compiler cannot see: the framework reaches the game's own code only through the seams
/// the game is designed around, the engine knows nothing of this game, and no type hides in the global namespace.
/// The checks read the source (comments and string contents aside for the type rules) and name file and word.
/// </summary>
public sealed partial class ArchitectureTests
{
    const string Runtime = "src/Game/Runtime/";

    /// <summary>Framework folders under Runtime/; the custom UI code inside UI/ is the game's, not the framework's.</summary>
    static readonly string[] FrameworkFolders =
        ["Audio", "CodeResources", "Component", "Config", "Construct", "Event", "FSM", "Json", "Pool", "ReferencePool", "Scheduler", "Setting", "UI"];

    /// <summary>Where the game's custom code lives (the binding halves of the custom forms count as custom UI code).</summary>
    static readonly string[] CustomFolders =
        ["Custom", "UI/CustomUICode", "UI/CustomUIItemCode", "UI/BindComponent", "Procedure/CustomProcedure", "Standins", "Google"];

    /// <summary>The seams: framework files that name custom types because the game is built around that call.</summary>
    static readonly Dictionary<string, (string[] Types, string Why)> FrameworkSeams = new()
    {
        ["Component/LaunchComponent.cs"] = (["GameSaves"], "saving asked for during a frame is written once at its end"),
        ["Component/FPS.cs"] = (["ECSBridgeManager"], "the frame overlay shows the battle's entity count"),
        ["Component/DeveloperMode.cs"] = (["MainMenuUIForm", "GameUIForm"], "the developer flag opens or shuts every developer door at once"),
        ["UI/UIManager.cs"] = (["GameGuideManager", "GameGuideManagerData", "GuideHanlder", "HandlerState"], "the back key waits while a tutorial step runs"),
        ["UI/UIUtil.cs"] = (["ConfirmeUIForm", "GetRewardUIForm", "ToastUIForm", "UserInputUIForm",
            "ButtonColor", "RewardSingleData", "ToastType", "UIFormData", "GameDataManager"], "opens the standard dialogs and credits rewards"),
        ["Event/CustomEvents/OnObtainTreasureEvent.cs"] = (["TreasureBase"], "the event carries the treasure"),
        ["Event/CustomEvents/OnGameRuntimeDataChangedEvent.cs"] = (["GameRuntimeDataType"], "the event carries which value changed"),
    };

    /// <summary>Words of this game that engine code must not use, matched against whole words of identifiers and texts.</summary>
    static readonly string[] GameWords =
    [
        "soldier", "monster", "hero", "treasure", "castle", "boss", "talent", "archer", "berserker", "caster", "saber",
        "bullet", "buff", "skill", "gold", "coin", "guide", "tutorial", "shop", "board", "dissolve", "professional",
        "gift", "battle", "enemy", "reward",
    ];

    /// <summary>
    /// Saved documents name their classes by full name, so those classes (with their nested parts and the game's
    /// own base classes they extend) stay outside any namespace: a namespace would rename every saved file's classes.
    /// Nothing else may live there.
    /// </summary>
    static readonly HashSet<string> SavedGlobalTypes = SavedDocumentTypes.All
        .SelectMany(t => Enumerable.Concat(BaseChain(t), NestedIn(t)))
        .Where(t => t.Assembly == typeof(SavedDocumentTypes).Assembly && t.Namespace == null)
        .Select(t => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] : t.Name)
        .ToHashSet(StringComparer.Ordinal);

    static IEnumerable<Type> NestedIn(Type type)
        => type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(n => NestedIn(n).Prepend(n));

    static IEnumerable<Type> BaseChain(Type type)
    {
        for (var t = type; t != null; t = t.BaseType) yield return t;
    }

    [Fact]
    public void Framework_code_names_custom_types_only_through_the_seams()
    {
        var framework = new List<(string Path, string Code)>();
        var declaredByFramework = new HashSet<string>(StringComparer.Ordinal);
        var custom = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, source) in SourceFiles(Runtime))
        {
            string inRuntime = path[Runtime.Length..];
            if (CustomFolders.Any(f => inRuntime.StartsWith(f + "/", StringComparison.Ordinal)))
                foreach (var name in DeclaredTypes(source.Code)) custom.TryAdd(name, path);
            else if (FrameworkFolders.Any(f => inRuntime.StartsWith(f + "/", StringComparison.Ordinal)))
            {
                framework.Add((inRuntime, source.Code));
                declaredByFramework.UnionWith(DeclaredTypes(source.Code));
            }
        }
        // A name both sides declare (a nested InternalData, say) says nothing about who uses whose.
        foreach (var name in declaredByFramework) custom.Remove(name);

        var wrong = new List<string>();
        var seamsUsed = new HashSet<(string, string)>();
        foreach (var (path, code) in framework)
            foreach (var name in TypeUses(WithoutEnumMembers(code), custom.ContainsKey).Order(StringComparer.Ordinal))
            {
                if (FrameworkSeams.TryGetValue(path, out var seam) && seam.Types.Contains(name)) seamsUsed.Add((path, name));
                else wrong.Add($"{Runtime}{path} names {name} (declared in {custom[name]})");
            }
        foreach (var (path, seam) in FrameworkSeams)
            foreach (var name in seam.Types.Where(t => !seamsUsed.Contains((path, t))))
                wrong.Add($"{Runtime}{path} no longer names {name}: take it off the seam list");

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Engine_code_holds_no_game_words_or_content_paths()
    {
        var wrong = new List<string>();
        foreach (var (path, source) in SourceFiles("src/Engine/"))
        {
            var words = Identifiers(source.Code).Where(i => i != "TileLegion").SelectMany(WordsOf)
                .Concat(source.Strings.SelectMany(s => Regex.Matches(s, "[A-Za-z]+").SelectMany(m => WordsOf(m.Value))))
                .Where(w => GameWords.Contains(w)).Distinct().Order(StringComparer.Ordinal).ToList();
            var paths = source.Strings.Where(s => s.Contains("AssetBundleRes", StringComparison.Ordinal)).Distinct().ToList();
            wrong.AddRange(words.Select(w => $"{path} uses the game word \"{w}\""));
            wrong.AddRange(paths.Select(p => $"{path} names the content path \"{p}\""));
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_type_outside_the_saved_game_state_is_in_a_namespace()
    {
        var wrong = new List<string>();
        foreach (var root in new[] { "src/", "tools/", "tests/", "bench/" })
            foreach (var (path, source) in SourceFiles(root))
            {
                if (NamespaceDeclaration().IsMatch(source.Code)) continue;
                wrong.AddRange(DeclaredTypes(source.Code).Where(t => !SavedGlobalTypes.Contains(t))
                    .Select(t => $"{path} declares {t} in the global namespace"));
            }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Every_managers_saved_data_keeps_its_saved_name()
    {
        var wrong = typeof(SavedDocumentTypes).Assembly.GetTypes()
            .Where(t => typeof(IGameManagerData).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false } && t != typeof(NullData))
            .Where(t => t.Namespace != null || !SavedDocumentTypes.All.Contains(t))
            .Select(t => $"{t.FullName} is saved by its manager: keep it outside any namespace and list it in {nameof(SavedDocumentTypes)}")
            .ToList();

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Each_list_item_has_its_own_file_in_its_own_folder_of_the_item_code()
    {
        // Items are found by their type name (their template too); one nested in a form's file is hard to find and to move.
        var wrong = new List<string>();
        foreach (var (path, source) in SourceFiles(Runtime))
            foreach (Match item in ItemDeclaration().Matches(source.Code))
            {
                string name = item.Groups["name"].Value;
                if (path != $"{Runtime}UI/CustomUIItemCode/{name}/{name}.cs") wrong.Add($"{path} declares the list item {name}");
            }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // ---- reading source ----

    /// <summary>Source of one file split into its code (comments gone, texts emptied) and the texts themselves.</summary>
    public sealed record SourceText(string Code, IReadOnlyList<string> Strings);

    static IEnumerable<(string Path, SourceText Source)> SourceFiles(string folder)
    {
        var root = Paths.RepoRoot;
        var dir = Path.Combine(root, folder);
        return Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(p => !p.Contains("/bin/", StringComparison.Ordinal) && !p.Contains("/obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (p, Split(File.ReadAllText(Path.Combine(root, p)))));
    }

    /// <summary>
    /// Separates code from comments and texts: line and block comments, regular, verbatim, interpolated and raw
    /// strings, and character literals. Interpolation holes stay in the text, which is enough for these rules.
    /// </summary>
    public static SourceText Split(string source)
    {
        var code = new StringBuilder(source.Length);
        var strings = new List<string>();
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '/' && At(source, i + 1, '/')) { while (i < source.Length && source[i] != '\n') i++; continue; }
            if (c == '/' && At(source, i + 1, '*'))
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? source.Length : end + 2;
                code.Append(' ');
                continue;
            }
            if (c == '\'')
            {
                int j = i + 1;
                while (j < source.Length && source[j] != '\'') j += source[j] == '\\' ? 2 : 1;
                i = j + 1;
                code.Append("' '");
                continue;
            }
            int prefix = 0;
            bool verbatim = false;
            while (i + prefix < source.Length && source[i + prefix] is '$' or '@')
            {
                verbatim |= source[i + prefix] == '@';
                prefix++;
            }
            if (i + prefix < source.Length && source[i + prefix] == '"')
            {
                int start = i + prefix;
                int quotes = 0;
                while (start + quotes < source.Length && source[start + quotes] == '"') quotes++;
                string text;
                if (quotes >= 3)
                {
                    string fence = new('"', quotes);
                    int end = source.IndexOf(fence, start + quotes, StringComparison.Ordinal);
                    end = end < 0 ? source.Length : end;
                    text = source[(start + quotes)..end];
                    i = Math.Min(source.Length, end + quotes);
                }
                else
                {
                    var sb = new StringBuilder();
                    int j = start + 1;
                    while (j < source.Length)
                    {
                        if (verbatim && source[j] == '"' && At(source, j + 1, '"')) { sb.Append('"'); j += 2; continue; }
                        if (!verbatim && source[j] == '\\' && j + 1 < source.Length) { sb.Append(source[j + 1]); j += 2; continue; }
                        if (source[j] == '"') break;
                        sb.Append(source[j++]);
                    }
                    text = sb.ToString();
                    i = j + 1;
                }
                strings.Add(text);
                code.Append("\"\"");
                continue;
            }
            code.Append(c);
            i++;
        }
        return new SourceText(code.ToString(), strings);
    }

    static bool At(string s, int i, char c) => i < s.Length && s[i] == c;

    static IEnumerable<string> DeclaredTypes(string code)
        => TypeDeclaration().Matches(code).Select(m => m.Groups["name"].Value);

    static IEnumerable<string> Identifiers(string code) => Identifier().Matches(code).Select(m => m.Value).Distinct();

    /// <summary>
    /// Custom names that stand for a type: a bare name, or one reached through a custom type (a nested type); a member
    /// reached through anything else (a row's Flag) is no use of the custom type of the same name.
    /// </summary>
    static IEnumerable<string> TypeUses(string code, Func<string, bool> isCustom) => TypeUse().Matches(code)
        .Where(m => isCustom(m.Groups["name"].Value) && (!m.Groups["qual"].Success || isCustom(m.Groups["qual"].Value)))
        .Select(m => m.Groups["name"].Value).Distinct();

    /// <summary>The code with every enumeration's member list emptied: member names are declarations, not uses.</summary>
    static string WithoutEnumMembers(string code) => EnumBody().Replace(code, m => m.Groups["head"].Value + "{}");

    /// <summary>The lower-case words of an identifier or text: "BattleCamera" gives "battle" and "camera".</summary>
    static IEnumerable<string> WordsOf(string identifier)
        => Word().Matches(identifier).Select(m => m.Value.ToLowerInvariant());

    [GeneratedRegex(@"\b(?:class|struct|enum|interface|record|delegate\s+\w+(?:<[^>]*>)?)\s+(?!(?:class|struct|interface|where|new)\b)(?<name>[A-Za-z_]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?:(?<=(?<qual>[A-Za-z_]\w*)\??\.)|(?<![.\w]))(?<name>[A-Za-z_]\w*)\b")]
    private static partial Regex TypeUse();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"(?<head>\benum\s+\w+(?:\s*:\s*\w+)?\s*)\{[^}]*\}")]
    private static partial Regex EnumBody();

    [GeneratedRegex(@"[A-Z]+(?![a-z])|[A-Z]?[a-z]+")]
    private static partial Regex Word();

    [GeneratedRegex(@"\bclass\s+(?<name>\w+)\s*:\s*UIItemLogic\b")]
    private static partial Regex ItemDeclaration();

    [GeneratedRegex(@"^\s*namespace\s+[\w.]+", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();
}
