/*
 * Checks that screenshots are kept under names of their own and that a window needs a display.
 * OpenWindow runs its action with the screenshot folder as the current directory and then goes
 * back. TakeNewest renames the picture the window library wrote and returns its new path, or null
 * when there is none, so it has to run before the library uses the same name again.
 */
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Engine.Tests.Platform;

public sealed class ScreenshotsTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "TileLegion.Tests", "shots-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { if (Directory.Exists(_folder)) Directory.Delete(_folder, true); }

    [Fact]
    public void The_window_opens_inside_the_screenshot_folder_and_each_picture_gets_a_name_no_later_session_reuses()
    {
        var shots = new Screenshots(_folder);
        string before = Directory.GetCurrentDirectory(), during = "";
        shots.OpenWindow(() => during = Directory.GetCurrentDirectory());
        Assert.Equal(Path.GetFullPath(_folder), during);
        Assert.Equal(before, Directory.GetCurrentDirectory());
        Assert.Null(shots.TakeNewest());

        // The window library numbers from 000 in every session: the same name comes twice.
        File.WriteAllText(Path.Combine(_folder, "screenshot000.png"), "first");
        var first = shots.TakeNewest()!;
        File.WriteAllText(Path.Combine(_folder, "screenshot000.png"), "second");
        var second = shots.TakeNewest()!;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        // Both pictures can be taken within one second, so the time stamps may be equal and a
        // number can follow.
        Assert.Matches(@"TileLegion-\d{8}-\d{6}(-\d+)?\.png$", second);
        Assert.Empty(Directory.GetFiles(_folder, "screenshot*.png"));
    }

    [Theory]
    // DISPLAY, whether it answers, whether a window can open (on Linux)
    [InlineData(null, true, false)]
    [InlineData("", true, false)]
    [InlineData(":0", false, false)]
    [InlineData(":0", true, true)]
    public void A_window_needs_a_display_that_answers(string? display, bool answers, bool available)
    {
        // On other systems the rows pass with nothing checked.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(available, Display.IsAvailable(display, _ => answers));
    }
}
