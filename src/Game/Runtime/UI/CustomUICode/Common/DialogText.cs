namespace Native.UI;

/// <summary>Texts handed to the standard pop-ups are language keys or plain text; a text that is no key shows as given.</summary>
static class DialogText
{
    public static string Translate(object? text)
    {
        string s = text as string ?? text?.ToString() ?? "";
        return s.Length > 0 && ConfigManager.Instance.TryGetKey(s, out var translated) ? translated : s;
    }
}
