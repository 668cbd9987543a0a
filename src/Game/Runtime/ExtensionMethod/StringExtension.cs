namespace Native;

/// <summary>Translation of a language key and counting of a substring.</summary>
public static class StringExtension
{
    public static string ToLanguage(this string key) => ConfigManager.Instance.GetKey(key);

    /// <summary>Occurrences of <paramref name="matchStr"/> that do not overlap, found left to right; an empty pattern counts every character.</summary>
    public static int GetStrCount(this string src, string matchStr)
    {
        if (string.IsNullOrEmpty(src)) return 0;
        if (string.IsNullOrEmpty(matchStr)) return src.Length;
        int count = 0;
        for (int at = src.IndexOf(matchStr, StringComparison.Ordinal); at >= 0; at = src.IndexOf(matchStr, at + matchStr.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
