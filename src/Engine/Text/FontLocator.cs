using System.Diagnostics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Text;

/// <summary>A font file on this machine and the face to use inside it.</summary>
public readonly record struct FontSource(string Path, int FaceIndex, string Family, bool CoversChinese);

/// <summary>
/// Finds fonts of this machine through fontconfig: a face for characters the shipped font lacks, or, when the shipped
/// font is missing, one face covering Latin with accents and both Chinese scripts.
/// </summary>
public static class FontLocator
{
    const string Preferred = "WenQuanYi Micro Hei";

    /// <summary>The best font for the game's five languages, a Latin-only one when no Chinese font exists, or null.</summary>
    public static FontSource? Find() => Find(Run, File.Exists);

    /// <summary>The machine's best face for the given characters, or null without fontconfig or fonts.</summary>
    public static FontSource? FindCovering(IReadOnlyList<int> codepoints) => FindCovering(codepoints, Run, File.Exists);

    internal static FontSource? FindCovering(IReadOnlyList<int> codepoints, Func<string, string[], string?> run, Func<string, bool> exists)
    {
        if (codepoints.Count == 0) return null;
        var charset = string.Join(" ", codepoints.Take(64).Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)));
        return Match(run, exists, ":charset=" + charset);
    }

    /// <summary>The same search over a given way to run fontconfig's tools and to test for files.</summary>
    internal static FontSource? Find(Func<string, string[], string?> run, Func<string, bool> exists)
    {
        var simplified = List(run, exists, ":lang=zh-cn");
        var traditional = List(run, exists, ":lang=zh-tw");
        FontSource? pick = null;
        foreach (var f in simplified)
        {
            bool both = traditional.Exists(t => t.Path == f.Path && t.FaceIndex == f.FaceIndex);
            if (!both) continue;
            if (f.Family.Contains(Preferred, StringComparison.OrdinalIgnoreCase)) return f;
            pick ??= f;
        }
        if (pick != null) return pick;
        if (simplified.Count > 0) return simplified[0];
        foreach (var path in new[] { "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc" })
            if (exists(path)) return new FontSource(path, 0, Preferred, true);
        var latin = Match(run, exists, ":lang=en");
        if (latin != null) return latin;
        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return exists(dejaVu) ? new FontSource(dejaVu, 0, "DejaVu Sans", false) : null;
    }

    static List<FontSource> List(Func<string, string[], string?> run, Func<string, bool> exists, string pattern)
    {
        var result = new List<FontSource>();
        var output = run("fc-list", [pattern, "--format=%{file}|%{index}|%{family}\\n"]);
        if (output == null) return result;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('|');
            if (parts.Length < 3 || !exists(parts[0])) continue;
            if (!parts[0].EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !parts[0].EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
                && !parts[0].EndsWith(".otf", StringComparison.OrdinalIgnoreCase) && !parts[0].EndsWith(".otc", StringComparison.OrdinalIgnoreCase)) continue;
            int.TryParse(parts[1], out int index);
            result.Add(new FontSource(parts[0], index, parts[2], true));
        }
        result.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path) != 0 ? string.CompareOrdinal(a.Path, b.Path) : a.FaceIndex.CompareTo(b.FaceIndex));
        return result;
    }

    static FontSource? Match(Func<string, string[], string?> run, Func<string, bool> exists, string pattern)
    {
        var output = run("fc-match", ["--format=%{file}|%{index}|%{family}", pattern]);
        if (output == null) return null;
        var parts = output.Trim().Split('|');
        if (parts.Length < 3 || !exists(parts[0])) return null;
        int.TryParse(parts[1], out int index);
        return new FontSource(parts[0], index, parts[2], false);
    }

    static string? Run(string program, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p == null) return null;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"[FontLocator] {program} is not available: {e.Message}");
            return null;
        }
    }
}
