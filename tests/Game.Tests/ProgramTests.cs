using System.Diagnostics;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Game.Tests;

public sealed class ProgramTests
{
    [Theory]
    // DISPLAY as the game finds it: unset, or naming a display that nobody serves
    [InlineData(null)]
    [InlineData(":4719")]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_exits_with_an_error(string? display)
    {
        var temp = Path.Combine(Path.GetTempPath(), "TileLegion.Tests", "nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(Native.Program).Assembly.Location);
            start.Environment.Remove("DISPLAY");
            if (display != null) start.Environment["DISPLAY"] = display;
            start.Environment["TMPDIR"] = temp;
            start.Environment["XDG_DATA_HOME"] = temp;
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(timeout.Token);

            Assert.Equal(2, game.ExitCode);
            Assert.Equal(WindowHost.NoDisplayMessage, (await errors).Trim());
            Assert.Equal("", (await output).Trim());
            Assert.EndsWith(WindowHost.NoDisplayMessage, File.ReadAllText(Path.Combine(temp, "TileLegion", "game.log")).Trim());
        }
        finally { Directory.Delete(temp, true); }
    }
}
