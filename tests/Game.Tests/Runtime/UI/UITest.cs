/*
 * Gives UI tests a content folder written from scratch, so that they control each form and item
 * the manager loads. The constructor writes all templates below Repo and only then calls StartUI,
 * which is given that folder and the form table. Derived tests open forms with OpenAndWait and
 * read the hook order from ProbeForm.Calls and ProbeItem.Calls. Those lists are static and are
 * emptied by the constructor, so tests that use them must not run in parallel.
 */
using Native;
using Native.UI;
using TileLegion.Engine.Platform;
using TileLegion.Game.Tests.Data;

namespace TileLegion.Game.Tests.Runtime.UI;

/// <summary>
/// A UI manager over loose templates read through the resource manager's edit load type, with a form table of
/// its own: single forms in "Normal" (plain, hiding the one below, refusing to be hidden), a popup, a
/// multiple-instance tip, a template that cannot be read, one without form logic and a row whose template does not exist.
/// </summary>
public abstract class UITest : UIManagerTest
{
    /// <summary>
    /// UIGroupName and AssetName together name the template, so row 1001 is read from
    /// Prefabs/UIForms/Normal/FormA.prefab. A changed name here needs the same change in the
    /// constructor.
    /// </summary>
    protected const string FormRows = """
        [
          {"Id": 1001, "AssetName": "FormA", "UIGroupName": "Normal", "AllowMultiInstance": false, "Flag": []},
          {"Id": 1002, "AssetName": "FormB", "UIGroupName": "Normal", "AllowMultiInstance": false, "Flag": [1]},
          {"Id": 1003, "AssetName": "FormC", "UIGroupName": "Normal", "AllowMultiInstance": false, "Flag": [2]},
          {"Id": 1004, "AssetName": "FormD", "UIGroupName": "Normal", "AllowMultiInstance": false, "Flag": []},
          {"Id": 1005, "AssetName": "Missing", "UIGroupName": "Normal", "AllowMultiInstance": false, "Flag": []},
          {"Id": 1006, "AssetName": "NoLogic", "UIGroupName": "Normal", "AllowMultiInstance": false, "Flag": []},
          {"Id": 2003, "AssetName": "PopA", "UIGroupName": "Popup", "AllowMultiInstance": false, "Flag": []},
          {"Id": 3001, "AssetName": "Multi", "UIGroupName": "Tip", "AllowMultiInstance": true, "Flag": []},
          {"Id": 3002, "AssetName": "Broken", "UIGroupName": "Tip", "AllowMultiInstance": false, "Flag": []}
        ]
        """;

    // The ids the table above gives the test templates.
    protected const UIFormId FormA = UIFormId.MainMenuUIForm;
    protected const UIFormId HidesBelow = UIFormId.ProgressUIForm;
    protected const UIFormId NeverHidden = UIFormId.GameUIForm;
    protected const UIFormId FormD = UIFormId.SoldierUIForm;
    protected const UIFormId MissingTemplate = UIFormId.TreasureUIForm;
    protected const UIFormId NoLogic = UIFormId.SettingUIForm;
    protected const UIFormId Popup = UIFormId.MsgUIForm;
    protected const UIFormId Multi = UIFormId.ToastUIForm;
    protected const UIFormId Broken = UIFormId.NetConnectionUIForm;

    /// <summary>
    /// Root of the generated content; WriteContent puts its files below it and StartUI receives it.
    /// </summary>
    protected readonly string Repo;

    protected UITest(float destroyTime = 5f)
    {
        // The lists outlive a test instance, so entries of an earlier test would otherwise show up
        // in this one.
        ProbeForm.Calls.Clear();
        ProbeItem.Calls.Clear();
        Repo = Path.Combine(Folder, "repo");
        foreach (var name in new[] { "FormA", "FormB", "FormC", "FormD" }) Form("Normal", name);
        Form("Popup", "PopA");
        // Passing null as the logic leaves the component list empty, while the template itself
        // stays readable.
        WriteContent("Prefabs/UIForms/Normal/NoLogic.prefab", Template("NoLogic", null, 1080, 1920));
        Form("Tip", "Multi");
        // The file exists but isn't valid JSON, so loading fails while parsing. "Missing" fails
        // earlier because no file is written for it.
        WriteContent("Prefabs/UIForms/Tip/Broken.prefab", "{ not a template");
        Item("ProbeItem", typeof(ProbeItem));
        Item("NoLogicItem", null);
        // Runs before the constructor body of the derived class, so an override can't rely on
        // fields set there; field initialisers have already run.
        WriteItems();
        StartUI(Repo, ConfigFixture.Shipped().With("uiformconfig_tbuiformconfig", FormRows), destroyTime);
    }

    /// <summary>More item templates for a test class (written before the catalogues are read).</summary>
    protected virtual void WriteItems() { }

    /// <summary>
    /// Creates the folders it needs and overwrites a file already at that path, so a test class can
    /// replace a template.
    /// </summary>
    protected void WriteContent(string relative, string text)
    {
        var file = Path.Combine(Repo, Main, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Each normal form gets a ProbeForm and one child named "Panel" at a size of 1080 by 1920.
    /// </summary>
    void Form(string group, string name) =>
        WriteContent($"Prefabs/UIForms/{group}/{name}.prefab", Template(name, typeof(ProbeForm), 1080, 1920,
            """{ "name": "Panel", "transform": { "type": "TileLegion.Engine.UI.RectTransform" } }"""));

    protected void Item(string name, Type? logic, float width = 100, float height = 100) =>
        WriteContent($"Prefabs/UIItems/{name}.prefab", Template(name, logic, width, height));

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and double braces insert values.
    /// Template("NoLogic", null, 1080, 1920) gives a _sizeDelta of [1080, 1920] with empty
    /// components and children. Nothing is escaped, so names must be fit for a JSON string and
    /// children must be complete JSON objects.
    /// </summary>
    protected static string Template(string name, Type? logic, float width, float height, params string[] children) =>
        $$"""
        { "objects": [ { "name": "{{name}}",
          "transform": { "type": "TileLegion.Engine.UI.RectTransform", "_sizeDelta": [{{width}}, {{height}}] },
          "components": [ {{(logic == null ? "" : $"{{ \"type\": \"{logic.FullName}\" }}")}} ],
          "children": [ {{string.Join(",", children)}} ] } ] }
        """;

    protected static string PathOf(string group, string name) => string.Format(UIForm.UIFormPath, group, name);

    /// <summary>Opens a form by id and waits for it to be open.</summary>
    protected int OpenAndWait(UIFormId id, object? userData = null)
    {
        // The serial is known at once, but the form opens in later frames, so it is looked up by
        // serial on each one.
        int serial = UI.OpenUIForm(id, userData);
        Xunit.Assert.True(UIFramesUntil(() => UI.GetUIForm(serial)?.UIState == UIState.Open), $"{id} did not open");
        return serial;
    }

    /// <summary>
    /// Only for forms whose template carries a ProbeForm; the cast throws for another logic type.
    /// </summary>
    protected ProbeForm Logic(int serial) => (ProbeForm)UI.GetUIForm(serial)!.UIFormLogic;

    /// <summary>
    /// The tap comes first so that the new input frame can pick it up, and the UI manager is
    /// updated last so that it sees the key.
    /// </summary>
    protected void PressEscape()
    {
        Host.Scripted.Tap(Key.Escape);
        Input.BeginFrame();
        Frame();
        UI.OnUpdate(1f / 60f);
    }
}

/// <summary>A form logic that writes down every hook it gets ("FormA Open x").</summary>
public class ProbeForm : UIFormLogic
{
    /// <summary>
    /// Static because the manager creates the forms from templates, which leaves a test no chance
    /// to hand in a list of its own.
    /// </summary>
    public static readonly List<string> Calls = new();
    public bool CloseInUpdate;
    public bool RefuseBackKey;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Either the field or the user data "refuse-back" is enough to switch closing by Escape
        // off.
        if (RefuseBackKey || userData as string == "refuse-back") _enableCloseSelfByESC = false;
        Calls.Add($"{Name} Init {userData}");
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Calls.Add($"{Name} Open {userData}");
        // Set anew on each opening, so a form reopened with other data doesn't close itself.
        CloseInUpdate = userData as string == "close-in-update";
    }

    public override void OnCover() { base.OnCover(); Calls.Add($"{Name} Cover"); }
    public override void OnReveal() { base.OnReveal(); Calls.Add($"{Name} Reveal"); }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        // The flag is cleared before CloseSelf, so one opening leads to one close request even if
        // further updates arrive.
        if (CloseInUpdate) { CloseInUpdate = false; CloseSelf(); }
    }

    public override void OnClose(object? userData) { base.OnClose(userData); Calls.Add($"{Name} Close {userData}"); }
    public override void Destroy() { base.Destroy(); Calls.Add($"{Name} Destroy"); }
}

/// <summary>An item logic that writes down its hooks ("InitBind", "Spawn x").</summary>
public class ProbeItem : UIItemLogic
{
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Kept from the spawn because the unspawn hook gets no data: "Spawn x" is later matched by
    /// "Unspawn x".
    /// </summary>
    public object? Data;

    public override void OnInitBind() { base.OnInitBind(); Calls.Add("InitBind"); }
    public override void OnSpawn(UIFormLogic? logic, object? userData) { base.OnSpawn(logic, userData); Data = userData; Calls.Add($"Spawn {userData}"); }
    public override void OnUnsapwn() { base.OnUnsapwn(); Calls.Add($"Unspawn {Data}"); }
    /// <summary>
    /// Logs only and leaves Data alone, so a later unspawn entry still names the data from the
    /// spawn.
    /// </summary>
    public override void OnRefresh(object? userData) { Calls.Add($"Refresh {userData}"); }
}
