namespace Native.UI;

/// <summary>Texts handed to the standard pop-ups are language keys or plain text.</summary>
static class DialogText
{
    public static string Translate(object? text)
    {
        string s = text as string ?? text?.ToString() ?? "";
        if (s.Length == 0) return s;
        string translated = ConfigManager.Instance.GetKey(s);
        return translated == ConfigManager.NoneKey ? s : translated;
    }
}
