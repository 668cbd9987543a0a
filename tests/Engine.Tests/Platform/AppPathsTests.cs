/*
 * Checks where the engine keeps its data and how a test can point it elsewhere. Reading
 * AppPaths.DataFolder returns the path in force and also creates the folder. OverrideDataFolder
 * returns a handle whose Dispose puts back the path that was in force before it, so overrides nest
 * and are undone innermost first.
 */
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Engine.Tests.Platform;

public class AppPathsTests
{
    [Fact]
    public void Default_folder_is_the_games_folder_under_local_application_data()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // An empty root would turn the expected path into the relative "TileLegion", so that is
        // ruled out first.
        Assert.False(string.IsNullOrEmpty(root));

        Assert.Equal(Path.Combine(root, "TileLegion"), AppPaths.DataFolder);
        Assert.True(Directory.Exists(AppPaths.DataFolder));
    }

    [Fact]
    public void Overrides_nest_create_their_folder_on_demand_and_restore_on_dispose()
    {
        string original = AppPaths.DataFolder;
        string outer = Path.Combine(Path.GetTempPath(), "tl-paths-" + Guid.NewGuid().ToString("N"));
        string inner = Path.Combine(outer, "deeper", "still");
        try
        {
            using (AppPaths.OverrideDataFolder(outer))
            {
                // Has to come before the first read of DataFolder: setting an override creates
                // nothing, the read on the next line does.
                Assert.False(Directory.Exists(outer));
                Assert.Equal(outer, AppPaths.DataFolder);
                Assert.True(Directory.Exists(outer));

                var handle = AppPaths.OverrideDataFolder(inner);
                Assert.Equal(inner, AppPaths.DataFolder);
                handle.Dispose();
                handle.Dispose(); // a second dispose must not undo the outer override

                Assert.Equal(outer, AppPaths.DataFolder);
            }
            Assert.Equal(original, AppPaths.DataFolder);
        }
        finally
        {
            if (Directory.Exists(outer)) Directory.Delete(outer, recursive: true);
        }
    }
}
