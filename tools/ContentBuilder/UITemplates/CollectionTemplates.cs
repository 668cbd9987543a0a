using System.Text.Json.Nodes;
using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>
/// The screens a player grows stronger in between battles: the treasure bag with its detail panel and cell, and the
/// talent path with its node.
/// </summary>
public static class CollectionTemplates
{
    /// <summary>
    /// Prefix of the type names written into the templates, both logic types such as TreasureUIForm
    /// and components such as ListBox and ImageArray. They are plain strings, so the C# compiler
    /// does not check them.
    /// </summary>
    const string Ns = "Native.UI.";
    const string PropAtlas = "Assets/AssetBundleRes/Main/Sprites/PropIcon/PropIcon.spriteatlas";
    const string CommonAtlas = "Assets/AssetBundleRes/Main/Sprites/CommonIcon/CommonIcon.spriteatlas";
    const string SoldierAtlas = "Assets/AssetBundleRes/Main/Sprites/SoldierUIForm/SoldierUIForm.spriteatlas";
    const string TreasureAtlas = "Assets/AssetBundleRes/Main/Sprites/TreasureUIForm/TreasureUIForm.spriteatlas";
    const string TalentAtlas = "Assets/AssetBundleRes/Main/Sprites/TalentUIForm/TalentUIForm.spriteatlas";
    const string ProfessionAtlas = "Assets/AssetBundleRes/Main/Sprites/ProfessionalIcon/ProfessionalIcon.spriteatlas";
    const string PortraitAtlas = "Assets/AssetBundleRes/Main/Sprites/SoldierPortrait/SoldierPortrait.spriteatlas";
    const string Scenery = "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing1.png";
    const string Gold = "#FFC94AFF";
    const string White = "#FFFFFFFF";
    const string Green = "#3E9A4AFF";
    /// <summary>
    /// Second entry of the talent icon's colour list, after White; TalentNode relies on that order.
    /// </summary>
    const string LockedTint = "#6E6A66FF";

    /// <summary>A treasure cell's side; five fit a row of the bag.</summary>
    public const float CellSide = 176;
    /// <summary>
    /// TalentNode runs each of its two path lines over half the height, 125 of 250, so the lines of
    /// neighbouring nodes join only when the nodes are stacked without a gap.
    /// </summary>
    public const float NodeWidth = 640, NodeHeight = 250;

    /// <summary>
    /// A full screen over the menu's landscape: the landscape dimmed, a title ribbon and a back button at the top.
    /// </summary>
    public static (TemplateRoot Root, TemplateNode Back) Screen(string logicType, string title)
    {
        // The caller adds its content to the returned root, over this backdrop. The back button is
        // returned unbound, so each screen has to bind it as _btn_back. Content starts below the
        // top bar's 190 units, as the soldier tabs do at 205 and the treasure detail at 220.
        var root = new TemplateRoot(logicType);
        // The landscape is a texture, not an atlas sprite, so a RawImage refers to it through an
        // $asset object. It takes raycasts while the shade, bar and ribbon do not, so a touch that
        // misses the controls lands here and not on something under the screen.
        root.Node.Child("Background").Fill().Add("RawImage", ("_texture", new JsonObject { ["$asset"] = Scenery }), ("RaycastTarget", true));
        root.Node.Child("Shade").Fill().Tint("#0B0E1870", raycast: false);
        root.Node.Child("TopBar").Rect(0, 1, 1, 1, 0, 0, 0, 190, 0.5f, 1).Image("panel_dark", raycast: false);
        root.Node.Child("Ribbon").At(0.5f, 1, 0, -30, 640, 130, 0.5f, 1).Image("popup_title", raycast: false)
            .Child("Title").Rect(0, 0, 1, 1, 0, 8, -160, 0).Label(title, 54, Light);
        var back = root.Node.Child("Back").At(0, 1, 30, -36, 120, 120, 0, 1).Image("btn_round", sliced: false).Button();
        back.Child("Arrow").At(0.5f, 0.5f, -4, 2, 80, 80).Icon(TemplateNode.Atlas, "arrow_left");
        return (root, back);
    }

    /// <summary>A tab button: its plain look always drawn, its chosen look drawn over it when shown.</summary>
    static (TemplateNode Button, TemplateNode Off, TemplateNode On) Tab(TemplateNode parent, string name, float x, string caption)
    {
        // The tint's alpha is 1 of 255, so the button itself is all but invisible and gives only
        // the touch area, while Off and On give the looks and take no raycasts. Both looks are
        // written active and On covers Off, so the caller binds both to let the screen switch
        // them.
        var button = parent.Child(name).At(0.5f, 0, x, 0, 440, 120, 0.5f, 0).Tint("#00000001").Button();
        var off = button.Child("Off").Fill().Image("tab_off", raycast: false);
        off.Child("Label").Rect(0, 0, 1, 1, 0, 0, -30, 0).Label(caption, 46, Light);
        var on = button.Child("On").Fill().Image("tab_on", raycast: false);
        on.Child("Label").Rect(0, 0, 1, 1, 0, 4, -30, 0).Label(caption, 48, Ink);
        return (button, off, on);
    }

    /// <summary>
    /// Lays the screen out from the top down: the detail panel from 220 to 780, the tabs from 800
    /// to 920 and the bag from 980. Changing one height means moving the parts below it.
    /// </summary>
    public static string Treasure()
    {
        var (root, back) = Screen(Ns + "TreasureUIForm", "TreasureUIForm.Title");

        var detail = root.Node.Child("Detail").At(0.5f, 1, 0, -220, 1000, 560, 0.5f, 1).Image("panel_main", raycast: false);
        var quality = detail.Child("Quality").At(0, 1, 50, -60, 280, 280, 0, 1).Image("quality1", sliced: false, raycast: false, atlas: SoldierAtlas);
        var icon = quality.Child("Icon").At(0.5f, 0.5f, 0, 6, 190, 190).Icon(TreasureAtlas, "101");
        // The chain ends on the label, so level holds the text node inside the dark pill and not
        // the pill; that is why it can be bound as a RichTextLabel.
        var level = detail.Child("Level").At(0, 1, 50, -350, 280, 70, 0, 1).Image("panel_dark", raycast: false)
            .Child("Label").Fill().Label("", 42, Light);
        // The text column starts at 370, 40 past the quality frame's right edge at 330, and its
        // 580 units end at 950, as far from the panel's right edge as the frame is from the left.
        var name = detail.Child("Name").At(0, 1, 370, -50, 580, 80, 0, 1).Label("", 58, White, "MiddleLeft");
        var desc = detail.Child("Desc").At(0, 1, 370, -140, 580, 200, 0, 1).Label("", 36, Ink, "UpperLeft");
        var value = detail.Child("Value").At(0, 1, 370, -350, 580, 110, 0, 1).Label("", 46, Green, "UpperLeft");
        var simplify = detail.Child("Simplify").At(0.5f, 0, 0, 40, 900, 90, 0.5f, 0).Label("", 36, "#8A5A2AFF", "MiddleCenter");

        // The vertical pivot is 0, so -920 places the row's lower edge; the detail panel above has
        // pivot 1 and is placed by its upper edge.
        var tabs = root.Node.Child("Tabs").At(0.5f, 1, 0, -920, 1000, 120, 0.5f, 0);
        // Tabs 440 wide centred at -230 and 230 span -450 to -10 and 10 to 450, which leaves 20
        // units between them.
        var (tab1, off1, on1) = Tab(tabs, "TabBuff", -230, "TreasureUIForm.Buff");
        var (tab2, off2, on2) = Tab(tabs, "TabSkill", 230, "TreasureUIForm.Skill");

        // The panel stretches with the screen, and the negative size is the sum of its margins.
        // With 1070 taken off and the centre moved down 445, the margins stay at 535 + 445 = 980
        // above and 535 - 445 = 90 below at any screen height.
        var bag = root.Node.Child("Bag").Rect(0, 0, 1, 1, 0, -445, -60, -1070, 0.5f, 0.5f).Image("panel_main", raycast: false);
        // The node ListView returns is the one bound as the ListBox; the panel around the list is
        // bound separately as _rect_treasureContent.
        var content = DialogTemplates.ListView(bag.Child("List").Fill(28), "Bag", 16, 16, 14, 14, 14, 16);

        root.Bind("_btn_back", back, "Button");
        root.Bind("_img_icon", icon, "Image");
        root.Bind("_img_quality", quality, "Image");
        root.Bind("_tMesh_level", level, "RichTextLabel");
        root.Bind("_tMesh_Name", name, "RichTextLabel");
        root.Bind("_tMesh_desc", desc, "RichTextLabel");
        root.Bind("_tMesh_value", value, "RichTextLabel");
        root.Bind("_tMesh_simplify_desc", simplify, "RichTextLabel");
        root.Bind("_rect_focus1_off", off1, "RectTransform");
        root.Bind("_rect_focus1_on", on1, "RectTransform");
        root.Bind("_btn_tab_1", tab1, "Button");
        root.Bind("_rect_focus2_off", off2, "RectTransform");
        root.Bind("_rect_focus2_on", on2, "RectTransform");
        root.Bind("_btn_tab_2", tab2, "Button");
        root.Bind("_rect_treasureContent", bag, "RectTransform");
        root.Bind("_listBox_content", content, Ns + "ListBox");
        return root.ToDocument();
    }

    /// <summary>
    /// One cell of the treasure bag. Five cells take 5 * 176 = 880 units before any gaps, so a
    /// larger CellSide can cost the row its fifth cell.
    /// </summary>
    public static string TreasureCell()
    {
        var root = new TemplateRoot(Ns + "TreasureUIItem", CellSide, CellSide);
        // The chosen cell glows behind its frame.
        var focus = root.Node.Child("Focus").Fill(-14).Image("btn_round_pressed", Gold, sliced: false, raycast: false);
        var quality = root.Node.Child("Quality").Fill().Image("quality1", sliced: false, raycast: false, atlas: SoldierAtlas);
        var icon = quality.Child("Icon").At(0.5f, 0.5f, 0, 4, 124, 124).Icon(TreasureAtlas, "101");
        // Added last and filling the cell, so it lies over the pictures, which take no raycasts
        // themselves, and the whole cell answers a tap.
        var self = root.Node.Child("Self").Fill().Tint("#00000001").Button();
        root.Bind("_img_icon", icon, "Image");
        root.Bind("_img_quality", quality, "Image");
        root.Bind("_rect_focus", focus, "RectTransform");
        root.Bind("_btn_self", self, "Button");
        return root.ToDocument();
    }

    /// <summary>A soul counter of the top bar: the soul's icon over the left end of a dark pill.</summary>
    static TemplateNode SoulCounter(TemplateNode parent, string name, string prop, float x)
    {
        // The anchor and pivot are the top right corner, so x is the distance of the pill's right
        // edge from the screen's. At -40 and -340, pills 260 wide leave 40 between them.
        var box = parent.Child(name).At(1, 1, x, -220, 260, 90, 1, 1).Image("panel_dark", raycast: false);
        box.Child("Icon").At(0, 0.5f, -20, 0, 96, 96, 0, 0.5f).Icon(PropAtlas, prop);
        // Returns the number and not the pill, since the number is what the caller binds. Its box
        // is 260 - 90 = 170 wide and centred at 130 + 34 = 164, so it runs from 79 to 249 and
        // clears the icon, which ends at 76.
        return box.Child("Count").Rect(0, 0, 1, 1, 34, 0, -90, 0).Label("0", 46, Light, "MiddleLeft");
    }

    /// <summary>A cost of the bottom panel: the soul's icon and the number it takes.</summary>
    static TemplateNode Cost(TemplateNode parent, string name, string prop, float x)
    {
        // Here x is measured from the panel's centre: boxes 300 wide at -170 and 170 span -320 to
        // -20 and 20 to 320. As in SoulCounter, the number is returned for binding.
        var box = parent.Child(name).At(0.5f, 1, x, -190, 300, 100, 0.5f, 1).Image("panel_dark", raycast: false);
        box.Child("Icon").At(0, 0.5f, 6, 0, 100, 100, 0, 0.5f).Icon(PropAtlas, prop);
        return box.Child("Count").Rect(0, 0, 1, 1, 50, 0, -110, 0).Label("0", 50, White);
    }

    /// <summary>
    /// The path list takes the space between the soul counters and the bottom panel, which keeps a
    /// fixed height. Soul 1 uses prop icon 2 and soul 2 prop icon 3, both in the counters and in
    /// the costs; keep the pairs alike, or a price would show the other soul's icon.
    /// </summary>
    public static string Talent()
    {
        var (root, back) = Screen(Ns + "TalentUIForm", "TalentUIForm.Title");
        var soul2 = SoulCounter(root.Node, "Soul2", "3", -40);
        var soul1 = SoulCounter(root.Node, "Soul1", "2", -340);

        // Margins work as in the treasure bag: 560 - 210 = 350 above, just under the counters that
        // end at 310, and 560 + 210 = 770 below, 50 over the bottom panel, whose top is at 80 +
        // 640 = 720.
        var pathPanel = root.Node.Child("PathPanel").Rect(0, 0, 1, 1, 0, 210, -60, -1120, 0.5f, 0.5f).Image("panel_inner", "#FFFFFFB0", raycast: false);
        var path = DialogTemplates.ListView(pathPanel.Child("Path").Fill(10), "Vertical", 40, 40, 0, 0, 0, 0);

        // The outer rect holds the place and size and the button fills it; both are bound, so
        // moving or hiding the rect takes the button along. Its lower edge at 770 matches that of
        // the path panel, so it sits over the list's lower right corner, and it must be added
        // after the panel.
        var locateRect = root.Node.Child("Locate").At(1, 0, -50, 770, 200, 200, 1, 0);
        var locate = locateRect.Child("Button").Fill().Image("btn_round", sliced: false).Button();
        locate.Child("Arrow").At(0.5f, 0.5f, 0, 18, 90, 90).Icon(TemplateNode.Atlas, "arrow_down");
        locate.Child("Label").Rect(0, 0, 1, 0, 0, 8, 40, 60, 0.5f, 0).Label("TalentUIForm.Locate", 34, Light);

        var bottom = root.Node.Child("Bottom").Rect(0, 0, 1, 0, 0, 80, -60, 640, 0.5f, 0).Image("panel_main", raycast: false);
        var desc = bottom.Child("Desc").At(0.5f, 1, 0, -50, 900, 120, 0.5f, 1).Label("", 50, Ink);
        bottom.Child("CostCaption").At(0.5f, 1, 0, -170, 900, 10, 0.5f, 1).Image("divider", raycast: false);
        var cost1 = Cost(bottom, "Cost1", "2", -170);
        var cost2 = Cost(bottom, "Cost2", "3", 170);
        // The button and its label are bound separately, so the screen can change the caption
        // without touching the button.
        var buy = bottom.Child("Study").At(0.5f, 0, 0, 60, 520, 170, 0.5f, 0).Image("btn_green").Button();
        var buyLabel = buy.Child("Label").Rect(0, 0, 1, 1, 0, 8, -30, 0).Label("TalentUIForm.Study", 64, Light);

        root.Bind("_btn_back", back, "Button");
        root.Bind("_tMesh_soul1", soul1, "RichTextLabel");
        root.Bind("_tMesh_soul2", soul2, "RichTextLabel");
        root.Bind("_listBox_content", path, Ns + "ListBox");
        root.Bind("_tMesh_soul1_cost", cost1, "RichTextLabel");
        root.Bind("_tMesh_soul2_cost", cost2, "RichTextLabel");
        root.Bind("_tMesh_buy", buyLabel, "RichTextLabel");
        root.Bind("_btn_buy", buy, "Button");
        root.Bind("_tMesh_desc", desc, "RichTextLabel");
        root.Bind("_btn_locate", locate, "Button");
        root.Bind("_rect_locate", locateRect, "RectTransform");
        return root.ToDocument();
    }

    /// <summary>
    /// One stop on the talent path. The lines and the glow are added before the node picture, so
    /// they pass behind it and the path seems to run from node to node.
    /// </summary>
    public static string TalentNode()
    {
        var root = new TemplateRoot(Ns + "TalentNodeUIItem", NodeWidth, NodeHeight);
        // The path runs down the screen: line 1 leads on to the next node below, line 2 back to the one above.
        var line1 = root.Node.Child("LineNext").Rect(0.5f, 0, 0.5f, 0.5f, 0, 0, 26, 0).Image("progress_fill_gold", raycast: false);
        // Both anchors are at 0.5 across, so the width is the plain 26, while the height follows
        // the anchors from the middle to the top edge. LineNext does the same from the bottom edge
        // to the middle.
        var line2 = root.Node.Child("LinePrevious").Rect(0.5f, 0.5f, 0.5f, 1, 0, 0, 26, 0).Image("progress_fill_gold", raycast: false);
        // At 230 units behind a 200-unit node, the glow shows as a rim 15 wide.
        var effect = root.Node.Child("Effect").At(0.5f, 0.5f, 0, 0, 230, 230).Image("btn_round_pressed", "#FFE7A060", sliced: false, raycast: false);
        var node = root.Node.Child("Node").At(0.5f, 0.5f, 0, 0, 200, 200).Image("node_on", sliced: false, raycast: false, atlas: TalentAtlas);
        var icon = node.Child("Icon").At(0.5f, 0.5f, 0, 4, 120, 120);
        var sprites = new JsonArray();
        // The sprite's place in the list equals the number in its name, talent0 to talent5, so the
        // atlas needs all six names and the order must hold.
        for (int i = 0; i < 6; i++) sprites.Add(TemplateNode.SpriteRef("talent" + i, TalentAtlas));
        // The first sprite is used twice, and a JsonNode can have only one parent: sprites[0]
        // already belongs to the array, so adding it elsewhere without DeepClone would throw. The
        // colour list is shorter than the sprite list: entry 0 is plain white and entry 1 the
        // locked tint.
        icon.Add(Ns + "ImageArray", ("_sprite", sprites[0]!.DeepClone()), ("_type", "Simple"), ("_color", White), ("_preserveAspect", true),
            ("RaycastTarget", false), ("_sprites", sprites), ("_colors", new JsonArray(White, LockedTint)));
        // The check and the lock are children of the node picture, so they are drawn over the icon
        // and follow the node if it is moved or scaled.
        var on = node.Child("Studied").At(1, 0, -6, 6, 80, 80).Icon(CommonAtlas, "check");
        var locked = node.Child("Lock").At(0.5f, 0.5f, 0, 0, 100, 100).Icon(SoldierAtlas, "lock");
        // Centred at -170 and 100 wide, the arrow ends at -120, 20 short of the node's left edge
        // at -100.
        var choose = root.Node.Child("Chosen").At(0.5f, 0.5f, -170, 0, 100, 100).Icon(TemplateNode.Atlas, "arrow_right");
        // The touch area is 220 square around the node, not the full 640-unit width, so a tap on
        // the empty space beside the path does not hit the button.
        var clicked = root.Node.Child("Clicked").At(0.5f, 0.5f, 0, 0, 220, 220).Tint("#00000001").Button();
        root.Bind("_rect_line1", line1, "RectTransform");
        root.Bind("_rect_line2", line2, "RectTransform");
        root.Bind("_rect_effect1", effect, "RectTransform");
        root.Bind("_imgArray", icon, Ns + "ImageArray");
        root.Bind("_rect_on", on, "RectTransform");
        root.Bind("_rect_lock", locked, "RectTransform");
        root.Bind("_rect_choose", choose, "RectTransform");
        root.Bind("_btn_clicked", clicked, "Button");
        return root.ToDocument();
    }

    /// <summary>A stat row: caption, a full bar in the stat's colour, and the base value over the value with bonuses.</summary>
    static (TemplateNode Caption, TemplateNode Bar, TemplateNode Value) StatRow(TemplateNode parent, string name, float y, string caption, string fill)
    {
        // Within the 900 units the caption takes 0 to 160, the bar 170 to 650 and the value 680 to
        // 900. y is negative, as it counts down from the panel's top.
        var row = parent.Child(name).At(0, 1, 40, y, 900, 100, 0, 1);
        var label = row.Child("Caption").At(0, 0.5f, 0, 0, 160, 90, 0, 0.5f).Label(caption, 40, Ink, "MiddleLeft");
        var bar = row.Child("Bar").At(0, 0.5f, 170, 0, 480, 40, 0, 0.5f).Image("progress_bg", raycast: false);
        // The fill has no width of its own, as both horizontal anchors are 0; the slider stretches
        // it to match its value through FillRect. The fill node has to exist before the slider is
        // added, because Ref takes it.
        var fillNode = bar.Child("FillArea").Fill(4).Child("Fill").Rect(0, 0, 0, 1, 0, 0, 0, 0, 0, 0.5f).Image(fill, raycast: false);
        bar.Add("Slider", ("_minValue", 0), ("_maxValue", 1), ("_value", 1), ("_interactable", false),
            ("FillRect", TemplateNode.Ref(fillNode, TemplateNode.Ui + "RectTransform")));
        var value = row.Child("Value").At(1, 0.5f, 0, 0, 220, 100, 1, 0.5f).Label("", 38, Ink, "MiddleRight");
        return (label, bar, value);
    }

    /// <summary>
    /// Stacks the parts down from the top with 15 units between them: tabs 205 to 335, stage 350 to
    /// 950, info 965 to 1435, cards 1450 to 1680. Deploy alone hangs from the bottom edge, its top
    /// at 238; on a screen 1920 high that is 1682 from the top, just 2 under the cards, so there is
    /// no room to grow either.
    /// </summary>
    public static string Soldier()
    {
        var (root, back) = Screen(Ns + "SoldierUIForm", "SoldierUIForm.Title");
        var tabs = root.Node.Child("Tabs").At(0.5f, 1, 0, -205, 1000, 130, 0.5f, 1)
            .Add("HorizontalLayoutGroup", ("Spacing", 10), ("ChildAlignment", "MiddleCenter"));

        // The stage: the hero stands on it, and a drag across it turns the hero.
        var stage = root.Node.Child("Stage").At(0.5f, 1, 0, -350, 1000, 600, 0.5f, 1).Image("panel_inner", "#FFFFFF90");
        // Added before the model, so the hero is drawn in front of the pedestal.
        stage.Child("Pedestal").At(0.5f, 0, 0, 40, 520, 120, 0.5f, 0).Image("btn_round_pressed", "#5A3A2270", sliced: false, raycast: false);
        // the model camera's picture of the chosen hero, standing on the pedestal; drags pass through to the stage
        var model = stage.Child("Model").At(0.5f, 0, 0, 0, 600, 600, 0.5f, 0).Add("RawImage", ("RaycastTarget", false));
        // Added after the model and taking raycasts, so a tap on the lock reaches this button and
        // not the stage behind it.
        var lockButton = stage.Child("Lock").At(1, 1, -30, -30, 130, 130, 1, 1).Image("btn_round", sliced: false).Button();
        lockButton.Child("Icon").At(0.5f, 0.5f, 0, 2, 90, 90).Icon(SoldierAtlas, "lock");
        var unlock = stage.Child("Unlock").Rect(0, 0, 1, 0, 0, 20, -60, 150, 0.5f, 0).Label("", 38, "#B5301EFF", "LowerCenter");

        var info = root.Node.Child("Info").At(0.5f, 1, 0, -965, 1000, 470, 0.5f, 1).Image("panel_main", raycast: false);
        // The top line is filled from both ends: the icon takes 36 to 126, the name 140 to 560,
        // the profession 570 to 770, and the level, placed from the right edge, 804 to 964.
        var professionIcon = info.Child("ProfessionIcon").At(0, 1, 36, -30, 90, 90, 0, 1).Icon(CommonAtlas, "hero");
        var name = info.Child("Name").At(0, 1, 140, -30, 420, 90, 0, 1).Label("", 56, Ink, "MiddleLeft");
        var profession = info.Child("Profession").At(0, 1, 570, -40, 200, 70, 0, 1).Image("panel_dark", raycast: false)
            .Child("Label").Fill().Label("", 38, Light);
        var lv = info.Child("Level").At(1, 1, -36, -40, 160, 70, 1, 1).Image("panel_dark", raycast: false)
            .Child("Label").Fill().Label("", 38, Gold);
        var desc = info.Child("Desc").At(0, 1, 40, -130, 920, 90, 0, 1).Label("", 34, "#7A5A3AFF", "UpperLeft");
        // Each row is 100 high, so the second starts where the first ends, at 320, and the pair
        // ends at 420 of the panel's 470.
        var (hpCaption, hpBar, hpValue) = StatRow(info, "Hp", -220, "SoldierUIForm.Hp", "progress_fill_green");
        var (atkCaption, atkBar, atkValue) = StatRow(info, "Atk", -320, "SoldierUIForm.Atk", "progress_fill_red");
        var count = info.Child("HeroCount").At(1, 0, -36, 20, 200, 10, 1, 0).Label("", 30, Ink, "MiddleRight");
        // Written inactive but still bound below, so the screen's field has a button to refer to.
        var select = info.Child("Select").At(1, 0, -36, 20, 10, 10, 1, 0).Tint("#00000001").Button().Inactive();
        // The row is written empty, and the layout group lines up what is put into it. Its height
        // of 96 equals the side of a SkillIcon.
        var skills = info.Child("Skills").At(1, 1, -36, -130, 400, 96, 1, 1)
            .Add("HorizontalLayoutGroup", ("Spacing", 10), ("ChildAlignment", "MiddleRight"));

        var cards = root.Node.Child("Cards").At(0.5f, 1, 0, -1450, 1000, 230, 0.5f, 1).Image("panel_dark", raycast: false);
        var list = DialogTemplates.ListView(cards.Child("List").Fill(8), "Horizontal", 0, 0, 10, 10, 16, 0);

        var deploy = root.Node.Child("Deploy").At(0.5f, 0, 0, 88, 560, 150, 0.5f, 0).Image("agree", atlas: SoldierAtlas).Button();
        var deployLabel = deploy.Child("Label").Rect(0, 0, 1, 1, 0, 8, -30, 0).Label("SoldierUIForm.Deploy", 62, "#045A39FF");

        // The stage is the drag area, so it keeps its raycasts while the pedestal and model give
        // theirs up.
        root.Bind("_rect_rot", stage, "RectTransform");
        root.Bind("_btn_back", back, "Button");
        root.Bind("_rect_professional_content", tabs, "RectTransform");
        root.Bind("_img_professional_icon", professionIcon, "Image");
        root.Bind("_tMesh_name", name, "RichTextLabel");
        root.Bind("_tMesh_professional", profession, "RichTextLabel");
        root.Bind("_tMesh_desc", desc, "RichTextLabel");
        root.Bind("_tMesh_lv", lv, "RichTextLabel");
        root.Bind("_slider_hp", hpBar, "Slider");
        root.Bind("_tMesh_hp_value", hpValue, "RichTextLabel");
        root.Bind("_tMesh_hp", hpCaption, "RichTextLabel");
        root.Bind("_slider_atk", atkBar, "Slider");
        root.Bind("_tMesh_atk_value", atkValue, "RichTextLabel");
        root.Bind("_tMesh_atk", atkCaption, "RichTextLabel");
        root.Bind("_rect_info", info, "RectTransform");
        root.Bind("_tMesh_currentHeroNumber", count, "RichTextLabel");
        root.Bind("_btn_select", select, "Button");
        root.Bind("_rect_solider_content", cards, "RectTransform");
        root.Bind("_listBox", list, Ns + "ListBox");
        root.Bind("_rect_skill_content", skills, "RectTransform");
        root.Bind("_tMesh_deploy", deployLabel, "RichTextLabel");
        root.Bind("_btn_deploy", deploy, "Button");
        root.Bind("_tMesh_unlock", unlock, "RichTextLabel");
        root.Bind("_btn_lock", lockButton, "Button");
        // The model's RawImage is written without a texture; through this binding the screen can
        // give it the hero's picture.
        root.Bind("_rawImg_model", model, "RawImage");
        return root.ToDocument();
    }

    /// <summary>
    /// One profession tab of the soldier screen. Four of them with gaps of 10 take 4 * 240 + 3 * 10
    /// = 990 of the 1000-unit tab row.
    /// </summary>
    public static string ProfessionTab()
    {
        var root = new TemplateRoot(Ns + "SoldierProfessionalBtnUIItem", 240, 120);
        var button = root.Node.Child("Button").Fill().Image("tab_off", raycast: true).Button();
        // Covers the plain look when shown, and takes no raycasts so taps still reach the button
        // below. The icon and name come after it, or the chosen look would hide them.
        var selected = root.Node.Child("Selected").Fill().Image("tab_on", "#E0603EFF", raycast: false);
        var icon = root.Node.Child("Icon").At(0, 0.5f, 14, 0, 84, 84, 0, 0.5f).Icon(ProfessionAtlas, "8");
        // the longest class name (Spanish "Espadachín") fits on one line beside the icon
        var label = root.Node.Child("Name").Rect(0, 0, 1, 1, 46, 0, -96, 0).Label("", 30, Light);
        root.Bind("_rect_select", selected, "RectTransform");
        root.Bind("_img_professional_icon", icon, "Image");
        root.Bind("_tMesh_professional_name", label, "RichTextLabel");
        root.Bind("_btn_select", button, "Button");
        return root.ToDocument();
    }

    /// <summary>
    /// One hero of the card list. Its 200 units fit the 214 that Fill(8) leaves of the 230-unit
    /// cards panel.
    /// </summary>
    public static string HeroCard()
    {
        var root = new TemplateRoot(Ns + "SoldierHeroUIItem", 200, 200);
        // The negative inset makes the glow reach 12 units past the card on each side, 224 in all;
        // being the first child, it shows only as a rim around the quality frame.
        var focus = root.Node.Child("Focus").Fill(-12).Image("btn_round_pressed", Gold, sliced: false, raycast: false);
        var quality = root.Node.Child("Quality").Fill().Image("quality1", sliced: false, raycast: false, atlas: SoldierAtlas);
        var icon = quality.Child("Portrait").At(0.5f, 0.5f, 0, 6, 150, 150).Icon(PortraitAtlas, "1001");
        // The lock and the deployed mark are both written active and bound, so the screen has to
        // hide whichever does not apply to the hero.
        var locked = root.Node.Child("Lock").At(0.5f, 0.5f, 0, 0, 110, 110).Icon(SoldierAtlas, "lock");
        var deployed = root.Node.Child("Deployed").At(1, 0, -8, 8, 70, 70, 1, 0).Icon(SoldierAtlas, "deployed");
        // Last child and nearly transparent, so the whole card takes the tap, even where the lock
        // or the deployed mark lies.
        var choose = root.Node.Child("Choose").Fill().Tint("#00000001").Button();
        root.Bind("_img_hero_quality", quality, "Image");
        root.Bind("_img_hero_icon", icon, "Image");
        root.Bind("_rect_lock", locked, "RectTransform");
        root.Bind("_rectDeploy", deployed, "RectTransform");
        root.Bind("_btn_choose", choose, "Button");
        root.Bind("_rect_focus", focus, "RectTransform");
        return root.ToDocument();
    }

    /// <summary>
    /// One skill of the chosen hero. Unlike the cards, it has no separate touch layer: the picture
    /// takes the raycasts and carries the button on the same node.
    /// </summary>
    public static string SkillIcon()
    {
        var root = new TemplateRoot(Ns + "SoldierSkillUIItem", 96, 96);
        var icon = root.Node.Child("Icon").Fill();
        // The sprite list is written empty, so the template brings only the one in _sprite. The
        // second colour is white at alpha 0x55, 85 of 255 or a third, for a faded look. The
        // ImageArray is added before the Button's arguments are evaluated, so it is already on the
        // node when Ref points the button's target graphic at it.
        icon.Add(Ns + "ImageArray", ("_sprite", TemplateNode.SpriteRef("101", TreasureAtlas)), ("_type", "Simple"), ("_color", White),
            ("_preserveAspect", true), ("RaycastTarget", true), ("_sprites", new JsonArray()), ("_colors", new JsonArray(White, "#FFFFFF55")))
            .Add("Button", ("TargetGraphic", TemplateNode.Ref(icon, Ns + "ImageArray")));
        root.Bind("_btn_icon", icon, "Button");
        return root.ToDocument();
    }
}
