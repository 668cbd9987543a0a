/*
 * Damages a private copy of the packed content, or the data path, before starting the game, then
 * checks what the player sees. The constructor makes the copy, Break writes a save and applies one
 * kind of damage, and Start points the engine at the copy and loads the launch scene. From there a
 * test waits either for the error overlay's message or for the menu with a toast. Saves are read
 * back through a new SettingManager, so the checks see the disk and not the session's memory.
 * Dispose puts back the static assets folder, which outlives a test.
 */
using System.Numerics;
using System.Text;
using Native;
using Native.Event;
using Native.Procedure.CustomProcedure;
using Native.Resource;
using Native.Setting;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Platform;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Procedure;

/// <summary>
/// The game started over a damaged copy of its packaged content or with a data folder it cannot use, as a player
/// would meet it: what the window shows, and that the save the player had is still there.
/// </summary>
public sealed class StartupFailureTests : FrameworkTest
{
    /// <summary>
    /// The first three values damage the copied content and the last two the data path.
    /// DataFolderIsAFile is the only one that leaves no earlier save to look for.
    /// </summary>
    public enum Damage { TruncatedSpriteBundle, DamagedFormTemplate, FormRowWithoutTemplate, DataFolderIsAFile, SaveFolderNotWritable }

    /// <summary>
    /// Both paths are entry names inside a bundle and must match the packed names exactly, or the
    /// assertion in Rewrite fails.
    /// </summary>
    const string MenuTemplate = "Assets/AssetBundleRes/Main/Prefabs/UIForms/Normal/MainMenuUIForm.prefab";
    const string FormTable = "Assets/AssetBundleRes/Main/Config/uiformconfig_tbuiformconfig.json";

    readonly string _install;
    readonly string _previousAssets;

    public StartupFailureTests() : base(initEvents: false)
    {
        _previousAssets = Application.AssetsFolder;
        _install = Path.Combine(Path.GetTempPath(), "TileLegion.Tests", "install-" + Guid.NewGuid().ToString("N"));
        // The whole tree is copied because Break overwrites bundles in place, and the source
        // folder is the one the engine was using before the test.
        foreach (var file in Directory.EnumerateFiles(_previousAssets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_install, Path.GetRelativePath(_previousAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public override void Dispose()
    {
        Application.AssetsFolder = _previousAssets;
        AssetLibrary.Reset();
        base.Dispose();
        // A file still held open must not turn a passed test into a failed one, so a leftover temp
        // folder is tolerated.
        try { Directory.Delete(_install, true); } catch (IOException) { }
    }

    string Bundle(string name) => Path.Combine(_install, "Bundles", name + ".bundle");

    /// <summary>Rewrites one entry of a packed bundle.</summary>
    void Rewrite(string bundle, string assetPath, Func<byte[], byte[]> change)
    {
        var b = AssetBundle.Open(Bundle(bundle));
        // ToList reads each entry into memory before Write replaces the same bundle file; only the
        // entry at assetPath goes through change.
        var entries = b.AssetPaths.Select(p => (p, p == assetPath ? change(b.Read(p)) : b.Read(p))).ToList();
        // Without this check a renamed asset would leave the bundle undamaged, and the test would
        // fail later for an unclear reason.
        Assert.Contains(entries, e => e.p == assetPath);
        AssetBundle.Write(Bundle(bundle), entries);
    }

    /// <summary>Breaks the install or the data folder; returns the save the player had, to find again afterwards.</summary>
    Dictionary<string, string> Break(Damage damage)
    {
        var had = new Dictionary<string, string> { ["PlayerProgress"] = "wave 12, 4000 coins", ["Language"] = "2", ["AutoSetLanguage"] = "False" };
        // With DataFolderIsAFile the path has to stay free for the file written below, so no save
        // is made and the returned values are not on disk.
        if (damage != Damage.DataFolderIsAFile)
        {
            var store = new SettingManager();
            store.Init();
            foreach (var (k, v) in had) store.SetString(k, v);
            store.SaveSync(false);
        }
        switch (damage)
        {
            case Damage.TruncatedSpriteBundle:
                var bytes = File.ReadAllBytes(Bundle("sprites"));
                // Keeping only the first half damages the bundle file itself, unlike the next
                // case, where the bundle is written whole and one entry inside it is cut short.
                File.WriteAllBytes(Bundle("sprites"), bytes[..(bytes.Length / 2)]);
                break;
            case Damage.DamagedFormTemplate:
                Rewrite("prefabs", MenuTemplate, b => b[..(b.Length / 3)]);
                break;
            case Damage.FormRowWithoutTemplate:
                // The row now names a form that has no prefab, which is why the expected message
                // names MainMenuUIFormGone.prefab. The quotes in the pattern keep longer names
                // that merely contain this one untouched.
                Rewrite("config", FormTable, t => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(t).Replace("\"MainMenuUIForm\"", "\"MainMenuUIFormGone\"")));
                break;
            case Damage.DataFolderIsAFile:
                // Only the parent is created, since DataPath itself must become a file.
                Directory.CreateDirectory(Path.GetDirectoryName(DataPath)!);
                File.WriteAllText(DataPath, "a file where the game's folder should be");
                break;
            // The good save was written above, before the path is blocked, so it must still be
            // readable later. The child folder keeps the obstacle from being empty, so a plain
            // non-recursive delete cannot clear it.
            case Damage.SaveFolderNotWritable:
                // A folder in the way of the save's temporary file: every write fails, whoever runs the game.
                Directory.CreateDirectory(Path.Combine(DataPath, SettingManager.FileName + ".tmp", "in-the-way"));
                break;
        }
        return had;
    }

    void Start()
    {
        // The folder is switched before the library is reset and the scene loaded, so that the
        // launch reads the damaged copy.
        Application.AssetsFolder = _install;
        AssetLibrary.Reset();
        Host.LoadScene("Assets/Scenes/Launch.scene");
    }

    /// <summary>
    /// A form that exists but is inactive does not count as open; a missing one gives false.
    /// </summary>
    bool MenuOpen() => LaunchComponent.UI.GetUIForm(UIFormId.MainMenuUIForm) is { } menu && menu.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Gives one string per toast form, its label texts joined by spaces, so the number of strings
    /// is the number of toasts. It is empty while the UI is not a UIManager.
    /// </summary>
    string[] Toasts() => LaunchComponent.UI is UIManager ui
        ? ui.Forms.Where(f => f.UIFormLogic is ToastUIForm).Select(f => string.Join(" ", f.UIFormLogic.GetComponentsInChildren<TileLegion.Engine.UI.TextLabel>(true).Select(t => t.Text))).ToArray()
        : [];

    void AssertSaveKept(Dictionary<string, string> had)
    {
        var saved = new SettingManager();
        saved.Init();
        saved.ReadSync();
        // A missing key reads as null and fails the comparison; keys beyond those in had are
        // ignored.
        foreach (var (k, v) in had) Assert.Equal(v, saved.AllValue.GetValueOrDefault(k));
    }

    /// <summary>
    /// Rows with advice must end on the error screen and return early; the row with empty advice
    /// must reach the menu and play on. The {data} mark is replaced at run time, because attribute
    /// arguments must be constants and DataPath is not known until then.
    /// </summary>
    [Theory]
    // damage, what the error screen names, what it tells the player to do ("" when the game goes on with a toast)
    [InlineData(Damage.TruncatedSpriteBundle, "sprites.bundle", "Reinstall the game")]
    [InlineData(Damage.DamagedFormTemplate, "MainMenuUIForm.prefab", "Reinstall the game")]
    [InlineData(Damage.FormRowWithoutTemplate, "MainMenuUIFormGone.prefab", "Reinstall the game")]
    [InlineData(Damage.DataFolderIsAFile, "{data}", "Free that path or fix its permissions")]
    [InlineData(Damage.SaveFolderNotWritable, "", "")]
    public void A_failure_at_start_reaches_the_player_and_the_save_survives_it(Damage damage, string names, string advice)
    {
        var had = Break(damage);
        Start();

        if (advice.Length > 0)
        {
            Assert.True(Host.StepUntil(() => StartupErrorOverlay.CurrentMessage != null, 3000), "no error screen came");
            var message = StartupErrorOverlay.CurrentMessage!;
            Assert.Contains(names.Replace("{data}", DataPath), message);
            Assert.Contains(advice, message);
            Assert.True(TileLegion.Engine.UI.EventSystem.Blocked, "the screen beneath still takes clicks");
            // No save exists in this case, so the check is that the start left the player's file
            // as it was.
            if (damage == Damage.DataFolderIsAFile) Assert.Equal("a file where the game's folder should be", File.ReadAllText(DataPath));
            else AssertSaveKept(had);
            return;
        }

        // Saving fails all along, yet the player reaches the menu, is told once where progress cannot go, and plays on.
        Assert.True(Host.StepUntil(() => MenuOpen() && Toasts().Length > 0, 6000), "the menu or the toast never came");
        Assert.Null(StartupErrorOverlay.CurrentMessage);
        // Single also fails if more than one toast is up.
        Assert.Contains(PlayerNotices.Shown(Path.GetFullPath(DataPath).TrimEnd('/')), Toasts().Single());
        // The second round shows that the way back to the menu works more than once, and gives a
        // repeated notice the chance to appear before the log is checked for exactly one.
        for (int battle = 0; battle < 2; battle++)
        {
            LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
            Assert.True(Host.StepUntil(() => LaunchComponent.UI.GetUIForm(UIFormId.GameUIForm)?.GameObject.ActiveInHierarchy == true, 3000));
            LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
            Assert.True(Host.StepUntil(MenuOpen, 3000), "leaving the battle stranded the player");
        }
        Host.Step(30);
        Assert.Single(Logged, e => e.Message.StartsWith("[PlayerNotices] told the player that progress can't be saved"));
        Assert.Contains(Errors, e => e.StartsWith("[SettingManager.SaveSync] cannot write"));
        // The failed writes must not have touched the earlier save.
        AssertSaveKept(had);

        // The folder comes free: the next save writes everything the session kept.
        Directory.Delete(Path.Combine(DataPath, SettingManager.FileName + ".tmp"), true);
        LaunchComponent.Setting.SaveSync(false);
        Assert.Null(LaunchComponent.Setting.SaveProblem);
        var saved = new SettingManager();
        saved.Init();
        saved.ReadSync();
        Assert.Equal("wave 12, 4000 coins", saved.AllValue["PlayerProgress"]);
        // This key is not among those Break wrote, so finding it shows that values set while
        // saving failed have now reached the disk.
        Assert.Contains("GoogleGameServerManagerData", saved.AllValue.Keys);
    }

    /// <summary>
    /// Repeats the steps of Start on a rendering host of its own, inside the GL thread, because
    /// these checks need real pixels and a real click.
    /// </summary>
    [GLTheory]
    [InlineData(Damage.DataFolderIsAFile, "startup-error-data-folder")]
    [InlineData(Damage.TruncatedSpriteBundle, "startup-error-damaged-bundle")]
    public void The_error_screen_wraps_long_paths_and_its_button_quits(Damage damage, string screenshot)
    {
        Break(damage);
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            Application.AssetsFolder = _install;
            AssetLibrary.Reset();
            host.LoadScene("Assets/Scenes/Launch.scene");
            Assert.True(host.StepUntil(() => StartupErrorOverlay.CurrentMessage != null, 3000));
            host.Step(3);
            host.SaveScreenshot(screenshot);
            var frame = host.Capture();
            // Nothing of the message runs off the right edge: the last columns show only the backdrop.
            for (int y = 0; y < host.Height; y += 4)
            {
                // Samples every fourth row, three pixels in from the right edge. The backdrop is
                // dark, so a pixel with red or green at 60 or more, or blue at 80 or more, counts
                // as text.
                var p = frame.GetPixel(host.Width - 3, y);
                Assert.True(p.R < 60 && p.G < 60 && p.B < 80, $"text at the right edge, row {y}: {p}");
            }
            var b = StartupErrorOverlay.QuitButton;
            // Checked before the click, so that the request seen afterwards can only come from the
            // button.
            Assert.False(Application.QuitRequested);
            // Aims at the button's centre and flips y, as the button's rectangle and the click
            // measure height from opposite edges. With a height of 720, a button at Y 100 that is
            // 40 high is clicked at 720 - 120 = 600.
            host.Click(new Vector2(b.X + b.Width / 2, host.Height - (b.Y + b.Height / 2)));
            Assert.True(Application.QuitRequested, "the quit button did not quit");
        });
    }
}
