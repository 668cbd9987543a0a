using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The UI sandbox: buttons for every standard pop-up, a long list and a carousel.</summary>
public static class SandboxTemplates
{
    const string Ns = "Native.UI.";
    public const string PropAtlas = "Assets/AssetBundleRes/Main/Sprites/PropIcon/PropIcon.spriteatlas";

    /// <summary>
    /// Field becomes the binding name, while Text serves as both the node's name and its caption in
    /// Form, so rewording a caption also renames the node. The order of entries decides the grid
    /// position.
    /// </summary>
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
        // The bands hang from the top edge 30 units apart: the header covers 30 to 180, the
        // buttons 210 to 510 and the list frame 540 to 1480. The carousel hangs from the bottom
        // edge instead, so a taller screen widens only the gap between the list and the carousel.
        var header = root.Node.Child("Header").Rect(0, 1, 1, 1, 0, -30, -60, 150, 0.5f, 1).Image("panel_dark", raycast: false);
        header.Child("Title").Fill().Label("UI Sandbox", 64, "#FFC94AFF");
        var badges = header.Child("Badges").At(1, 0.5f, -120, 0, 200, 100).Image("btn_red").Button();
        badges.Child("Label").Rect(0, 0, 1, 1, 0, 6, -16, 0).Label("RedDotSandboxUIForm.Title", 36, Light);

        var grid = root.Node.Child("Buttons").Rect(0, 1, 1, 1, 0, -210, -60, 300, 0.5f, 1).Image("panel_main", raycast: false);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (field, sprite, text) = Buttons[i];
            // Four columns, filled row by row; i / 4 must stay an integer division. Entry 5 gives
            // column 1 and row 1, so x = -120 and y = 80. Eight entries fill both rows, and a
            // ninth would get y = -60, below the panel's bottom edge.
            float x = -360 + (i % 4) * 240, y = 220 - (i / 4) * 140;
            var button = grid.Child(text).At(0.5f, 0, x, y, 220, 110).Image(sprite).Button();
            button.Child("Label").Rect(0, 0, 1, 1, 0, 6, -16, 0).Label(text, 36, Light);
            root.Bind(field, button, "Button");
        }

        var listFrame = root.Node.Child("ListFrame").Rect(0, 1, 1, 1, 0, -540, -60, 940, 0.5f, 1).Image("panel_main", raycast: false);
        var list = DialogTemplates.ListView(listFrame.Child("List").Fill(30), "Vertical", 10, 10, 0, 0, 0, 12);
        var carouselFrame = root.Node.Child("CarouselFrame").Rect(0, 0, 1, 0, 0, 40, -60, 400, 0.5f, 0).Image("panel_dark", raycast: false);
        var carousel = DialogTemplates.ListView(carouselFrame.Child("Carousel").Fill(20), "Horizontal", 0, 0, 350, 350, 30, 0);
        // Added after the carousel so that it draws on top, with raycast off so that drags
        // beginning on the arrow still reach the list.
        carouselFrame.Child("Marker").At(0.5f, 1, 0, -4, 60, 40).Image("arrow_down", sliced: false, raycast: false);
        root.Bind("_btn_badges", badges, "Button");
        root.Bind("_listBox_list", list, Ns + "ListBox");
        root.Bind("_listBox_carousel", carousel, Ns + "ListBox");
        return root.ToDocument();
    }

    public static string Row()
    {
        var root = new TemplateRoot(Ns + "SandboxRowUIItem", 880, 110);
        root.Node.Image("panel_inner", raycast: false);
        var icon = root.Node.Child("Icon").At(0, 0.5f, 70, 0, 84, 84).Icon(PropAtlas, "1");
        // Stretched to the row less 220, the label is 660 wide; shifted 40 right of centre it
        // starts at 150, clear of the icon that ends at 112. Its text is empty here and is reached
        // through the binding.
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

    const string CommonIcon = "Assets/AssetBundleRes/Main/Sprites/CommonIcon/CommonIcon.spriteatlas";
    const string ProfessionIcon = "Assets/AssetBundleRes/Main/Sprites/ProfessionalIcon/ProfessionalIcon.spriteatlas";
    const string TreasureIcon = "Assets/AssetBundleRes/Main/Sprites/TreasureUIForm/TreasureUIForm.spriteatlas";
    const string SoldierAtlas = "Assets/AssetBundleRes/Main/Sprites/SoldierUIForm/SoldierUIForm.spriteatlas";

    /// <summary>
    /// The badge workbench: menu buttons and tabs show kind totals, cells show single keys (named "kind:second id").
    /// One cell sits in a canvas that sorts itself, as a tutorial's spotlight would.
    /// </summary>
    public static string RedDot()
    {
        // Same construction as Form, with bands at 30 to 180, 210 to 550, 580 to 900 and 930 to
        // 1650 below the top edge.
        var root = new TemplateRoot(Ns + "RedDotSandboxUIForm");
        root.Node.Child("Background").Fill().Tint("#1B2440FF");
        var header = root.Node.Child("Header").Rect(0, 1, 1, 1, 0, -30, -60, 150, 0.5f, 1).Image("panel_dark", raycast: false);
        header.Child("Title").Fill().Label("RedDotSandboxUIForm.Title", 64, "#FFC94AFF");
        var close = header.Child("Close").At(1, 0.5f, -80, 0, 104, 104).Image("btn_close", sliced: false).Button();

        var menu = root.Node.Child("Menu").Rect(0, 1, 1, 1, 0, -210, -60, 340, 0.5f, 1).Image("panel_main", raycast: false);
        (string Field, string Icon, string Text)[] menuButtons =
            [("_btn_treasure", "treasure", "RedDotSandboxUIForm.Treasures"), ("_btn_soldier", "hero", "RedDotSandboxUIForm.Heroes"), ("_btn_gift", "gift", "RedDotSandboxUIForm.Gifts")];
        for (int i = 0; i < menuButtons.Length; i++)
        {
            var (field, icon, text) = menuButtons[i];
            // The range drops the five characters of "_btn_", so "_btn_treasure" makes a node
            // named "treasure". A field without that prefix would lose part of its real name.
            var b = menu.Child(field[5..]).At(0.5f, 0.5f, -300 + 300 * i, 0, 240, 240).Image("btn_blue").Button();
            b.Child("Icon").At(0.5f, 0.5f, 0, 22, 130, 130).Icon(CommonIcon, icon);
            b.Child("Label").At(0.5f, 0, 0, 40, 220, 50).Label(text, 36, Light);
            root.Bind(field, b, "Button");
        }

        var tabs = root.Node.Child("Tabs").Rect(0, 1, 1, 1, 0, -580, -60, 320, 0.5f, 1).Image("panel_main", raycast: false);
        (string Field, string Text, string? Icon)[] tabButtons =
        [
            ("_btn_tabSkill", "RedDotSandboxUIForm.Skill", null), ("_btn_tabBuff", "RedDotSandboxUIForm.Buff", null),
            ("_btn_tabArcher", "Archer", "1"), ("_btn_tabBerserker", "Berserker", "2"), ("_btn_tabCaster", "Caster", "4"), ("_btn_tabSaber", "Saber", "8"),
        ];
        for (int i = 0; i < tabButtons.Length; i++)
        {
            var (field, text, icon) = tabButtons[i];
            // The first two tabs form the upper row at x = -150 and 150; the other four form the
            // lower row, counted from i - 2, at -375, -125, 125 and 375. Widths of 280 and 230
            // leave a gap of 20 in both rows. Reordering the table therefore changes a tab's row,
            // width and colour.
            float x = i < 2 ? -150 + 300 * i : -375 + 250 * (i - 2), y = i < 2 ? 75 : -70;
            var b = tabs.Child(field[5..]).At(0.5f, 0.5f, x, y, i < 2 ? 280 : 230, 110).Image(i == 0 ? "btn_purple" : i == 1 ? "btn_mint" : "btn_brown").Button();
            if (icon != null) b.Child("Icon").At(0, 0.5f, 46, 4, 64, 64).Icon(ProfessionIcon, icon);
            // A tab with an icon gets a narrower caption pushed 30 to the right to make room for
            // it; the others centre theirs over nearly the full width.
            b.Child("Label").Rect(0, 0, 1, 1, icon != null ? 30 : 0, 6, icon != null ? -76 : -16, 0).Label(text, 34, Light);
            root.Bind(field, b, "Button");
        }

        var cells = root.Node.Child("Cells").Rect(0, 1, 1, 1, 0, -930, -60, 720, 0.5f, 1).Image("panel_main", raycast: false);
        (string Name, string Atlas, string Icon, int Quality)[] cellData =
        [
            ("Treasure_Buff:101", TreasureIcon, "101", 2), ("Treasure_Buff:105", TreasureIcon, "105", 3), ("Treasure_Buff:106", TreasureIcon, "106", 5),
            ("Treasure_Skill:1001", TreasureIcon, "1001", 3),
            ("Soldier_Archer:1001", ProfessionIcon, "1", 2), ("Soldier_Berserker:1002", ProfessionIcon, "2", 3),
            ("Soldier_Caster:1003", ProfessionIcon, "4", 4), ("Soldier_Saber:1004", ProfessionIcon, "8", 5),
        ];
        for (int i = 0; i < cellData.Length; i++)
        {
            var (name, atlas, icon, quality) = cellData[i];
            var parent = cells;
            // Columns are 240 apart and rows 270 apart: entry 6 lands in column 2 of the second
            // row, at x = 120 and y = -100.
            float x = -360 + 240 * (i % 4), y = 170 - 270 * (i / 4);
            // The match is on the exact name, so renaming this entry in cellData without changing
            // it here would quietly drop the spotlight canvas.
            if (name == "Treasure_Skill:1001")
            {
                // The canvas takes over the grid position, and the cell is then centred inside it,
                // which keeps it in line with its neighbours. A nested canvas needs its own
                // GraphicRaycaster for its button to receive touches. The cell is now a grandchild
                // of Cells, so a search through direct children alone would miss it.
                parent = cells.Child("Spotlight").At(0.5f, 0.5f, x, y, 210, 210).Add("Canvas", ("_overrideSorting", true), ("_sortingOrder", 45))
                    .Add("GraphicRaycaster");
                (x, y) = (0, 0);
            }
            var cell = parent.Child(name).At(0.5f, 0.5f, x, y, 200, 200).Image("quality" + quality, sliced: false, atlas: SoldierAtlas).Button();
            cell.Child("Icon").At(0.5f, 0.5f, 0, 0, 140, 140).Icon(atlas, icon);
        }
        cells.Child("Hint").At(0.5f, 0, 0, 60, 940, 50).Label("RedDotSandboxUIForm.Hint", 32, "#8A6A4AFF");
        root.Bind("_btn_close", close, "Button");
        // Cells have no bindings of their own; code holding this container has to tell them apart
        // by node name.
        root.Bind("_rect_cells", cells, "RectTransform");
        return root.ToDocument();
    }
}
