/*
 * Checks how the developer flag follows from the command line and a variable, and that the
 * frame-rate overlay in the launch scene obeys it. The flag is static, so both classes set it back
 * to false afterwards to keep it out of later tests.
 */
using Native;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Component;

public sealed class DeveloperModeTests : IDisposable
{
    /// <summary>
    /// The switch must match in full but in either case, so --dev is not enough; the variable
    /// counts at "1" and not at "0".
    /// </summary>
    public static TheoryData<string[], string?, bool> Starts => new()
    {
        { [], null, false },
        { ["--developer"], null, true },
        { ["--DEVELOPER"], null, true },
        { ["--dev"], null, false },
        { [], "1", true },
        { [], "0", false },
        { [], "", false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Only_the_switch_or_the_variable_turns_developer_tools_on(string[] args, string? variable, bool on)
    {
        Assert.Equal(on, DeveloperMode.FromStart(args, variable));
        // FromStart must store its answer in the static flag as well as return it.
        Assert.Equal(on, DeveloperMode.Enabled);
    }

    public void Dispose() => DeveloperMode.Enabled = false;
}

/// <summary>The frame-rate overlay of the real launch scene follows the developer flag.</summary>
public sealed class DeveloperOverlayTests : FrameworkTest
{
    public DeveloperOverlayTests() : base(initEvents: false) { }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_rate_overlay_is_on_only_for_developers(bool developer)
    {
        DeveloperMode.Enabled = developer;
        try
        {
            var scene = Host.LoadScene("Assets/Scenes/Launch.scene");
            Host.Step(3);
            // Looks at root objects only, and Single fails if none or several of them carry the
            // component.
            var fps = scene.Roots.Select(o => o.GetComponent<FPS>()).Single(f => f != null)!;
            Assert.Equal(developer, fps.Enabled);
        }
        finally { DeveloperMode.Enabled = false; }
    }
}
