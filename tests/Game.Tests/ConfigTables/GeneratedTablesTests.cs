/*
 * Checks the table classes in the repository against fresh output of the content builder, file
 * names first and then each text, and pins a sample of the type ids held in their __ID__
 * constants. It reads source files under the repository root, so the built assemblies alone are
 * not enough to run it.
 */
using cfg;
using TileLegion.ContentBuilder.Tables;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.ConfigTables;

public class GeneratedTablesTests
{
    [Fact]
    public void The_committed_table_classes_are_what_the_content_builder_writes()
    {
        var output = Path.Combine(ConfigFixture.RepoRoot, TableCodeGenerator.OutputFolder);
        var generated = TableCodeGenerator.Generate();

        // Relative paths with forward slashes in ordinal order can be compared with the
        // generator's keys on either kind of path separator. A leftover or absent .g.cs file fails
        // here, before the texts are read.
        var committed = Directory.EnumerateFiles(output, "*.g.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(output, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(generated.Keys, committed);
        foreach (var (name, text) in generated)
            Assert.True(File.ReadAllText(Path.Combine(output, name)) == text, name + " is stale: run the content builder's tables step");
    }

    /// <summary>Type ids the data format fixes; the generator derives them, so a change to it must not move them.</summary>
    [Theory]
    [InlineData(typeof(cfg.audioConfig.AudioConfig), 916828258)]
    [InlineData(typeof(cfg.guideConfig.GuideConfig), -297190226)]
    [InlineData(typeof(cfg.translate.Translate), 337349774)]
    [InlineData(typeof(PropData), -929496627)]
    [InlineData(typeof(ClickedCondition), 2024242388)]
    [InlineData(typeof(LocateValueCondition), 1611719356)]
    public void Type_ids_keep_their_fixed_values(Type row, int id)
        => Assert.Equal(id, (int)row.GetField("__ID__")!.GetRawConstantValue()!);
}
