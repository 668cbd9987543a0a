using System.Text.Json.Nodes;
using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The shop: its two tabs of treasure chests, the advert coin offer and the chest card.</summary>
public static class ShopTemplates
{
    const string Ns = "Native.UI.";
    const string CommonAtlas = "Assets/AssetBundleRes/Main/Sprites/CommonIcon/CommonIcon.spriteatlas";
    /// <summary>
    /// Holds the same path as SandboxTemplates.PropAtlas, so moving the atlas means changing both.
    /// </summary>
    const string PropAtlas = "Assets/AssetBundleRes/Main/Sprites/PropIcon/PropIcon.spriteatlas";
    const string ShopAtlas = "Assets/AssetBundleRes/Main/Sprites/ShopUIForm/ShopUIForm.spriteatlas";
    const string Scenery = "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing1.png";
    const string Gold = "#FFC94AFF";
    const string White = "#FFFFFFFF";

    // Card tints by quality: common, fine, rare, epic, legendary.
    static readonly string[] QualityColors = ["#C9B79CFF", "#9FD49AFF", "#8EC3F2FF", "#C79AF0FF", "#F4A08CFF"];
    /// <summary>
    /// Runs parallel to QualityColors: one index stands for one quality in both tables, so entries
    /// must be added, removed or reordered in the two together.
    /// </summary>
    static readonly string[] QualityGlows = ["#F2E6D2FF", "#E2F4DCFF", "#DCEBFAFF", "#EEDDFBFF", "#FCE1D8FF"];

    /// <summary>
    /// Root size of the document made by Card. Two cards side by side take 940, which is 20 less
    /// than the 960 given to the tabs and the offer in Shop.
    /// </summary>
    public const float CardWidth = 470, CardHeight = 640;

    /// <summary>
    /// Forwards to MenuTemplates, with ToArray handing over a copy of the colours so that the
    /// static tables are not passed out themselves.
    /// </summary>
    static TemplateNode ImageArray(TemplateNode node, string atlas, IReadOnlyList<string> sprites, IReadOnlyList<string> colors, bool sliced) =>
        MenuTemplates.ImageArray(node, atlas, sprites, colors.ToArray(), sliced);

    static TemplateNode Counter(TemplateNode bar, string name, string propIcon, float x) => MenuTemplates.Counter(bar, name, propIcon, x);

    /// <summary>A full screen over the dimmed scenery: the back button and two counters along the top, the title ribbon below.</summary>
    static (TemplateRoot Root, TemplateNode Back, TemplateNode Top) Screen(string logicType, string title)
    {
        var root = new TemplateRoot(Ns + logicType);
        // A JsonNode can have only one parent, so the asset reference is built anew on each call
        // instead of being kept in a static field. The picture takes touches that miss the
        // controls, while the shade above it lets them through.
        root.Node.Child("Background").Fill().Add("RawImage", ("_texture", new JsonObject { ["$asset"] = Scenery }), ("RaycastTarget", true));
        root.Node.Child("Shade").Fill().Tint("#1A1030C8", raycast: false);
        var top = root.Node.Child("Top").Rect(0, 1, 1, 1, 0, -24, -48, 120, 0.5f, 1);
        var back = top.Child("Back").At(0, 0.5f, 0, 0, 120, 120, 0, 0.5f).Image("btn_round", sliced: false).Button();
        back.Child("Arrow").At(0.5f, 0.5f, -4, 2, 80, 80).Icon(TemplateNode.Atlas, "arrow_left");
        // The top bar covers 24 to 144 below the upper edge and the ribbon 170 to 290, so a
        // caller's own content has to start lower than 290.
        var ribbon = root.Node.Child("Ribbon").At(0.5f, 1, 0, -170, 680, 120, 0.5f, 1).Image("popup_title", raycast: false);
        ribbon.Child("Title").Rect(0, 0, 1, 1, 0, 8, -160, 0).Label(title, 56, Light);
        return (root, back, top);
    }

    static (TemplateNode Off, TemplateNode On, TemplateNode Button) Tab(TemplateNode parent, string name, float x, string caption)
    {
        // The almost invisible tint gives the button a graphic to be touched on, since both looks
        // below have raycast off. At x = -235 and 235 a width of 440 leaves 30 between the two
        // tabs.
        var button = parent.Child(name).At(0.5f, 0.5f, x, 0, 440, 130).Tint("#00000001").Button();
        var off = button.Child("Off").Fill().Image("tab_off", raycast: false);
        off.Child("Label").Rect(0, 0, 1, 1, 0, 4, -20, 0).Label(caption, 48, Light);
        // The chosen tab is the light one: its caption is dark, and it covers the other look.
        var on = button.Child("On").Fill().Image("tab_on", raycast: false);
        on.Child("Label").Rect(0, 0, 1, 1, 0, 4, -20, 0).Label(caption, 48, Ink);
        return (off, on, button);
    }

    public static string Shop()
    {
        var (root, back, top) = Screen("ShopUIForm", "ShopUIForm.Title");
        // Counter's result is bound as a RichTextLabel further down, so it is the node for the
        // number that is kept here.
        var coin = Counter(top, "Coin", "1", 170);
        var ad = Counter(top, "Ad", "4", 510);

        // Measured from the upper edge, the tabs cover 320 to 450 and the offer 475 to 665.
        var tabs = root.Node.Child("Tabs").At(0.5f, 1, 0, -320, 960, 130, 0.5f, 1);
        var (off1, on1, tab1) = Tab(tabs, "Tab1", -235, "ShopUIForm.Tab.1");
        var (off2, on2, tab2) = Tab(tabs, "Tab2", 235, "ShopUIForm.Tab.2");

        var offer = root.Node.Child("Offer").At(0.5f, 1, 0, -475, 960, 190, 0.5f, 1).Image("panel_main", raycast: false);
        offer.Child("Coins").At(0, 0.5f, 20, 0, 160, 160, 0, 0.5f).Icon(ShopAtlas, "coin_pile");
        var dialog = offer.Child("Text").Rect(0, 0, 1, 1, -30, 0, -540, -20).Label("", 42, Ink, "MiddleLeft");
        var coinGet = offer.Child("Watch").At(1, 0.5f, -24, 0, 290, 130, 1, 0.5f).Image("btn_green").Button()
            .Add(Ns + "PulseAnimation", ("Scale", 0.06f), ("Period", 1.2f));
        coinGet.Child("Icon").At(0, 0.5f, 24, 4, 80, 80, 0, 0.5f).Icon(CommonAtlas, "ad");
        coinGet.Child("Label").Rect(0, 0, 1, 1, 44, 6, -120, 0).Label("ShopUIForm.Watch", 44, Light);

        // The list ends above the banner strip that the menu's advert keeps along the bottom.
        var view = root.Node.Child("Boxes").Rect(0, 0, 1, 1, 0, -310, -60, -780);
        var list = DialogTemplates.ListView(view, "Bag", 10, 40, 0, 0, 20, 24);

        root.Bind("_btn_back", back, "Button");
        root.Bind("_tMesh_coin", coin, "RichTextLabel");
        root.Bind("_tMesh_ad", ad, "RichTextLabel");
        // Each tab binds its two looks and its button separately. Both looks start active, so
        // showing the right one is left to whoever holds these fields.
        root.Bind("_rect_focus1_off", off1, "RectTransform");
        root.Bind("_rect_focus1_on", on1, "RectTransform");
        root.Bind("_btn_tab_1", tab1, "Button");
        root.Bind("_rect_focus2_off", off2, "RectTransform");
        root.Bind("_rect_focus2_on", on2, "RectTransform");
        root.Bind("_btn_tab_2", tab2, "Button");
        root.Bind("_listBox_shop", list, "Native.UI.ListBox");
        root.Bind("_tMesh_dialog", dialog, "RichTextLabel");
        root.Bind("_btn_coinGet", coinGet, "Button");
        return root.ToDocument();
    }

    public static string Card()
    {
        var root = new TemplateRoot(Ns + "ShopUIItem", CardWidth, CardHeight);
        // One sprite with five tints, so the quality shows through the colour; the title below
        // does the reverse, with five sprites and a single white tint.
        var frame = ImageArray(root.Node.Child("Frame").Fill(), TemplateNode.Atlas, ["panel_main"], QualityColors, sliced: true);
        // On a card 640 high the glow spans 150 to 570 from the bottom. Its lower edge meets the
        // top of the two buttons, which stand at 30 and are 120 high, so a change to CardHeight or
        // the buttons has to be matched here.
        var glow = ImageArray(frame.Child("Glow").Rect(0, 0, 1, 1, 0, 40, -40, -220), TemplateNode.Atlas, ["panel_inner"], QualityGlows, sliced: true);
        // Sprite names count from 1 while arrays count from 0: index 0 is "box_title1" and index 4
        // is "box_title5", in step with the five entries of QualityColors.
        var titles = Enumerable.Range(1, 5).Select(q => "box_title" + q).ToArray();
        var title = ImageArray(frame.Child("Title").At(0.5f, 1, 0, -18, 430, 96, 0.5f, 1), ShopAtlas, titles, [White], sliced: true);
        var name = title.Child("Name").Rect(0, 0, 1, 1, 0, 4, -30, 0).Label("", 42, Light);
        var icon = glow.Child("Icon").At(0.5f, 0.5f, 0, 30, 300, 300).Icon(ShopAtlas, "box1");

        // The advert and price buttons are centred 108 to either side of the middle; at 200 wide
        // they leave 16 between them.
        var ad = frame.Child("Ad").At(0.5f, 0, -108, 30, 200, 120, 0.5f, 0).Image("btn_blue").Button();
        ad.Child("Icon").At(0, 0.5f, 16, 4, 70, 70, 0, 0.5f).Icon(CommonAtlas, "ad");
        var remain = ad.Child("Remain").Rect(0, 0, 1, 1, 36, 6, -90, 0).Label("", 44, Light);
        var price = frame.Child("Price").At(0.5f, 0, 108, 30, 200, 120, 0.5f, 0).Image("btn_green").Button();
        // The same sprite as the Coin counter on the Shop screen.
        price.Child("Icon").At(0, 0.5f, 10, 4, 70, 70, 0, 0.5f).Icon(PropAtlas, "1");
        var priceText = price.Child("Value").Rect(0, 0, 1, 1, 34, 6, -86, 0).Label("", 42, Light);

        root.Bind("_imgArray_color1", frame, "Native.UI.ImageArray");
        root.Bind("_imgArray_color2", glow, "Native.UI.ImageArray");
        root.Bind("_imgArray_title", title, "Native.UI.ImageArray");
        root.Bind("_tMesh_name", name, "RichTextLabel");
        root.Bind("_img_icon", icon, "Image");
        root.Bind("_tMesh_reaminAdCount", remain, "RichTextLabel");
        root.Bind("_btn_ad", ad, "Button");
        root.Bind("_tMesh_price", priceText, "RichTextLabel");
        root.Bind("_btn_price", price, "Button");
        return root.ToDocument();
    }

    /// <summary>
    /// Root size of the document made by GiftPackCard, whose content and lower row are laid out
    /// against these numbers.
    /// </summary>
    public const float PackWidth = 960, PackHeight = 520;

    public static string GiftPacks()
    {
        var (root, back, top) = Screen("GiftPackUIForm", "GiftPackUIForm.Title");
        var soul1 = Counter(top, "Soul1", "2", 170);
        var soul2 = Counter(top, "Soul2", "3", 510);

        // By the same sum as the shop list, this leaves 150 + 310 = 460 free at the top and 310 -
        // 150 = 160 at the bottom.
        var view = root.Node.Child("Packs").Rect(0, 0, 1, 1, 0, -150, -60, -620);
        var list = DialogTemplates.ListView(view, "Vertical", 10, 40, 0, 0, 0, 28);
        // Starts hidden and is bound as "_rect_unpack", so the message appears only once something
        // activates it.
        var empty = root.Node.Child("Empty").At(0.5f, 0.5f, 0, 100, 800, 420).Image("panel_main", raycast: false).Inactive();
        empty.Child("Icon").At(0.5f, 1, 0, -40, 200, 200, 0.5f, 1).Icon(ShopAtlas, "gift1");
        empty.Child("Label").Rect(0, 0, 1, 0, 0, 40, -60, 140, 0.5f, 0).Label("GiftPackUIForm.Empty", 44, Ink);

        root.Bind("_rect_unpack", empty, "RectTransform");
        root.Bind("_btn_back", back, "Button");
        root.Bind("_tMesh_soul1", soul1, "RichTextLabel");
        root.Bind("_tMesh_soul2", soul2, "RichTextLabel");
        root.Bind("_listBox", list, "Native.UI.ListBox");
        return root.ToDocument();
    }

    public static string GiftPackCard()
    {
        var root = new TemplateRoot(Ns + "GiftPackUIItem", PackWidth, PackHeight);
        var frame = root.Node.Child("Frame").Fill().Image("panel_main", raycast: false);
        var titles = Enumerable.Range(1, 5).Select(q => "box_title" + q).ToArray();
        var plate = ImageArray(frame.Child("Title").At(0.5f, 1, 0, -18, 620, 96, 0.5f, 1), ShopAtlas, titles, [White], sliced: true);
        var title = plate.Child("Name").Rect(0, 0, 1, 1, 0, 4, -30, 0).Label("", 44, Light);
        // The contents run the card's whole width (four entries fit); the pack's picture sits by the countdown below.
        var content = frame.Child("Content").Rect(0, 0, 1, 1, 0, 20, -60, -300)
            .Add("HorizontalLayoutGroup", ("Spacing", 12), ("ChildAlignment", "MiddleCenter"));
        // One sprite with two tints, index 0 plain and index 1 grey. The picture ends at x = 180
        // and the countdown runs from 200 to 500, short of the buy button's left edge at 604.
        var icon = ImageArray(frame.Child("Pack").At(0, 0, 30, 24, 150, 150, 0, 0), ShopAtlas, ["gift3"], [White, "#8A8A8AFF"], sliced: false);
        var countdown = frame.Child("Countdown").At(0, 0, 200, 48, 300, 100, 0, 0).Label("", 46, Ink, "MiddleLeft");
        var buy = frame.Child("Buy").At(1, 0, -36, 36, 320, 120, 1, 0).Image("btn_green").Button();
        var buyText = buy.Child("Label").Rect(0, 0, 1, 1, 0, 6, -24, 0).Label("", 46, Light);
        root.Bind("_tMesh_title", title, "RichTextLabel");
        root.Bind("_imgArray_title", plate, "Native.UI.ImageArray");
        root.Bind("_imgArray_packIcon", icon, "Native.UI.ImageArray");
        root.Bind("_rect_content", content, "RectTransform");
        root.Bind("_tMesh_buy", buyText, "RichTextLabel");
        root.Bind("_btn_buy", buy, "Button");
        root.Bind("_tMesh_countdown", countdown, "RichTextLabel");
        return root.ToDocument();
    }
}
