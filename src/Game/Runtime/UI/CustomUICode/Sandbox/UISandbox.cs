using cfg;
using Native.Event;
using Native.Resource;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// Starts the UI sandbox scene without the game's procedures: reads the catalogues, loads the tables through the
/// resource manager, then opens the sandbox form.
/// </summary>
public sealed class UISandbox : Behaviour
{
    public const string FormPath = "Assets/AssetBundleRes/Main/Prefabs/UIForms/Normal/UISandboxUIForm.prefab";

    int _tablesLeft = -1;

    /// <summary>The sandbox form's serial id once it was requested; 0 before.</summary>
    public int SerialId { get; private set; }

    protected override void Start()
    {
        LaunchComponent.Event.Subscribe(LoadResourceInfoTXTDone.EventId, OnCatalogues);
        LaunchComponent.Resource.UpdateAssetInfoAndResouceInfo();
    }

    void OnCatalogues(object? sender, EventArgsBase e)
    {
        LaunchComponent.Event.UnSubscribe(LoadResourceInfoTXTDone.EventId, OnCatalogues);
        _tablesLeft = Tables.FileNames.Count;
        var callback = new LoadAssetCallback(OnTable, (path, _, _) => Log.Error("[UISandbox] can't load " + path));
        foreach (var file in Tables.FileNames) LaunchComponent.Resource.LoadAsset(Exl.AssetPathOf(file), callback, file);
    }

    void OnTable(string path, object asset, float time, object? userData)
    {
        Exl._loadConfigJson[(string)userData!] = ((TileLegion.Engine.Assets.TextAsset)asset).Text;
        if (--_tablesLeft > 0) return;
        Exl.Init();
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        SerialId = LaunchComponent.UI.OpenUIForm(FormPath, "Normal", false, null);
    }
}
