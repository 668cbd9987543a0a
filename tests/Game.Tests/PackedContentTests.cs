/*
 * Asks MSBuild for the game project's PackedAssetsDir under a given intermediate folder and checks
 * that the answer lies inside that folder and ends in packed/Assets. It only evaluates the
 * property, so no build is run, but the dotnet command must be on the path.
 */
using System.Diagnostics;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests;

public sealed class PackedContentTests
{
    [Theory]
    // the intermediate folder a build is given (as a benchmark or IDE build gives it), relative to the repository when not rooted
    [InlineData("/tmp/TileLegion.Tests/bench-build/obj/Game/")]
    [InlineData("obj/")]
    public async Task The_packed_copy_of_the_content_goes_inside_the_build_s_intermediate_folder(string intermediate)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "msbuild", Paths.FromRepo("src/Game/Game.csproj"), "-getProperty:PackedAssetsDir", "-p:BaseIntermediateOutputPath=" + intermediate })
            start.ArgumentList.Add(a);
        using var msbuild = Process.Start(start)!;
        // Output is read to its end before waiting for the exit, so a full pipe can't stall the
        // process; Trim removes the trailing line break.
        string dir = (await msbuild.StandardOutput.ReadToEndAsync()).Trim();
        await msbuild.WaitForExitAsync();

        // A relative folder counts from the project's own folder, so "obj/" is expected as
        // src/Game/obj/.
        string expected = Path.IsPathRooted(intermediate) ? intermediate : Path.Combine(Paths.FromRepo("src/Game"), intermediate);
        Assert.StartsWith(Path.GetFullPath(expected), Path.GetFullPath(dir));
        Assert.EndsWith(Path.Combine("packed", "Assets"), Path.GetFullPath(dir).TrimEnd('/'));
    }
}
