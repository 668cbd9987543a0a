/*
 * Starts the UI manager on the repository's own assets and shipped configuration, with a destroy
 * time of 60, and lets derived tests wait until a form is open.
 */
using Native;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Game.Tests.Data;

namespace TileLegion.Game.Tests.Runtime.UI;

/// <summary>The UI manager over the game's own templates and tables, read loose from the repository.</summary>
public abstract class ShippedUITest : UIManagerTest
{
    protected ShippedUITest()
    {
        AssetLibrary.Mount(new FolderAssetSource(ConfigFixture.RepoRoot));
        StartUI(ConfigFixture.RepoRoot, ConfigFixture.Shipped(), 60);
    }

    protected T OpenedForm<T>(UIFormId id) where T : UIFormLogic
    {
        // A form that is not there yet gives null, which counts as not open, so the wait goes on.
        Xunit.Assert.True(UIFramesUntil(() => UI.GetUIForm<T>(id)?.UIForm.UIState == UIState.Open),
            $"{id} did not open: " + string.Join("\n", Logged.Where(e => e.Level >= TileLegion.Engine.Core.LogLevel.Warning).Select(e => e.Message)));
        return UI.GetUIForm<T>(id)!;
    }
}
