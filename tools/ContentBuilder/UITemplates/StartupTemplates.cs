using System.Text.Json.Nodes;
using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The screens of start-up: the loading screen and the tutorial overlay.</summary>
public static class StartupTemplates
{
    const string Ns = "Native.UI.";
    const string Splash = "Assets/AssetBundleRes/Main/Sprites/Splash/splash.png";
    const string Gold = "#FFC94AFF";
    const string Shadow = "#00000080";

    /// <summary>
    /// Builds a new JsonObject on each call because a JsonNode can belong to only one parent.
    /// </summary>
    static TemplateNode Picture(TemplateNode node, string texture) =>
        node.Add("RawImage", ("_texture", new JsonObject { ["$asset"] = texture }), ("RaycastTarget", true));

    /// <summary>The game's name on a ribbon of its own, so it reads against bright sky and white clouds alike.</summary>
    public static TemplateNode Title(TemplateNode parent, float top)
    {
        var ribbon = parent.Child("TitleRibbon").At(0.5f, 1, 0, top, 900, 210, 0.5f, 1).Image("popup_title", raycast: false);
        // Added before the text so that it draws behind it, 5 to the right and 6 lower (8 against
        // 14). Both labels must keep the same string and size for the shadow to fit.
        ribbon.Child("Shadow").Rect(0, 0, 1, 1, 5, 8, -40, 0).Label("TileLegion", 128, Shadow, rich: false);
        ribbon.Child("Text").Rect(0, 0, 1, 1, 0, 14, -40, 0).Label("TileLegion", 128, Gold, rich: false);
        return ribbon;
    }

    /// <summary>A bar of the skin: a sliced background with a sliced fill driven by a slider.</summary>
    static TemplateNode Bar(TemplateNode parent, string name, float y, float width, float height, string fill)
    {
        var bar = parent.Child(name).At(0.5f, 0, 0, y, width, height).Image("progress_bg", raycast: false);
        var area = bar.Child("FillArea").Fill(6);
        // Anchored to the left edge with no width of its own, because the slider sets the right
        // anchor from its value: at 25 of 100 the fill covers a quarter of the area. Any width
        // given here would be added at every value, even at 0.
        var fillNode = area.Child("Fill").Rect(0, 0, 0, 1, 0, 0, 0, 0, 0, 0.5f).Image(fill, raycast: false);
        // Comes after the fill node because FillRect refers to it. With interaction off the bar
        // only displays progress and cannot be dragged.
        bar.Add("Slider", ("_minValue", 0), ("_maxValue", 100), ("_value", 0), ("_interactable", false),
            ("FillRect", TemplateNode.Ref(fillNode, TemplateNode.Ui + "RectTransform")));
        return bar;
    }

    public static string Progress()
    {
        var root = new TemplateRoot(Ns + "ProgressUIForm");
        Picture(root.Node.Child("Background").Fill(), Splash);
        // The offset is measured from the top edge, so a negative number moves the ribbon down.
        Title(root.Node, -200);
        var panel = root.Node.Child("Panel").At(0.5f, 0, 0, 230, 860, 220).Image("panel_dark", raycast: false);
        var bar = Bar(panel, "Bar", 50, 760, 64, "progress_fill_gold");
        var label = panel.Child("Label").At(0.5f, 1, 0, -55, 760, 70).Label("", 44, Light);
        root.Bind("_tMesh_load_progress", label, "RichTextLabel");
        root.Bind("_slider_progress", bar, "Slider");
        return root.ToDocument();
    }

    public static string Guide()
    {
        // Everything starts hidden: the overlay lets every touch through until the tutorial shows a step.
        var root = new TemplateRoot(Ns + "GuideUIForm");
        // Fully transparent yet a raycast target, so once active it receives touches across the
        // whole screen without being seen.
        var catcher = root.Node.Child("GuideClicked").Fill().Add("RawImage", ("_color", "#00000000"), ("RaycastTarget", true))
            .Add(Ns + "UIEventTrigger").Inactive();
        var mask = root.Node.Child("Mask").Fill().Add("RawImage", ("_color", "#05081AC8"), ("RaycastTarget", true))
            .Add(Ns + "UIEventTrigger").Inactive();
        // Added after the mask, so it draws above the dimming when both are active. The box and
        // its text are bound separately, one to show and place it, the other to fill it.
        var dialog = root.Node.Child("Dialog").At(0.5f, 0.5f, 0, 0, 960, 220).Image("panel_dark", raycast: false).Inactive();
        var text = dialog.Child("Text").Rect(0, 0, 1, 1, 0, -12, -90, -60).Label("", 44, UITemplatesStep.Light);
        root.Bind("_rect_guideClicked", catcher, "RectTransform");
        root.Bind("_rect_mask", mask, "RectTransform");
        root.Bind("_tMesh_dialog", text, "RichTextLabel");
        root.Bind("_rect_dialog", dialog, "RectTransform");
        return root.ToDocument();
    }
}
