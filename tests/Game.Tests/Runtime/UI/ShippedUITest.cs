using Native;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Runtime.CodeResources;

namespace TileLegion.Game.Tests.Runtime.UI;

/// <summary>The UI manager over the game's own templates and tables, read loose from the repository.</summary>
public abstract class ShippedUITest : ResourceTest
{
    protected readonly UIManager UI;

    protected ShippedUITest()
    {
        ConfigFixture.Shipped().Install();
        // A fresh registry: the last test's one was subscribed to that test's event manager.
        Single<ConfigManager>.ResetInstance();
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        AssetLibrary.Mount(new FolderAssetSource(ConfigFixture.RepoRoot));
        Manager.EditRoot = ConfigFixture.RepoRoot;
        Manager.IsUseEditLoadType = true;
        Manager.UpdateAssetInfoAndResouceInfo();
        Frame();

        var root = new GameObject("UIRoot");
        root.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(1080, 1920);
        UI = (UIManager)LaunchComponent.UI;
        UI.UIRoot = root.Transform;
        UI.UICanvas = root.AddComponent<Canvas>();
        UI.UIFormDestroyTime = 60;
        UI.SetGroupData(["Normal", "Popup", "Tip", "Guide"], [10, 20, 30, 40]);
        UI.Init();
    }

    protected void UIFrame(float dt = 1f / 60f)
    {
        Input.BeginFrame();
        Frame();
        UI.OnUpdate(dt);
        Host.Step();
    }

    protected bool UIFramesUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            UIFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    protected T OpenedForm<T>(UIFormId id) where T : UIFormLogic
    {
        Xunit.Assert.True(UIFramesUntil(() => UI.GetUIForm<T>(id)?.UIForm.UIState == UIState.Open), $"{id} did not open");
        return UI.GetUIForm<T>(id)!;
    }
}
