/*
 * Tests what a form's logic does for its own content: translating labels, playing the click sound,
 * numbering guide targets and driving list boxes. WriteItems replaces the content of FormD with a
 * small tree that has an active and an inactive branch, and most tests open that form and look at
 * how each branch was treated. The tree's names, texts and reference paths are what the tests
 * assert on, so the two must change together.
 */
using Native;
using Native.Audio;
using Native.Event;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public class UIFormLogicTests : UITest
{
    const string Rect = "TileLegion.Engine.UI.RectTransform";

    // FormD gets labels, a button and list boxes, some of them below an inactive object.
    protected override void WriteItems() =>
        WriteContent("Prefabs/UIForms/Normal/FormD.prefab", Template("FormD", typeof(ProbeForm), 1080, 1920,
            Node("Title", true, """{ "type": "TileLegion.Engine.UI.TextLabel", "_text": "Toast.BossComing" }"""),
            Node("Hidden", false, "",
                Node("Note", true, """{ "type": "TileLegion.Engine.UI.RichTextLabel", "_text": "Toast.BuyFaile" }"""),
                Node("Press", true, """{ "type": "TileLegion.Engine.UI.Image" }, { "type": "TileLegion.Engine.UI.Button" }"""),
                ListNode("HiddenList")),
            Node("Plain", true, """{ "type": "TileLegion.Engine.UI.TextLabel", "_text": "not a key" }"""),
            ListNode("List")));

    /// <summary>
    /// Builds one JSON object of the template tree. The components come in as ready JSON, separated
    /// by commas, and nothing is escaped, so names must be plain text.
    /// </summary>
    static string Node(string name, bool active, string components, params string[] children) =>
        $$"""{ "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "transform": { "type": "{{Rect}}" }, "components": [ {{components}} ], "children": [ {{string.Join(",", children)}} ] }""";

    /// <summary>
    /// The scroll rectangle refers to its content by full path from the form's root, so the path
    /// depends on where WriteItems puts the list: "FormD/List/Content" for List,
    /// "FormD/Hidden/HiddenList/Content" for the other name.
    /// </summary>
    static string ListNode(string name)
    {
        string content = "FormD/" + (name == "List" ? "" : "Hidden/") + name + "/Content";
        string scroll = $$"""{ "type": "TileLegion.Engine.UI.ScrollRect", "Content": { "$ref": "{{content}}", "component": "{{Rect}}" } }, { "type": "Native.UI.ListBox" }""";
        return Node(name, true, scroll, Node("Content", true, ""));
    }

    UIFormLogic OpenD() => UI.GetUIForm(OpenAndWait(FormD))!.UIFormLogic;

    [Fact]
    public void Labels_are_translated_by_their_template_text_also_below_inactive_objects_and_follow_the_language()
    {
        var form = OpenD();
        // Passing true reaches the labels below the inactive object. The query also returns the
        // rich text label Note, and the dictionary would throw if two labels had the same name.
        var labels = form.GetComponentsInChildren<TextLabel>(true).ToDictionary(l => l.Name, l => l);
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.BossComing"), labels["Title"].Text);
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.BuyFaile"), labels["Note"].Text);
        Assert.Equal("not a key", labels["Plain"].Text);

        // Kept to show at the end that the text really changed; otherwise equal texts in both
        // languages would let the test pass.
        string english = labels["Title"].Text;
        ConfigManager.Instance.CurrentLanguageType = LanguageType.ZH;
        UIFrame();
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.BossComing"), labels["Title"].Text);
        Assert.Equal(ConfigManager.Instance.GetKey("Toast.BuyFaile"), labels["Note"].Text);
        Assert.NotEqual(english, labels["Title"].Text);
    }

    [Fact]
    public void A_button_plays_the_click_sound_before_the_screen_s_own_handler()
    {
        var audio = (AudioManager)LaunchComponent.Audio;
        ((IManager)audio).Init();
        audio.ComponentTs = new GameObject("Audio").Transform;
        var form = OpenD();
        // Starts at -1, which is no sound's id, so a handler that never ran fails the check.
        int handlerSound = -1;
        var button = form.GetComponentsInChildren<Button>(true).Single();
        button.OnClick.AddListener(() => handlerSound = audio.PlayAudio("Assets/AssetBundleRes/Main/Audios/2/2002.wav", 2, AudioData.Create2D(false, 1)));
        button.OnClick.Invoke();
        // The click sound took the first id.
        Assert.Equal(1, handlerSound);
    }

    [Fact]
    public void Guide_ids_number_the_active_rectangles_from_the_form_itself()
    {
        var form = OpenD();
        Assert.True(form.GetGuideRect(0, out var own));
        Assert.Same(form.Transform, own);
        // Only active objects are listed, so Hidden and all below it get no number. Ids run from 0
        // to the count minus one, and the count itself is the first id without a target.
        var active = form.GetComponentsInChildren<RectTransform>(false).ToList();
        Assert.False(form.GetGuideRect(active.Count, out _));
        Assert.DoesNotContain(Enumerable.Range(0, active.Count), i => form.GetGuideRect(i, out var r) && r!.Name == "Note");
        Assert.True(form.GetGuideID(active[2], out int id));
        Assert.Equal(2, id);

        var replacement = form.GetComponentsInChildren<RectTransform>(true).First(r => r.Name == "Note");
        // An explicit id replaces the numbered target, and the rectangle may be inactive, as Note
        // is here.
        form.SetGuideId(1, replacement);
        Assert.True(form.GetGuideRect(1, out var got));
        Assert.Same(replacement, got);
        // An id far beyond the numbered range can be set as well and is then found through
        // GetGuideComponent.
        form.SetGuideId(1001, replacement);
        Assert.True(form.GetGuideComponent(1001, out _));
    }

    [Fact]
    public void Only_list_boxes_below_active_objects_are_driven_by_the_form()
    {
        var form = OpenD();
        var lists = form.GetComponentsInChildren<ListBox>(true).ToDictionary(l => l.Name, l => l);
        Assert.True(lists["List"].IsBound);
        Assert.False(lists["HiddenList"].IsBound);
    }

    [Fact]
    public void Destroying_a_form_resets_its_guide_numbering_and_takes_its_labels_out_of_translation()
    {
        // With a destroy time of 0 the closed form is gone after the next frame, so the test needs
        // no waiting.
        UI.UIFormDestroyTime = 0;
        int before = ConfigManager.Instance.RegisteredCount;
        var form = OpenD();
        // FormD has three labels but only Title and Note hold a known key; Plain's text is not one
        // and adds nothing to the count.
        Assert.Equal(before + 2, ConfigManager.Instance.RegisteredCount);
        Assert.True(form.GuideIdStart > 0);
        form.CloseSelf();
        UIFrame();
        Assert.Equal(0, form.GuideIdStart);
        Assert.Equal(before, ConfigManager.Instance.RegisteredCount);
        // The form object is still referenced here after its destruction, and asking it for a
        // target must answer false, not throw.
        Assert.False(form.GetGuideRect(0, out _));
    }

    [Fact]
    public void A_form_that_has_not_initialised_has_no_guide_targets()
    {
        // The logic is added by hand and never opened through the manager, so its guide table was
        // not filled. The out values are then null and -1.
        var go = new GameObject("Loose");
        go.AddComponent<RectTransform>();
        var logic = go.AddComponent<ProbeForm>();
        Assert.False(logic.GetGuideRect(0, out var rect));
        Assert.Null(rect);
        Assert.False(logic.GetGuideID(go.GetComponent<RectTransform>()!, out int id));
        Assert.Equal(-1, id);
    }
}
