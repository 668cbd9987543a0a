using System.Globalization;
using TileLegion.Engine.Host;
using Xunit;

namespace TileLegion.Engine.Tests.Host;

public sealed class HostLanguageTests
{
    [Theory]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("zh-HK", "zh-TW")]
    [InlineData("zh-MO", "zh-TW")]
    [InlineData("zh-Hant", "zh-TW")]
    [InlineData("zh-Hant-TW", "zh-TW")]
    [InlineData("zh-CN", "zh")]
    [InlineData("zh-Hans", "zh")]
    [InlineData("zh-SG", "zh")]
    [InlineData("zh", "zh")]
    [InlineData("en-US", "en")]
    [InlineData("es-MX", "es")]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt-PT", "pt")]
    [InlineData("fr-FR", "en")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void Desktop_cultures_map_to_the_game_languages(string culture, string expected)
    {
        Assert.Equal(expected, new DesktopHost(CultureInfo.GetCultureInfo(culture)).SystemLanguageCode);
    }
}
