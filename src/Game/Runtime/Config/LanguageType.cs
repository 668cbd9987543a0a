namespace Native;

/// <summary>The five interface languages; the "Language" setting stores the number.</summary>
public enum LanguageType
{
    ZH = 1,
    EN = 2,
    ZH_TW = 3,
    ES = 4,
    PT = 5,
}
