/*
 * Scene-side adapters that hand each framework manager its inspector settings. LaunchComponent
 * calls ManagerSet on all registered components first, which ties Manager to the matching static
 * manager, and only then ComponentSet, which pushes settings into that manager. Init follows both
 * passes, so a manager can rely on these values there. The components with no settings of their
 * own do nothing but the binding.
 */
using TileLegion.Engine.Core;

namespace Native;

public sealed class ResourceComponent : ComponentBase
{
    /// <summary>Read content straight from the repository's Assets folder instead of the packed bundles.</summary>
    public bool IsUseEdit;

    public override void ManagerSet() => Manager = LaunchComponent.Resource;

    /// <summary>
    /// The assets folder is assigned whether or not IsUseEdit is set. The loose-file mount needs
    /// both the flag and a known repository root, so with no root it is skipped silently.
    /// </summary>
    public override void ComponentSet()
    {
        base.ComponentSet();
        var resource = LaunchComponent.Resource;
        resource.ResourceHelper = GetComponent<ResourceHelper>();
        resource.IsUseEditLoadType = IsUseEdit;
        resource.PersistenPath = TileLegion.Engine.Platform.Application.AssetsFolder;
        // Documents' asset fields then come from the same loose files as the manager's loads.
        if (IsUseEdit && TileLegion.Engine.Platform.Application.RepositoryRoot is { } repo)
            TileLegion.Engine.Assets.AssetLibrary.Mount(new TileLegion.Engine.Assets.FolderAssetSource(repo));
    }
}

public sealed class FSMComponent : ComponentBase
{
    public override void ManagerSet() => Manager = (IManager)LaunchComponent.FSM;
}

public sealed class EventComponent : ComponentBase
{
    public override void ManagerSet() => Manager = (IManager)LaunchComponent.Event;
}

public sealed class UIComponent : ComponentBase
{
    [SerializeField] string[] _groupNames = [];
    [SerializeField] int[] _groupDeepLayers = [];
    [SerializeField] float _uiFormDestroyTime = 60f;

    public override void ManagerSet() => Manager = LaunchComponent.UI;

    /// <summary>
    /// Group names and layers go over in one call, as two separate arrays from the scene. The
    /// component's own transform becomes the root for UI forms.
    /// </summary>
    public override void ComponentSet()
    {
        base.ComponentSet();
        LaunchComponent.UI.SetGroupData(_groupNames, _groupDeepLayers);
        LaunchComponent.UI.UIRoot = Transform;
        LaunchComponent.UI.UICanvas = GetComponent<TileLegion.Engine.UI.Canvas>();
        LaunchComponent.UI.UIFormDestroyTime = _uiFormDestroyTime;
    }
}

public sealed class SettingComponent : ComponentBase
{
    public override void ManagerSet() => Manager = LaunchComponent.Setting;
}

public sealed class AudioComponent : ComponentBase
{
    [SerializeField] int _maxAudioChanel = 8;

    /// <summary>
    /// Settings are pushed here and not in ComponentSet, so they are in place before any
    /// component's ComponentSet runs.
    /// </summary>
    public override void ManagerSet()
    {
        Manager = LaunchComponent.Audio;
        LaunchComponent.Audio.MaxAudioChanel = _maxAudioChanel;
        LaunchComponent.Audio.ComponentTs = Transform;
    }
}

public sealed class SchedulerComponent : ComponentBase
{
    public override void ManagerSet() => Manager = LaunchComponent.Scheduler;
}
