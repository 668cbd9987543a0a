using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The UI sandbox: buttons for every standard pop-up, a long list and a carousel.</summary>
public static class SandboxTemplates
{
    const string Ns = "Native.UI.";
    public const string PropAtlas = "Assets/AssetBundleRes/Main/Sprites/PropIcon/PropIcon.spriteatlas";

    public static readonly (string Field, string Sprite, string Text)[] Buttons =
    [
        ("_btn_toast", "btn_blue", "Toast"),
        ("_btn_warn", "btn_red", "Warning"),
        ("_btn_msg", "btn_purple", "Message"),
        ("_btn_confirm1", "btn_mint", "Confirm"),
        ("_btn_confirm2", "btn_green", "Choice"),
        ("_btn_net", "btn_brown", "Network"),
        ("_btn_input", "btn_gray", "Input"),
        ("_btn_reward", "btn_blue", "Rewards"),
    ];

    public static string Form()
    {
        var root = new TemplateRoot(Ns + "UISandboxUIForm");
        root.Node.Child("Background").Fill().Tint("#1B2440FF");
        var header = root.Node.Child("Header").Rect(0, 1, 1, 1, 0, -30, -60, 150, 0.5f, 1).Image("panel_dark", raycast: false);
        header.Child("Title").Fill().Label("UI Sandbox", 64, "#FFC94AFF");

        var grid = root.Node.Child("Buttons").Rect(0, 1, 1, 1, 0, -210, -60, 300, 0.5f, 1).Image("panel_main", raycast: false);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (field, sprite, text) = Buttons[i];
            float x = -360 + (i % 4) * 240, y = 220 - (i / 4) * 140;
            var button = grid.Child(text).At(0.5f, 0, x, y, 220, 110).Image(sprite).Button();
            button.Child("Label").Rect(0, 0, 1, 1, 0, 6, -16, 0).Label(text, 36, Light);
            root.Bind(field, button, "Button");
        }

        var listFrame = root.Node.Child("ListFrame").Rect(0, 1, 1, 1, 0, -540, -60, 940, 0.5f, 1).Image("panel_main", raycast: false);
        var list = DialogTemplates.ListView(listFrame.Child("List").Fill(30), "Vertical", 10, 10, 0, 0, 0, 12);
        var carouselFrame = root.Node.Child("CarouselFrame").Rect(0, 0, 1, 0, 0, 40, -60, 400, 0.5f, 0).Image("panel_dark", raycast: false);
        var carousel = DialogTemplates.ListView(carouselFrame.Child("Carousel").Fill(20), "Horizontal", 0, 0, 350, 350, 30, 0);
        carouselFrame.Child("Marker").At(0.5f, 1, 0, -4, 60, 40).Image("arrow_down", sliced: false, raycast: false);
        root.Bind("_listBox_list", list, Ns + "ListBox");
        root.Bind("_listBox_carousel", carousel, Ns + "ListBox");
        return root.ToDocument();
    }

    public static string Row()
    {
        var root = new TemplateRoot(Ns + "SandboxRowUIItem", 880, 110);
        root.Node.Image("panel_inner", raycast: false);
        var icon = root.Node.Child("Icon").At(0, 0.5f, 70, 0, 84, 84).Icon(PropAtlas, "1");
        var label = root.Node.Child("Label").Rect(0, 0, 1, 1, 40, 0, -220, 0).Label("", 40, Ink, "MiddleLeft");
        root.Bind("_img_icon", icon, "Image");
        root.Bind("_tMesh_label", label, "RichTextLabel");
        return root.ToDocument();
    }

    public static string Card()
    {
        var root = new TemplateRoot(Ns + "SandboxCardUIItem", 280, 300);
        root.Node.Image("panel_main", raycast: false);
        var label = root.Node.Child("Label").Rect(0, 0, 1, 1, 0, 0, -40, -40).Label("", 72, Ink);
        root.Bind("_tMesh_label", label, "RichTextLabel");
        return root.ToDocument();
    }
}
