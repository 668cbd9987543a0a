using TileLegion.Engine.Core;

namespace TileLegion.Engine.Text;

/// <summary>One displayed character with its style.</summary>
public struct StyledChar
{
    public int Codepoint;
    public Color Color;
    public float Size;
    /// <summary>Index of the character in the text with the markup removed.</summary>
    public int DisplayIndex;
}

/// <summary>
/// Reads colour and size markup: &lt;color=#RRGGBB[AA]&gt; or &lt;color=red&gt; ... &lt;/color&gt;,
/// &lt;size=40&gt; ... &lt;/size&gt;; &lt;b&gt; and &lt;i&gt; are accepted and drawn plain. Tags nest.
/// Anything that is not a well-formed tag stays as text.
/// </summary>
public static class Markup
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = new(0, 0.5f, 0),
        ["lime"] = Color.Green, ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["orange"] = new(1, 0.65f, 0),
        ["grey"] = Color.Gray, ["gray"] = Color.Gray, ["cyan"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1),
        ["purple"] = new(0.5f, 0, 0.5f), ["brown"] = new(0.65f, 0.16f, 0.16f),
    };

    /// <summary>Fills <paramref name="output"/> with the displayed characters (the list is cleared first).</summary>
    public static void Parse(string? text, Color baseColor, float baseSize, bool richText, List<StyledChar> output,
        Stack<Color>? colors = null, Stack<float>? sizes = null)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Stacks are made only when a text opens a tag and the caller lent none (plain text allocates nothing).
        colors?.Clear();
        sizes?.Clear();
        var color = baseColor;
        float size = baseSize;
        int display = 0;
        for (int i = 0; i < text.Length;)
        {
            if (richText && text[i] == '<' && TryTag(text, i, out int end, out var kind, out var arg))
            {
                bool applied = true;
                switch (kind)
                {
                    case "color" when arg != null && TryColor(arg, out var c): (colors ??= new()).Push(color); color = new Color(c.R, c.G, c.B, c.A * baseColor.A); break;
                    case "/color" when colors is { Count: > 0 }: color = colors.Pop(); break;
                    case "size" when arg != null && float.TryParse(arg.TrimEnd('x', 'p'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0:
                        (sizes ??= new()).Push(size); size = s; break;
                    case "/size" when sizes is { Count: > 0 }: size = sizes.Pop(); break;
                    case "b" or "/b" or "i" or "/i" when arg == null: break;
                    default: applied = false; break;
                }
                if (applied) { i = end; continue; }
            }
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            // A lone half of a surrogate pair is no character: show the replacement mark instead of failing later.
            if (cp is >= 0xD800 and <= 0xDFFF) cp = 0xFFFD;
            output.Add(new StyledChar { Codepoint = cp, Color = color, Size = size, DisplayIndex = display++ });
            i += cp > 0xFFFF ? 2 : 1;
        }
    }

    /// <summary>The text with its markup removed.</summary>
    public static string Strip(string? text)
    {
        var list = new List<StyledChar>();
        Parse(text, Color.White, 1, true, list);
        return ToText(list);
    }

    /// <summary>The characters of a parse result as a string.</summary>
    public static string ToText(List<StyledChar> chars)
    {
        var sb = new System.Text.StringBuilder(chars.Count);
        Span<char> units = stackalloc char[2];
        foreach (var c in chars)
        {
            int n = new System.Text.Rune(c.Codepoint).EncodeToUtf16(units);
            sb.Append(units[..n]);
        }
        return sb.ToString();
    }

    static bool TryTag(string text, int start, out int end, out string kind, out string? arg)
    {
        end = 0; kind = ""; arg = null;
        int close = text.IndexOf('>', start + 1);
        if (close < 0 || close - start > 40) return false;
        var body = text.AsSpan(start + 1, close - start - 1).Trim();
        if (body.Length == 0) return false;
        int eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        foreach (var ch in name) if (!char.IsAsciiLetter(ch) && ch != '/') return false;
        kind = name.ToString().ToLowerInvariant();
        if (eq >= 0)
        {
            if (kind.StartsWith('/')) return false;
            arg = body[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString();
        }
        end = close + 1;
        return true;
    }

    static bool TryColor(string arg, out Color color)
    {
        if (Named.TryGetValue(arg, out color)) return true;
        if (!arg.StartsWith('#')) return false;
        var hex = arg.Length switch
        {
            4 => $"#{arg[1]}{arg[1]}{arg[2]}{arg[2]}{arg[3]}{arg[3]}",
            5 => $"#{arg[1]}{arg[1]}{arg[2]}{arg[2]}{arg[3]}{arg[3]}{arg[4]}{arg[4]}",
            _ => arg,
        };
        return Color.TryParseHex(hex, out color);
    }
}
