using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.Setting;
using TileLegion.Engine.Host;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Procedure;

public sealed class StartupChainTests : FrameworkTest
{
    sealed class FixedHost(string code) : IHostApplication
    {
        public string SystemLanguageCode => code;
    }

    public StartupChainTests() : base(initEvents: false) { }

    readonly List<string> _changes = new();

    /// <summary>Boots the launch scene and steps until the main menu procedure runs.</summary>
    void BootToMainMenu()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) => _changes.Add(((OnProcedureChangedEvent)e).LastProcedure!.Name));
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
    }

    static SettingManager Store => (SettingManager)LaunchComponent.Setting;

    void WriteSave(params (string key, string value)[] values)
    {
        var store = new SettingManager();
        store.Init();
        foreach (var (k, v) in values) store.SetString(k, v);
        store.SaveSync(false);
    }

    [Fact]
    public void From_an_empty_data_folder_the_chain_reaches_the_main_menu_and_saves_the_language()
    {
        SdkBridge.Host = new FixedHost("zh-TW");
        BootToMainMenu();

        Assert.Equal(["ProcedureLaunch", "ProcedureCheckAssets", "ProcedureInitManager", "ProcedureLoadPreAsset"], _changes);
        Assert.True(cfg.Exl.IsLoaded);
        Assert.True(ConfigManager.Instance.LoadConfigDone);
        Assert.Equal(LanguageType.ZH_TW, ConfigManager.Instance.CurrentLanguageType);
        Assert.True(ECSBridgeManager.ECSInitDone);

        var saved = new SettingManager();
        saved.Init();
        saved.ReadSync();
        Assert.Equal("3", saved.AllValue["Language"]);
        Assert.Equal("False", saved.AllValue["AutoSetLanguage"]);
        Assert.Contains("GoogleGameServerManagerData", saved.AllValue.Keys);
    }

    [Fact]
    public void A_part_of_the_launch_reported_twice_neither_starts_the_next_step_early_nor_stalls_the_chain()
    {
        Host.LoadScene("Assets/Scenes/Launch.scene");
        bool catalogueReadOnLeaving = false;
        LaunchComponent.Event.Subscribe(OnProcedureChangedEvent.EventId, (_, e) =>
        {
            var last = ((OnProcedureChangedEvent)e).LastProcedure!;
            _changes.Add(last.Name);
            if (last == typeof(ProcedureLaunch)) catalogueReadOnLeaving = LaunchComponent.Resource.CheckHasResource("Bundles/sprites.bundle");
        });
        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureLaunch));
        // a late answer to an earlier request looks like this: the asset catalogue and the save file reported again
        // before the bundle catalogue has been read
        LaunchComponent.Event.Fire(LoadAssetInfoTXTDone.EventId, LoadAssetInfoTXTDone.Create());
        LaunchComponent.Event.Fire(OnReadSettingDone.EventId, OnReadSettingDone.Create());

        Assert.True(Host.StepUntil(() => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, 6000), "start-up never reached the main menu");
        Assert.True(catalogueReadOnLeaving, "the launch step ended before the bundle catalogue was read");
        Assert.Equal(["ProcedureLaunch", "ProcedureCheckAssets", "ProcedureInitManager", "ProcedureLoadPreAsset"], _changes);
    }

    [Theory]
    [InlineData(null, null, "fr", LanguageType.EN, "fr")]
    [InlineData(null, null, "pt", LanguageType.PT, "pt")]
    [InlineData("False", "4", "zh", LanguageType.ES, "es")]
    [InlineData("False", "9", "zh", LanguageType.EN, "en")]
    [InlineData("True", "4", "zh", LanguageType.ZH, "zh")]
    public void The_language_comes_from_the_host_on_the_first_run_and_from_the_save_afterwards(string? autoSet, string? language, string hostCode, LanguageType expected, string logged)
    {
        var values = new List<(string, string)>();
        if (autoSet != null) values.Add(("AutoSetLanguage", autoSet));
        if (language != null) values.Add(("Language", language));
        WriteSave(values.ToArray());
        SdkBridge.Host = new FixedHost(hostCode);

        BootToMainMenu();

        Assert.Equal(expected, ConfigManager.Instance.CurrentLanguageType);
        Assert.Contains(Logged, e => e.Message == "[SDK] Language:" + logged);
        Assert.Equal(((int)expected).ToString(System.Globalization.CultureInfo.InvariantCulture), Store.AllValue["Language"]);
    }

    [Fact]
    public void Saved_volumes_reach_the_audio_groups()
    {
        WriteSave(("FXAudio", "0.5"), ("MusiceAudio", "0.8"));
        BootToMainMenu();

        var audio = LaunchComponent.Audio;
        Assert.Equal(0.8f, audio.GetAudioGroupVolume(1), 4);
        Assert.Equal(0.475f, audio.GetAudioGroupVolume(2), 4);
        Assert.Equal(0.01f, audio.GetAudioGroupVolume(3), 4);
        Assert.Equal(0.01f, audio.GetAudioGroupVolume(4), 4);
        Assert.Equal(0.5f, audio.GetAudioGroupVolume(5), 4);
    }
}
