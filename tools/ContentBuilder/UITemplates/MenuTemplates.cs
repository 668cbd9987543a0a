using System.Text.Json.Nodes;
using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>
/// The hub between battles: the main menu with its wave cards, the settings and language dialogs, and the weekly
/// reward screen with its day item.
/// </summary>
public static class MenuTemplates
{
    const string Ns = "Native.UI.";
    const string CommonAtlas = "Assets/AssetBundleRes/Main/Sprites/CommonIcon/CommonIcon.spriteatlas";
    const string PropAtlas = "Assets/AssetBundleRes/Main/Sprites/PropIcon/PropIcon.spriteatlas";
    const string SettingAtlas = "Assets/AssetBundleRes/Main/Sprites/SettingUIForm/SettingUIForm.spriteatlas";
    /// <summary>
    /// The number put in for {0} counts from 1, as it does for the card pictures. These are single
    /// picture files, so they are referenced by path and not through an atlas.
    /// </summary>
    const string SceneryPattern = "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing{0}.png";
    const string CastlePicture = "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/castle.png";
    const string CardPattern = "Assets/AssetBundleRes/Main/Sprites/MainMenuLevel/level{0}.png";
    const string Gold = "#FFC94AFF";
    const string White = "#FFFFFFFF";
    /// <summary>
    /// The second colour in the arrays of the wave card and the battle button, so index 1 gives the
    /// darkened look and index 0 the plain one.
    /// </summary>
    const string Locked = "#77726CFF";
    // The language picker opens over the settings dialog in the same frame, so neither shows behind the other.
    const float DialogWidth = 900, DialogHeight = 980;

    /// <summary>
    /// Width of one wave card's slot; the carousel's view is this plus 206 on each side, so a card glides to its
    /// middle, and the neighbours peek in at the edges of the screen.
    /// </summary>
    public const float CardWidth = 540;
    /// <summary>
    /// The carousel's view is 20 taller than a card, and its middle lies at -570 - 620 / 2 = -880
    /// from the top of the screen. The arrows use the same sum, so they stay level with the cards
    /// when this changes.
    /// </summary>
    public const float CardHeight = 620;
    /// <summary>
    /// Narrower than the slot: the frame is 400 in a slot of 540, which leaves 70 free on each side
    /// and so 140 between the frames of neighbouring cards.
    /// </summary>
    const float CardPictureWidth = 400;

    /// <summary>The number of waves in the wave table: every card holds one picture per wave.</summary>
    public static int WaveCount(string mainRoot) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(mainRoot, "Config", "waveconfig_tbwaveconfig.json")))!.AsArray().Count;

    /// <summary>An image that picks one of its sprites and one of its colours by index.</summary>
    internal static TemplateNode ImageArray(TemplateNode node, string atlas, IReadOnlyList<string> sprites, string[] colors, bool sliced = false)
    {
        // An empty atlas means that the sprite names are asset paths of their own, as for the wave
        // cards; otherwise each name is looked up in the atlas. Sprites and colours are separate
        // lists and may differ in length, but each needs at least one entry, because the first of
        // each is the starting look.
        var spriteList = new JsonArray();
        foreach (var s in sprites) spriteList.Add(atlas.Length == 0 ? new JsonObject { ["$asset"] = s } : TemplateNode.SpriteRef(s, atlas));
        var colorList = new JsonArray();
        foreach (var c in colors) colorList.Add(c);
        // The first sprite is cloned because a JSON node can have only one parent and this one
        // already sits in the list. The sliced flag also decides two other things: a sliced
        // picture catches taps and may stretch freely, as a button needs, while a simple one
        // ignores taps and keeps its proportions.
        return node.Add(Ns + "ImageArray", ("_sprite", spriteList[0]!.DeepClone()), ("_type", sliced ? "Sliced" : "Simple"),
            ("_color", colors[0]), ("_preserveAspect", !sliced), ("RaycastTarget", sliced), ("_sprites", spriteList), ("_colors", colorList));
    }

    static TemplateNode Icon(TemplateNode parent, string name, string atlas, string sprite, float x, float y, float side, float ax = 0.5f, float ay = 0.5f) =>
        parent.Child(name).At(ax, ay, x, y, side, side).Icon(atlas, sprite);

    /// <summary>A round icon button with its caption under the icon, for the menu's bottom bar.</summary>
    static TemplateNode NavButton(TemplateNode bar, string name, string icon, float x, string caption)
    {
        // Buttons are 200 wide and MainMenu sets them 210 apart, from -420 to 420, so there are 10
        // between them and the five take up 1040. A sixth would need a new spacing.
        var button = bar.Child(name).At(0.5f, 0.5f, x, 0, 200, 220).Image("btn_brown").Button();
        Icon(button, "Icon", CommonAtlas, icon, 0, 28, 120);
        button.Child("Label").Rect(0, 0, 1, 0, 0, 22, -12, 60, 0.5f, 0).Label(caption, 38, Light);
        return button;
    }

    /// <summary>A counter in the top bar: the prop's icon over the left end of a dark pill.</summary>
    internal static TemplateNode Counter(TemplateNode bar, string name, string propIcon, float x)
    {
        var box = bar.Child(name).At(0, 0.5f, x, 0, 300, 96, 0, 0.5f).Image("panel_dark", raycast: false);
        Icon(box, "Icon", PropAtlas, propIcon, -10, 0, 110, 0, 0.5f);
        // The text node is returned, not the pill, because the caller binds the number for running
        // code to update.
        return box.Child("Count").Rect(0, 0, 1, 1, 40, 0, -110, 0).Label("0", 48, Light, "MiddleLeft");
    }

    public static string MainMenu()
    {
        // Children are drawn in the order they are added, so the order of the blocks below
        // matters: the background comes first, the castle after the carousel so that it covers the
        // cards, and the arrows after the castle so that it can't hide them.
        var root = new TemplateRoot(Ns + "MainMenuUIForm");
        // The first wave's scenery, the same picture and castle the battle is fought in front of.
        root.Node.Child("Background").Fill().Add("RawImage", ("_texture", new JsonObject { ["$asset"] = string.Format(SceneryPattern, 1) }), ("RaycastTarget", true));

        var top = root.Node.Child("Top").Rect(0, 1, 1, 1, 0, -24, -48, 120, 0.5f, 1);
        var coin = Counter(top, "Coin", "1", 40);
        var ad = Counter(top, "Ad", "4", 380);
        var setting = top.Child("Setting").At(1, 0.5f, -8, 0, 120, 120, 1, 0.5f).Image("btn_round", sliced: false).Button();
        Icon(setting, "Icon", CommonAtlas, "settings", 0, 4, 84);
        // The developer console's door: the template keeps it shut, the menu opens it only for developers.
        var console = top.Child("Console").At(1, 0.5f, -140, 0, 120, 120, 1, 0.5f).Image("btn_round", sliced: false).Button().Inactive();
        Icon(console, "Icon", CommonAtlas, "info", 0, 4, 80);

        StartupTemplates.Title(root.Node, -200);

        // Starts switched off and is only 1 high, with no picture; it is here to fill the
        // _rect_level slot.
        var levelPanel = root.Node.Child("LevelPanel").At(0.5f, 1, 0, -450, 960, 1, 0.5f, 1).Inactive();
        var levelName = root.Node.Child("LevelName").At(0.5f, 1, 0, -440, 760, 110, 0.5f, 1).Image("panel_dark", raycast: false)
            .Child("Label").Fill(8).Label("", 58, Gold);

        // The view's pivot is its middle: the card nearest it is the selected one, and distances to it scale the cards.
        var view = root.Node.Child("Carousel").At(0.5f, 1, 0, -570 - CardHeight / 2, CardWidth + 412, CardHeight + 20);
        // Room of the same 206 before the first card and after the last, so either end card can come to the middle.
        var carousel = DialogTemplates.ListView(view, "Horizontal", 0, 0, 206, 206, 0, 0);
        // The castle of the background, laid again at the very same place in front of the cards: the wave's road runs
        // down to the gate of the castle the battle is fought from. It starts switched off so that it takes no number
        // among the tutorial's targets; the menu switches it on.
        root.Node.Child("Castle").Rect(0, 1, 0, 1, Art.SceneryStep.CastleLeft, -Art.SceneryStep.CastleTop,
                Art.SceneryStep.CastleWidth, Art.SceneryStep.CastleHeight, 0, 1)
            .Add("RawImage", ("_texture", new JsonObject { ["$asset"] = CastlePicture }), ("RaycastTarget", false)).Inactive();
        var left = root.Node.Child("Left").At(0, 1, 30, -570 - CardHeight / 2, 130, 150, 0, 0.5f).Image("btn_round", sliced: false).Button();
        Icon(left, "Arrow", TemplateNode.Atlas, "arrow_left", -4, 0, 80);
        var right = root.Node.Child("Right").At(1, 1, -30, -570 - CardHeight / 2, 130, 150, 1, 0.5f).Image("btn_round", sliced: false).Button();
        Icon(right, "Arrow", TemplateNode.Atlas, "arrow_right", 4, 0, 80);

        // The lower part of the menu is stacked from the bottom edge: the bar from 0 to 320, the
        // idle strip from 380 to 530 and this button from 560 to 780.
        var enter = root.Node.Child("Enter").At(0.5f, 0, 0, 560, 700, 220, 0.5f, 0);
        // Both sprites are the same, so index 0 and 1 differ by colour alone: the button is
        // darkened, not swapped for another picture. The Button must name the ImageArray as its
        // graphic, since that is the picture this node carries.
        ImageArray(enter, TemplateNode.Atlas, ["btn_green", "btn_green"], [White, Locked], sliced: true)
            .Add("Button", ("TargetGraphic", TemplateNode.Ref(enter, Ns + "ImageArray")));
        Icon(enter, "Icon", CommonAtlas, "battle", -200, 10, 130);
        enter.Child("Label").Rect(0, 0, 1, 1, 70, 12, -200, 0).Label("MainMenuUIForm.Battle", 92, Light);

        var idle = root.Node.Child("Idle").At(0.5f, 0, 0, 380, 960, 150, 0.5f, 0).Image("panel_main", raycast: false);
        Icon(idle, "Icon", CommonAtlas, "idle", 24, 0, 100, 0, 0.5f);
        var time = idle.Child("Time").Rect(0, 0, 1, 1, -40, 0, -400, 0).Label("", 44, Ink, "MiddleLeft");
        var claim = idle.Child("Claim").At(1, 0.5f, -24, 0, 280, 110, 1, 0.5f).Image("btn_blue").Button();
        claim.Child("Label").Rect(0, 0, 1, 1, 0, 6, -20, 0).Label("MainMenuUIForm.Claim", 46, Light);

        // The bar catches taps itself, so one that lands between two buttons doesn't reach what
        // lies behind it.
        var bar = root.Node.Child("BottomBar").Rect(0, 0, 1, 0, 0, 0, 0, 320, 0.5f, 0).Image("panel_dark", raycast: true);
        var soldier = NavButton(bar, "Soldier", "hero", -420, "MainMenuUIForm.Soldier");
        var treasure = NavButton(bar, "Treasure", "treasure", -210, "MainMenuUIForm.Treasure");
        var talent = NavButton(bar, "Talent", "talent", 0, "MainMenuUIForm.Talent");
        var shop = NavButton(bar, "Shop", "shop", 210, "MainMenuUIForm.Shop");
        var gift = NavButton(bar, "Gift", "gift", 420, "MainMenuUIForm.Gift");

        root.Bind("_rect_level", levelPanel, "RectTransform");
        root.Bind("_btn_shop", shop, "Button");
        root.Bind("_btn_soldier", soldier, "Button");
        root.Bind("_btn_treasure", treasure, "Button");
        root.Bind("_btn_talent", talent, "Button");
        root.Bind("_btn_enter", enter, "Button");
        root.Bind("_btn_setting", setting, "Button");
        // Slot names are plain strings that the compiler doesn't check, and some don't follow the
        // node: the console button fills _btn_mission, and the claim button _btn_rewrad. Search
        // for them in exactly this spelling before renaming anything.
        root.Bind("_btn_mission", console, "Button");
        root.Bind("_tMesh_coin", coin, "RichTextLabel");
        root.Bind("_tMesh_ad", ad, "RichTextLabel");
        root.Bind("_listBox_level", carousel, "Native.UI.ListBox");
        root.Bind("_btn_right", right, "Button");
        root.Bind("_btn_left", left, "Button");
        root.Bind("_btn_rewrad", claim, "Button");
        root.Bind("_tMesh_Level_name", levelName, "RichTextLabel");
        root.Bind("_tMesh_time", time, "RichTextLabel");
        root.Bind("_btn_gift", gift, "Button");
        return root.ToDocument();
    }

    /// <summary>A wave card: the wave's landscape in a frame; the picture list holds every wave's card picture in wave order.</summary>
    public static string LevelCard(int waves)
    {
        var root = new TemplateRoot(Ns + "MainMenuLevelUIItem", CardWidth, CardHeight);
        var frame = root.Node.Child("Frame").Rect(0, 0, 1, 1, 0, 0, CardPictureWidth - CardWidth, -40).Image("popup_frame", raycast: false);
        // The list is zero-based while the files count from 1, so wave 3 is index 2. A count of
        // zero or less is raised to 1, because ImageArray reads the first sprite and would fail on
        // an empty list.
        var pictures = Enumerable.Range(1, Math.Max(1, waves)).Select(w => string.Format(CardPattern, w)).ToArray();
        var picture = frame.Child("Picture").Fill(26);
        ImageArray(picture, "", pictures, [White, Locked]);
        root.Bind("_imgArray_level", picture, "Native.UI.ImageArray");
        return root.ToDocument();
    }

    /// <summary>A row of the settings dialog: an icon at the left and the row's caption beside it.</summary>
    static TemplateNode SettingRow(TemplateNode panel, string name, float y, string caption)
    {
        // The y value is the row's top edge, measured from the panel's top. Rows are 130 high and
        // Setting places them 150 apart, from -160 to -610, so the last ends at -740; the About
        // button's top is at -770 in the 980 high dialog, which leaves 30.
        var row = panel.Child(name).At(0.5f, 1, 0, y, 800, 130, 0.5f, 1).Image("panel_inner", raycast: false);
        row.Child("Caption").At(0, 0.5f, 130, 0, 250, 100, 0, 0.5f).Label(caption, 42, Ink, "MiddleLeft");
        return row;
    }

    /// <summary>
    /// The parts share the row's 800 without overlap: icon 20 to 116, caption 130 to 380, slider
    /// 380 to 680 and value 704 to 784. A longer caption therefore runs into the slider.
    /// </summary>
    static (TemplateNode Icon, TemplateNode Value, TemplateNode Slider) VolumeRow(TemplateNode panel, string name, float y, string caption, string icon)
    {
        var row = SettingRow(panel, name, y, caption);
        // The icon argument is a base name: "sound" gives sound_on at index 0 and sound_off at
        // index 1. Both colours are white, so only the sprite tells the states apart.
        var image = ImageArray(row.Child("Icon").At(0, 0.5f, 20, 0, 96, 96, 0, 0.5f), SettingAtlas, [icon + "_on", icon + "_off"], [White, White]);
        var slider = row.Child("Slider").At(0, 0.5f, 380, 0, 300, 48, 0, 0.5f).Image("slider_track", raycast: true);
        var fill = slider.Child("FillArea").Fill(4).Child("Fill").Rect(0, 0, 0, 1, 0, 0, 0, 0, 0, 0.5f).Image("slider_fill", raycast: false);
        var handleArea = slider.Child("HandleArea").Fill();
        var handle = handleArea.Child("Handle").Rect(0, 0, 0, 1, 0, 0, 64, 24).Image("slider_handle", sliced: false, raycast: false);
        // Fill and handle are built first because the Slider takes references to their rects. Its
        // range is 0 to 1 and it starts full, until running code sets the stored volume.
        slider.Add("Slider", ("_minValue", 0), ("_maxValue", 1), ("_value", 1),
            ("FillRect", TemplateNode.Ref(fill, TemplateNode.Ui + "RectTransform")),
            ("HandleRect", TemplateNode.Ref(handle, TemplateNode.Ui + "RectTransform")));
        var value = row.Child("Value").At(1, 0.5f, -16, 0, 80, 100, 1, 0.5f).Label("", 46, Ink);
        return (image, value, slider);
    }

    public static string Setting()
    {
        var (root, panel, _) = Popup(Ns + "SettingUIForm", DialogWidth, DialogHeight, "SettingUIForm.Title");
        var close = CloseButton(panel);
        var (fxIcon, fxValue, fxSlider) = VolumeRow(panel, "Sound", -160, "SettingUIForm.Sound", "sound");
        var (musicIcon, musicValue, musicSlider) = VolumeRow(panel, "Music", -310, "SettingUIForm.Music", "music");

        var vibrationRow = SettingRow(panel, "Vibration", -460, "SettingUIForm.Vibration");
        // The reverse of the volume icons: one sprite with two colours, where index 1 is white at
        // alpha 102 of 255, about 40%.
        var vibration = ImageArray(vibrationRow.Child("Icon").At(0, 0.5f, 20, 0, 96, 96, 0, 0.5f), SettingAtlas, ["vibration"], [White, "#FFFFFF66"]);
        // On and Off lie at the very same place and both are active in the template, with Off
        // drawn on top. Running code has to show one and hide the other.
        var on = vibrationRow.Child("On").At(1, 0.5f, -16, 0, 240, 100, 1, 0.5f).Image("btn_green").Button();
        on.Child("Label").Rect(0, 0, 1, 1, 0, 6, -20, 0).Label("SettingUIForm.On", 42, Light);
        var off = vibrationRow.Child("Off").At(1, 0.5f, -16, 0, 240, 100, 1, 0.5f).Image("btn_gray").Button();
        off.Child("Label").Rect(0, 0, 1, 1, 0, 6, -20, 0).Label("SettingUIForm.Off", 42, Light);

        var languageRow = SettingRow(panel, "Language", -610, "SettingUIForm.Language");
        // Pictures language_1 to language_5 land at indices 0 to 4, so a language's index here is
        // one less than its number in the Language dialog.
        var sprites = Enumerable.Range(1, 5).Select(n => "language_" + n).ToArray();
        var languageImage = ImageArray(languageRow.Child("Icon").At(0, 0.5f, 20, 0, 96, 96, 0, 0.5f), SettingAtlas, sprites, [White]);
        var language = languageRow.Child("Choose").At(1, 0.5f, -16, 0, 360, 100, 1, 0.5f).Image("btn_blue").Button();
        language.Child("Label").Rect(0, 0, 1, 1, 0, 6, -20, 0).Label("SettingUIForm.LanguageName", 42, Light);

        var about = panel.Child("About").At(0.5f, 0, 0, 90, 380, 120, 0.5f, 0).Image("btn_brown").Button();
        about.Child("Label").Rect(0, 0, 1, 1, 0, 6, -20, 0).Label("SettingUIForm.About", 44, Light);

        root.Bind("_btn_close", close, "Button");
        root.Bind("_imgArray_language", languageImage, "Native.UI.ImageArray");
        root.Bind("_btn_language", language, "Button");
        root.Bind("_btn_about", about, "Button");
        root.Bind("_imgArray_fx", fxIcon, "Native.UI.ImageArray");
        root.Bind("_tMesh_fx", fxValue, "RichTextLabel");
        root.Bind("_slider_fx", fxSlider, "Slider");
        root.Bind("_imgArray_music", musicIcon, "Native.UI.ImageArray");
        root.Bind("_tMesh_music", musicValue, "RichTextLabel");
        root.Bind("_slider_music", musicSlider, "Slider");
        root.Bind("_imgArray_vibration", vibration, "Native.UI.ImageArray");
        root.Bind("_btn_vibration_off", off, "Button");
        root.Bind("_btn_vibration_on", on, "Button");
        return root.ToDocument();
    }

    public static string Language()
    {
        // Laid out like the other pop-ups, but its dimmed background is a button: a tap beside the dialog closes it.
        var root = new TemplateRoot(Ns + "LanguageUIForm");
        var background = root.Node.Child("Dim").Fill().Tint(Dim).Button();
        // The frame isn't told to ignore taps, unlike the reward panel in DialogTemplates, so a
        // tap on it doesn't fall through to the closing background.
        var panel = root.Node.Child("Panel").At(0.5f, 0.5f, 0, 0, DialogWidth, DialogHeight).Image("popup_frame");
        panel.Child("Ribbon").At(0.5f, 1, 0, -10, 680, 120).Image("popup_title", raycast: false)
            .Child("Title").Rect(0, 0, 1, 1, 0, 8, -160, 0).Label("LanguageUIForm.Title", 50, Light);
        var close = CloseButton(panel);
        root.Bind("_btnBg", background, "Button");
        root.Bind("_btn_close", close, "Button");
        // Rows are 124 high and 146 apart, so the fifth starts at -160 - 146 * 4 = -744 and ends
        // at -868. A sixth would end at -1014, past the 980 high panel, and would also need its
        // own picture in Setting, caption key and slots.
        for (int n = 1; n <= 5; n++)
        {
            var button = panel.Child("Language" + n).At(0.5f, 1, 0, -160 - 146 * (n - 1), 660, 124, 0.5f, 1).Image("btn_mint").Button();
            button.Child("Globe").At(0, 0.5f, 18, 4, 88, 88, 0, 0.5f).Icon(SettingAtlas, "language_" + n);
            button.Child("Label").Rect(0, 0, 1, 1, 10, 6, -240, 0).Label("LanguageUIForm.Language_" + n, 46, Light);
            var check = button.Child("Check").At(1, 0.5f, -20, 4, 80, 80, 1, 0.5f).Icon(CommonAtlas, "check");
            // The language number is part of the slot name, from _rect_check_1 to _rect_check_5.
            // Every check mark is active in the template, so running code has to hide those of the
            // languages not in use.
            root.Bind("_rect_check_" + n, check, "RectTransform");
            root.Bind("_btn_language_" + n, button, "Button");
        }
        return root.ToDocument();
    }

    public static string RewardWeek()
    {
        var (root, panel, title) = Popup(Ns + "RewardWeekUIForm", 900, 1100, "RewardWeekUIForm.Title");
        // The column starts empty and is bound so that day rows can be added to it; a row of 760
        // fits its width of 900 - 80 = 820.
        var content = panel.Child("Content").Rect(0, 0, 1, 1, 0, 60, -80, -360)
            .Add("VerticalLayoutGroup", ("Spacing", 16), ("ChildAlignment", "UpperCenter"));
        // The caption shares its key with the menu's claim button, so changing that text changes
        // both.
        var (reward7, _) = Button(panel, "Reward7", "btn_green", 0, 90, 380, 130, "MainMenuUIForm.Claim");
        root.Bind("_rect_content", content, "RectTransform");
        root.Bind("_tMesh_title", title, "RichTextLabel");
        root.Bind("_btn_reward_7", reward7, "Button");
        return root.ToDocument();
    }

    public static string RewardWeekDay()
    {
        // The row holds several looks at once: Day1 and Day3 share one place, as do Value1, Value2
        // and Value3, so only one of each should be on at a time. The template starts with Day1,
        // Value1, Complete and Reward on and the rest off. Day3, Value3 and Reward come after
        // Current, so they are drawn over its light tab.
        var root = new TemplateRoot(Ns + "RewardWeekUIItem", 760, 120);
        root.Node.Image("panel_inner", raycast: false);
        var day1 = root.Node.Child("Day1").At(0, 0.5f, 24, 0, 200, 100, 0, 0.5f).Label("", 40, Ink, "MiddleLeft");
        var value1 = root.Node.Child("Value1").At(0.5f, 0.5f, 0, 0, 200, 100).Label("", 40, Ink);
        var complete = root.Node.Child("Complete").At(1, 0.5f, -24, 0, 80, 80, 1, 0.5f).Icon(CommonAtlas, "check");
        var value2 = root.Node.Child("Value2").At(0.5f, 0.5f, 0, 0, 200, 100).Label("", 40, Ink).Inactive();
        var current = root.Node.Child("Current").Fill().Image("tab_on", raycast: false).Inactive();
        var day3 = root.Node.Child("Day3").At(0, 0.5f, 24, 0, 200, 100, 0, 0.5f).Label("", 40, Ink, "MiddleLeft").Inactive();
        var value3 = root.Node.Child("Value3").At(0.5f, 0.5f, 0, 0, 200, 100).Label("", 40, Ink).Inactive();
        var normal = root.Node.Child("Normal").Fill().Inactive();
        // Its right edge is 120 in from the row's end, while the check mark takes up 24 to 104, so
        // the two can show side by side.
        var reward = root.Node.Child("Reward").At(1, 0.5f, -120, 0, 180, 96, 1, 0.5f).Image("btn_blue").Button();
        root.Bind("_tMesh_day1", day1, "RichTextLabel");
        root.Bind("_tMesh_value1", value1, "RichTextLabel");
        root.Bind("_rect_complete", complete, "RectTransform");
        root.Bind("_tMesh_value2", value2, "RichTextLabel");
        root.Bind("_rect_current", current, "RectTransform");
        root.Bind("_tMesh_day3", day3, "RichTextLabel");
        root.Bind("_tMesh_value3", value3, "RichTextLabel");
        // Normal is an empty node without a picture, and its slot is spelled _rect_nomral.
        root.Bind("_rect_nomral", normal, "RectTransform");
        root.Bind("_btn_reward", reward, "Button");
        return root.ToDocument();
    }
}
