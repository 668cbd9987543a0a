/*
 * Keeps the colour tables in docs/style-guide.md equal to the colours in Palette, by reading the
 * rows with a regular expression and the palette through reflection.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using TileLegion.ContentBuilder;
using TileLegion.ContentBuilder.Art;
using TileLegion.ContentBuilder.Art.Raster;
using Xunit;

namespace TileLegion.Engine.Tests.Content;

public sealed class StyleGuideTests
{
    [Fact]
    public void Every_colour_in_the_style_guide_tables_is_the_one_the_generators_use()
    {
        var text = File.ReadAllText(Path.Combine(Program.FindRepoRoot(), "docs", "style-guide.md"));
        var rows = Regex.Matches(text, @"^\| (\w+) \| (#[0-9A-Fa-f]{6}) \|", RegexOptions.Multiline);
        // If the table layout changed, the pattern could match nothing and the loop below would
        // pass without a check.
        Assert.True(rows.Count >= 20, "the palette tables were not found");
        var named = typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Rgba)).ToDictionary(f => f.Name, f => ((Rgba)f.GetValue(null)!).ToHex());
        // Button colours are not covered by the field scan, so they are added by key; an equal
        // name replaces the field's value.
        foreach (var (name, col) in Palette.ButtonColors) named[name] = col.ToHex();
        foreach (Match m in rows)
        {
            string name = m.Groups[1].Value, hex = m.Groups[2].Value.ToUpperInvariant();
            Assert.True(named.ContainsKey(name), $"style guide names '{name}', which the palette lacks");
            Assert.Equal(named[name], hex);
        }
    }
}
