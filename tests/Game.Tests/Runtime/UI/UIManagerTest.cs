using System.Numerics;
using Native;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using TileLegion.Game.Tests.Data;
using TileLegion.Game.Tests.Runtime.CodeResources;

namespace TileLegion.Game.Tests.Runtime.UI;

/// <summary>
/// A UI manager under a 1080 x 1920 root, its templates read loose through the resource manager's edit load type.
/// Derived fixtures write their content, then call <see cref="StartUI"/>.
/// </summary>
public abstract class UIManagerTest : ResourceTest
{
    protected UIManager UI = null!;

    /// <summary>With no edit root the caller has read its own catalogues.</summary>
    protected void StartUI(string? editRoot, ConfigFixture config, float destroyTime)
    {
        config.Install();
        // A fresh registry: the last test's one was subscribed to that test's event manager.
        Single<ConfigManager>.ResetInstance();
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        if (editRoot != null)
        {
            Manager.EditRoot = editRoot;
            Manager.IsUseEditLoadType = true;
            Manager.UpdateAssetInfoAndResouceInfo();
            Frame();
        }

        var root = new GameObject("UIRoot");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        UI = (UIManager)LaunchComponent.UI;
        UI.UIRoot = root.Transform;
        UI.UICanvas = root.AddComponent<Canvas>();
        UI.UIFormDestroyTime = destroyTime;
        UI.SetGroupData(["Normal", "Popup", "Tip", "Guide"], [10, 20, 30, 40]);
        UI.Init();
    }

    /// <summary>One frame of the framework (file hand-over, events, resource agents, the UI manager), then of the engine.</summary>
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
}
