using System.Text.Json.Nodes;
using TileLegion.ContentBuilder.Art;
using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The message, confirmation, input, reward, toast and network-wait templates.</summary>
public static class DialogTemplates
{
    const string Ns = "Native.UI.";

    /// <summary>
    /// Popup gets no title key here, so the title node is kept and bound for running code to set;
    /// Confirme passes a key and drops the node. The text area is the 880 by 640 panel less 120 by
    /// 260, so 760 by 380.
    /// </summary>
    public static string Msg()
    {
        var (root, panel, title) = Popup(Ns + "MsgUIForm", 880, 640);
        var desc = panel.Child("Desc").Rect(0, 0, 1, 1, 0, -30, -120, -260).Label("", 44, Ink);
        var close = CloseButton(panel);
        root.Bind("_btn_close", close, "Button");
        root.Bind("_tMesh_title", title, "RichTextLabel");
        root.Bind("_tMesh_desc", desc, "RichTextLabel");
        return root.ToDocument();
    }

    /// <summary>
    /// The buttons are 340 wide and centred at -200 and 200, which leaves 60 between them. Their
    /// captions are empty and bound, so whoever opens the dialog supplies the words.
    /// </summary>
    public static string Confirme()
    {
        var (root, panel, _) = Popup(Ns + "ConfirmeUIForm", 880, 600, "ConfirmeUIForm.Title");
        var content = panel.Child("Content").Rect(0, 0, 1, 1, 0, 40, -120, -300).Label("", 44, Ink);
        var (left, leftLabel) = ColorButton(panel, "Left", -200);
        var (right, rightLabel) = ColorButton(panel, "Right", 200);
        root.Bind("_tMesh_content", content, "RichTextLabel");
        root.Bind("_tMesh_left", leftLabel, "RichTextLabel");
        root.Bind("_btn_left", left, "Button");
        root.Bind("_tMesh_right", rightLabel, "RichTextLabel");
        root.Bind("_btn_right", right, "Button");
        return root.ToDocument();
    }

    // The button's image is an image array over the button colours, in the order of the colour enumeration.
    static (TemplateNode Button, TemplateNode Label) ColorButton(TemplateNode panel, string name, float x)
    {
        // An index into _sprites is a position in Palette.ButtonColors, so reordering that palette
        // changes which picture a number selects. The starting sprite is btn_gray whatever the
        // order.
        var sprites = new JsonArray();
        foreach (var (c, _) in Palette.ButtonColors) sprites.Add(TemplateNode.SpriteRef("btn_" + c));
        var button = panel.Child(name).At(0.5f, 0, x, 110, 340, 130);
        button.Add(Ns + "ImageArray", ("_sprites", sprites), ("_sprite", TemplateNode.SpriteRef("btn_gray")), ("_type", "Sliced"))
            .Add("Button", ("TargetGraphic", TemplateNode.Ref(button, Ns + "ImageArray")));
        return (button, button.Child("Label").Rect(0, 0, 1, 1, 0, 6, -24, 0).Label("", 46, Light));
    }

    public static string UserInput()
    {
        var (root, panel, _) = Popup(Ns + "UserInputUIForm", 880, 760, "UserInputUIForm.Title");
        root.Node.Add("Native.UI.SpriteReferenceCombine");
        // The column starts empty; a UserInputItem row, 720 wide, fits its width of 880 - 100 =
        // 780. It is not bound to a slot, so its node name is the handle this template gives to
        // it.
        panel.Child("_content").Rect(0, 0, 1, 1, 0, 20, -100, -360)
            .Add("VerticalLayoutGroup", ("Spacing", 20), ("ChildAlignment", "UpperCenter"));
        var (done, _) = Button(panel, "Done", "btn_green", 0, 110, 380, 130, "UserInputUIForm.Done");
        var close = CloseButton(panel);
        root.Bind("_btn_close", close, "Button");
        root.Bind("_btn_done", done, "Button");
        return root.ToDocument();
    }

    public static string UserInputItem()
    {
        var root = new TemplateRoot(Ns + "UserInputUIItem", 720, 150);
        var prompt = root.Node.Child("Prompt").At(0, 1, 0, 0, 720, 50, 0, 1).Label("", 36, Ink, "MiddleLeft");
        var field = root.Node.Child("Field").At(0.5f, 0, 0, 0, 720, 90, 0.5f, 0).Image("panel_inner");
        // Rich text is off, so markup typed by the user shows as typed instead of being applied.
        var text = field.Child("Text").Fill(22).Label("", 40, Ink, "MiddleLeft", rich: false);
        // The item's own object carries the input field; its frame is the field's picture below the prompt.
        root.Node.Add("InputField", ("TextComponent", TemplateNode.Ref(text, TemplateNode.Ui + "TextLabel")),
            ("TargetGraphic", TemplateNode.Ref(field, TemplateNode.Ui + "Image")));
        root.Bind("_tMesh_pre", prompt, "RichTextLabel");
        return root.ToDocument();
    }

    /// <summary>
    /// The item's size and the list's layout both use these values. Three columns need 3 * 200 + 2
    /// * 28 = 656, and GetReward adds 160 for a panel 816 wide.
    /// </summary>
    public const float RewardCell = 200, RewardSpace = 28;
    public const int RewardColumns = 3;

    public static string GetReward()
    {
        var root = new TemplateRoot(Ns + "GetRewardUIForm");
        // The dimmed background is itself the closing button. The panel's frame has raycast off,
        // so a tap on the frame falls through to it as well.
        var bg = root.Node.Child("Background").Fill().Tint(Dim).Button();
        float listWidth = RewardColumns * RewardCell + (RewardColumns - 1) * RewardSpace;
        var panel = root.Node.Child("Panel").At(0.5f, 0.5f, 0, 0, listWidth + 160, 800).Image("popup_frame", raycast: false);
        var ribbon = panel.Child("Ribbon").At(0.5f, 1, 0, -10, 640, 120).Image("popup_title", raycast: false);
        ribbon.Child("Title").Rect(0, 0, 1, 1, 0, 8, -160, 0).Label("GetRewardUIForm.Title", 50, Light);
        var treasures = panel.Child("TreasureContent").Rect(0, 0, 1, 1, 0, -10, -80, -220);
        var list = ListView(treasures.Child("List").At(0.5f, 0.5f, 0, 0, listWidth, 560), "Bag", 10, 10, 0, 0, RewardSpace, RewardSpace);
        panel.Child("Hint").At(0.5f, 0, 0, 56, 700, 50).Label("GetRewardUIForm.TapToClose", 32, "#8A6A4AFF");
        root.Bind("_btn_bg", bg, "Button");
        root.Bind("_rect_treasureContent", treasures, "RectTransform");
        root.Bind("_listBox_item", list, Ns + "ListBox");
        return root.ToDocument();
    }

    const string SoldierAtlas = "Assets/AssetBundleRes/Main/Sprites/SoldierUIForm/SoldierUIForm.spriteatlas";

    public static string GetRewardItem()
    {
        var root = new TemplateRoot(Ns + "GetRewardUIItem", RewardCell, RewardCell);
        // The rarity frame is the tile; the number sits on a band in the rarity's deep colour.
        var frames = new JsonArray();
        // Sprites quality1 to quality5 land at indices 0 to 4, so quality3 is index 2. The band's
        // colours come from Palette.Quality as a separate array, so the two orders must agree for
        // frame and band to match.
        for (int q = 1; q <= 5; q++) frames.Add(TemplateNode.SpriteRef("quality" + q, SoldierAtlas));
        var border = root.Node.Child("Border").Fill();
        border.Add(Ns + "ImageArray", ("_sprites", frames), ("_sprite", TemplateNode.SpriteRef("quality1", SoldierAtlas)), ("_type", "Simple"))
            .Add("Button", ("TargetGraphic", TemplateNode.Ref(border, Ns + "ImageArray")));
        var icon = root.Node.Child("Icon").At(0.5f, 0.5f, 0, 14, 130, 130).Icon(SandboxTemplates.PropAtlas, "1");
        var bands = new JsonArray();
        foreach (var c in Palette.Quality) bands.Add(c.Darken(0.3f).ToHex());
        var band = root.Node.Child("Band").At(0.5f, 0, 0, 16, RewardCell - 40, 50, 0.5f, 0);
        // The first colour is cloned because a JSON node can have only one parent: bands[0]
        // already belongs to the array, and attaching it again would throw.
        band.Add(Ns + "ImageArray", ("_colors", bands), ("_sprite", TemplateNode.SpriteRef("panel_inner")), ("_type", "Sliced"),
            ("_color", bands[0]!.DeepClone()), ("RaycastTarget", false));
        var number = band.Child("Number").Fill().Label("", 38, Light);
        root.Bind("_imgArray_bg", band, Ns + "ImageArray");
        root.Bind("_img_icon", icon, "Image");
        root.Bind("_imgArray_border", border, Ns + "ImageArray");
        root.Bind("_tMesh_number", number, "RichTextLabel");
        root.Bind("_btn_item", border, "Button");
        return root.ToDocument();
    }

    public static string Toast()
    {
        var root = new TemplateRoot(Ns + "ToastUIForm");
        // Both kinds of toast lie at the same place and are active in the template, so running
        // code has to show one and hide the other. Slots ending in 1 belong to the warning, those
        // ending in 2 to the plain message.
        var warn = root.Node.Child("Warnning").At(0.5f, 0.5f, 0, 360, 820, 130).Image("toast_warning", raycast: false).Add("CanvasGroup");
        warn.Child("Icon").At(0, 0.5f, 70, 0, 76, 76).Icon(CommonIconAtlas, "info");
        var warnText = warn.Child("Text").Rect(0, 0, 1, 1, 40, 0, -160, -20).Label("", 42, Light);
        var normal = root.Node.Child("Normal").At(0.5f, 0.5f, 0, 360, 820, 130).Image("toast_bg", raycast: false).Add("CanvasGroup");
        var normalText = normal.Child("Text").Fill(30).Label("", 42, Light);
        root.Bind("_tMesh_1", warnText, "RichTextLabel");
        root.Bind("_rect_type_1", warn, "RectTransform");
        root.Bind("_tMesh_2", normalText, "RichTextLabel");
        root.Bind("_rect_type_2", normal, "RectTransform");
        return root.ToDocument();
    }

    const string CommonIconAtlas = "Assets/AssetBundleRes/Main/Sprites/CommonIcon/CommonIcon.spriteatlas";

    public static string NetConnection()
    {
        var root = new TemplateRoot(Ns + "NetConnectionUIForm");
        root.Node.Child("Dim").Fill().Tint(Dim);
        var box = root.Node.Child("Box").At(0.5f, 0.5f, 0, 0, 520, 220).Image("panel_dark", raycast: false);
        box.Child("Dot").At(0, 0.5f, 90, 0, 80, 80).Image("badge_dot", sliced: false, raycast: false);
        box.Child("Text").Rect(0, 0, 1, 1, 50, 0, -160, 0).Label("NetConnectionUIForm.Connecting", 44, Light);
        return root.ToDocument();
    }

    /// <summary>The badge: anchored on its host's top-right corner, a red dot that grows a number for counting kinds.</summary>
    public static string RedPointItem()
    {
        var root = new TemplateRoot(Ns + "RedPointUIItem");
        // Both anchors sit on the host's corner and the pivot is 0.7, so 30% of the badge hangs
        // past it: about 16 to the right and 14 above.
        root.Node.Rect(1, 1, 1, 1, 0, 0, 52, 48, 0.7f, 0.7f);
        var dot = root.Node.Child("Dot").Fill().Image("badge_count", raycast: false);
        var count = dot.Child("Count").Rect(0, 0, 1, 1, 0, 3, 0, 0).Label("", 32, Light);
        root.Bind("_img_icon", dot, "Image");
        root.Bind("_tMesh_count", count, "RichTextLabel");
        return root.ToDocument();
    }

    /// <summary>A clipped scroll view with a content child and a list box.</summary>
    public static TemplateNode ListView(TemplateNode view, string mode, float top, float bottom, float left, float right, float spaceX, float spaceY,
        string horizontal = "LeftToRight", string vertical = "TopToBottom")
    {
        // The content node is made first because the ScrollRect below takes a reference to it.
        var content = view.Child("Content").At(0.5f, 1, 0, 0, 100, 100, 0.5f, 1);
        // The tint is black at alpha 1 of 255: practically unseen, yet it gives the view a graphic
        // of its own, on which a drag can start between items.
        view.Tint("#00000001").Add("RectMask")
            .Add("ScrollRect", ("Content", TemplateNode.Ref(content, TemplateNode.Ui + "RectTransform")), ("MovementType", "Elastic"))
            .Add(Ns + "ListBox", ("_mode", mode), ("_horizontalLayoutType", horizontal), ("_verticalLayoutType", vertical),
                ("_padding", new JsonObject { ["Top"] = top, ["Bottom"] = bottom, ["Left"] = left, ["Right"] = right, ["SpaceX"] = spaceX, ["SpaceY"] = spaceY }));
        // The view passed in is changed, not copied; it now carries the ListBox, so callers bind
        // the result as their list.
        return view;
    }
}
