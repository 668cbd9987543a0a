using System.Globalization;
using TileLegion.Engine.Host;
using Xunit;

namespace TileLegion.Engine.Tests.Host;

public sealed class HostLanguageTests
{
    [Theory]
    [InlineData("zh-CN", "zh")]
    [InlineData("zh-Hans", "zh")]
    [InlineData("zh-SG", "zh")]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("zh-HK", "zh-TW")]
    [InlineData("zh-MO", "zh-TW")]
    [InlineData("zh-Hant-TW", "zh-TW")]
    [InlineData("en-US", "en")]
    [InlineData("es-MX", "es")]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt-PT", "pt")]
    // other languages keep their own code, which the game reads as English
    [InlineData("fr-FR", "fr")]
    // the invariant culture names no language: the bridge falls back to the platform's language name
    [InlineData("", "")]
    public void Desktop_cultures_map_to_the_game_languages(string culture, string expected)
    {
        Assert.Equal(expected, new DesktopHost(CultureInfo.GetCultureInfo(culture)).GetSystemLanguageCode());
    }
}
