namespace Native.UI;

/// <summary>Texts handed to the standard pop-ups are language keys or plain text.</summary>
static class DialogText
{
    public static string Translate(object? text)
    {
        string s = text as string ?? text?.ToString() ?? "";
        return ConfigManager.Instance.TryGetKey(s, out var translated) ? translated : s;
    }
}
