using cfg;
using Native.Event;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// Starts the UI sandbox scene without the game's procedures: reads the catalogues, loads the tables through the
/// resource manager, starts the badges, then opens the sandbox form.
/// </summary>
public sealed class UISandbox : Behaviour
{
    public const string FormPath = "Assets/AssetBundleRes/Main/Prefabs/UIForms/Normal/UISandboxUIForm.prefab";

    ConfigLoader? _tables;

    /// <summary>The sandbox form's serial id once it was requested; 0 before.</summary>
    public int SerialId { get; private set; }

    protected override void Start()
    {
        LaunchComponent.Setting.ReadSync();
        LaunchComponent.Event.Subscribe(LoadResourceInfoTXTDone.EventId, OnCatalogues);
        LaunchComponent.Resource.UpdateAssetInfoAndResouceInfo();
    }

    void OnCatalogues(object? sender, EventArgsBase e)
    {
        LaunchComponent.Event.UnSubscribe(LoadResourceInfoTXTDone.EventId, OnCatalogues);
        _tables = ConfigLoader.ThroughResources();
        _tables.Start();
    }

    protected override void Update()
    {
        if (_tables == null) return;
        var state = _tables.Update();
        if (state == ConfigLoadState.Waiting) return;
        // A failed build has been logged by the loader; the sandbox then stays empty.
        _tables = null;
        if (state != ConfigLoadState.Done) return;
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        // The badge workbench keeps its values in the save file, as the game does.
        GameRedDotManager.Instance.InitManager();
        SerialId = LaunchComponent.UI.OpenUIForm(FormPath, "Normal", false, null);
    }
}
