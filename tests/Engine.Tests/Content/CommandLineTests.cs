/*
 * Calls the content builder's Main in process and checks the exit code, the text on the error
 * stream and that no step logged any work. It does so for command lines that are empty, ask for
 * help or name an unknown step. A second test checks which steps count as generators, by the
 * Generates flag of Program.Steps.
 */
using TileLegion.ContentBuilder;
using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Engine.Tests.Content;

public sealed class CommandLineTests
{
    [Theory]
    // the command line, the first line printed before the usage ("" for the usage alone)
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--help" }, "")]
    [InlineData(new[] { "ui", "-h" }, "")]
    [InlineData(new[] { "ui", "nosuch" }, "unknown step: nosuch")]
    public void A_command_line_without_work_or_with_a_mistake_prints_the_usage_runs_nothing_and_fails(string[] args, string problem)
    {
        var ran = new List<string>();
        var printed = new StringWriter();
        var previous = Console.Error;
        // Console.Error belongs to the whole process, so the finally below must put the old writer
        // back even when Main throws.
        Console.SetError(printed);
        int code;
        using (Log.Listen(e => { if (e.Message.StartsWith("[ContentBuilder]", StringComparison.Ordinal)) ran.Add(e.Message); }))
        {
            try { code = Program.Main(args); }
            finally { Console.SetError(previous); }
        }

        Assert.Equal(Program.UsageError, code);
        var lines = printed.ToString().Split('\n');
        // Splitting on \n leaves a \r at the end of the line on Windows, hence the TrimEnd.
        if (problem.Length > 0) Assert.Equal(problem, lines[0].TrimEnd());
        Assert.Contains(lines, l => l.StartsWith("usage:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.TrimStart().StartsWith(Program.All + " ", StringComparison.Ordinal));
        Assert.Empty(ran);
    }

    [Fact]
    public void All_names_every_generator_but_not_the_packer()
    {
        var generators = Program.Steps().Where(s => s.Generates).Select(s => s.Name).ToList();
        Assert.Contains("ui", generators);
        Assert.Contains("bind", generators);
        Assert.DoesNotContain("pack", generators);
    }
}
