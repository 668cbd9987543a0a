/*
 * Builds a UI test screen in code from the helpers of the Ui class and the sprites and material of
 * a PlaceholderSkin. Build is the entry point: it makes the event system, the root canvas and the
 * title area, then calls the four instance methods that hang the cards and the toast under the
 * canvas root and store the widgets callers need in public fields. The cards sit at hand-computed
 * offsets from the top, so changing the height of one means moving those below it. Textures and
 * shader stay owned by the skin, which must therefore outlive the scene.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI.Gallery;

/// <summary>Every widget of the toolkit on one screen, in a placeholder skin.</summary>
public sealed class GalleryScene
{
    /// <summary>
    /// Anchor at the middle of the parent's top edge, so a negative y offset moves down from there.
    /// Children of layout groups use it with a zero position, because the group places them.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Each entry becomes one row in BuildLanguages, whose card has a fixed height with no room for
    /// a sixth row.
    /// </summary>
    public static readonly string[] Greetings =
    [
        "<color=#7FB2FF>简体</color>  开始战斗！第3关 · 金币 1,250 · 升级英雄",
        "<color=#7FB2FF>EN</color>  Start battle! Level 3 · Coins 1,250",
        "<color=#7FB2FF>繁體</color>  開始戰鬥！第3關 · 金幣 1,250 · 升級英雄",
        "<color=#7FB2FF>ES</color>  ¡Comienza la batalla! ¿Mejorar héroe? año",
        "<color=#7FB2FF>PT</color>  Começar batalha! Nível 3 · ação, pão",
    ];

    /// <summary>
    /// These fields are null until Build has run; an instance made with new alone has no widgets
    /// behind them.
    /// </summary>
    public Canvas Canvas = null!;
    public Button PlayButton = null!;
    public Slider Slider = null!;
    public Toggle Toggle = null!;
    public ScrollRect Scroll = null!;
    public InputField Input = null!;
    public CanvasGroup Toast = null!;
    /// <summary>
    /// Goes up by one per PlayButton click, through the listener added in BuildControls; the other
    /// buttons leave it alone.
    /// </summary>
    public int Clicks;

    static readonly Color Ink = Hex("#F4F1EA");
    static readonly Color Muted = Hex("#A9B3CC");
    static readonly Color Card = Hex("#26304DFF");
    static readonly Color Gold = Hex("#FFC94A");

    public static GalleryScene Build(PlaceholderSkin skin)
    {
        var g = new GalleryScene();
        EventSystem();
        g.Canvas = RootCanvas("GalleryCanvas");
        // Relies on RootCanvas having put a CanvasScaler on the canvas; without one the next line
        // would throw.
        var scaler = g.Canvas.GetComponent<CanvasScaler>()!;
        scaler.LetterboxColor = Hex("#0B0E18");
        var root = (RectTransform)g.Canvas.Transform;

        var bg = Fill("Background", root);
        Image(bg, Hex("#18203A"));
        var glow = Node("Glow", bg, Top, new Vector2(0, -260), new Vector2(1080, 900));
        // Decoration is taken out of raycasts, here and below, so that it cannot catch a pointer
        // meant for a widget.
        Image(glow, Hex("#3B5BA855"), skin.Glow, ImageType.Simple).RaycastTarget = false;

        // Title
        var title = Node("Title", root, Top, new Vector2(0, -110), new Vector2(980, 130));
        Label(title, "TileLegion  <color=#FFC94A>UI</color>", 76, Ink, TextAnchor.MiddleCenter);
        var sub = Node("Subtitle", root, Top, new Vector2(0, -190), new Vector2(980, 50));
        Label(sub, "Widget gallery · 组件一览 · 元件一覽", 34, Muted, TextAnchor.MiddleCenter);

        // A raw image through a material: the tutorial's dimmed screen with a hole.
        var maskRt = Node("GuideMask", root, Top, new Vector2(435, -125), new Vector2(110, 110));
        Image(maskRt, Hex("#3FB96B"), skin.Circle, ImageType.Simple).RaycastTarget = false;
        var dim = Fill("Dim", maskRt, -12);
        // RawImage takes a texture rather than a sprite, so the panel's slicing border plays no
        // part here.
        var raw = dim.GameObject.AddComponent<RawImage>();
        raw.Texture = skin.Panel.Texture;
        raw.Color = Hex("#0B0E18E8");
        raw.Material = skin.Hole;
        raw.RaycastTarget = false;
        // With radius 0.28 and blur 0.08 the image is fully transparent up to 0.28 from its centre
        // and reaches full strength at 0.36. The values are written to the skin's one Hole
        // material, so anything else drawn with it gets the same hole.
        skin.Hole.SetVector("_Origin", new Vector4(0.5f, 0.5f, 0.28f, 0));
        skin.Hole.SetFloat("_Blur", 0.08f);

        g.BuildLanguages(skin, root);
        g.BuildControls(skin, root);
        g.BuildList(skin, root);
        g.BuildToast(skin, root);
        return g;
    }

    /// <summary>
    /// The top-centre pivot makes y the card's upper edge and lets height extend downwards: the
    /// card at -250 with height 410 ends at -660, and the next one starts 30 lower, at -690.
    /// </summary>
    static RectTransform CardAt(PlaceholderSkin skin, RectTransform root, string name, float y, float height)
    {
        var card = Node(name, root, Top, new Vector2(0, y), new Vector2(1000, height), new Vector2(0.5f, 1f));
        Image(card, Card, skin.Panel);
        return card;
    }

    void BuildLanguages(PlaceholderSkin skin, RectTransform root)
    {
        // Five rows of 58, four gaps of 12 and 30 of padding above and below take 398 of the 410.
        var card = CardAt(skin, root, "Languages", -250, 410);
        var list = Area("Lines", card, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(40, 40, 30, 30);
        group.Spacing = 12;
        foreach (var text in Greetings)
        {
            var line = Node("Line", list, Top, Vector2.Zero, new Vector2(920, 58));
            Label(line, text, 40, Ink);
        }
    }

    void BuildControls(PlaceholderSkin skin, RectTransform root)
    {
        var card = CardAt(skin, root, "Controls", -690, 520);

        // Buttons in a row
        var row = Node("Buttons", card, Top, new Vector2(0, -40), new Vector2(920, 110), new Vector2(0.5f, 1f));
        // Three buttons of 290 and two gaps of 25 come to exactly 920, the row's width, so a wider
        // button or a fourth one would not fit.
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 25;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        PlayButton = MakeButton(skin, row, "开始 Play", Hex("#3FB96B"), 290);
        PlayButton.OnClick.AddListener(() => Clicks++);
        MakeButton(skin, row, "商店 Shop", Hex("#3D7BE0"), 290);
        MakeButton(skin, row, "Locked", Hex("#6C7388"), 290).Interactable = false;

        // Slider
        var sliderLabel = Node("SliderLabel", card, Top, new Vector2(-290, -205), new Vector2(300, 50));
        Label(sliderLabel, "音乐 Music", 36, Muted);
        var sliderRt = Node("Slider", card, Top, new Vector2(130, -205), new Vector2(560, 36));
        Image(sliderRt, Hex("#121829"), skin.Pill);
        var fillArea = Fill("Fill Area", sliderRt);
        var fill = Fill("Fill", fillArea);
        Image(fill, Gold, skin.Pill).RaycastTarget = false;
        var handleArea = Fill("Handle Area", sliderRt);
        // The handle stretches with its area, so 28 is added to the track's height of 36 and gives
        // 64, the same as the handle's width figure.
        var handle = Area("Handle", handleArea, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(64, 28));
        Image(handle, Ink, skin.Circle, ImageType.Simple).PreserveAspect = true;
        // The component comes last because it needs the fill and handle rectangles built above.
        Slider = sliderRt.GameObject.AddComponent<Slider>();
        Slider.FillRect = fill;
        Slider.HandleRect = handle;
        Slider.Value = 0.65f;

        // Toggle
        var toggleRt = Node("Toggle", card, Top, new Vector2(-420, -300), new Vector2(64, 64));
        var box = Image(toggleRt, Hex("#121829"), skin.Panel);
        var check = Fill("Check", toggleRt, 6);
        Image(check, Gold, skin.Tick, ImageType.Simple).RaycastTarget = false;
        Toggle = toggleRt.GameObject.AddComponent<Toggle>();
        Toggle.TargetGraphic = box;
        // Fetches the Image that the helper call above put on the check object. The tick is the
        // graphic tied to the checked state, while the box is the one that reacts to the pointer.
        Toggle.Graphic = check.GetComponent<Image>();
        Toggle.IsChecked = true;
        var toggleLabel = Node("ToggleLabel", card, Top, new Vector2(-190, -300), new Vector2(360, 60));
        Label(toggleLabel, "震动 Vibração", 36, Ink);

        // Progress: a bar and a cool-down wipe
        var bar = Node("Bar", card, Top, new Vector2(200, -300), new Vector2(300, 30));
        Image(bar, Hex("#121829"), skin.Pill);
        var barFill = Fill("BarFill", bar, 9);
        var bf = Image(barFill, Hex("#E0566A"));
        // The helper was called without an image type, so Filled is set here; the fill method and
        // amount only have meaning for that type.
        bf.Type = ImageType.Filled;
        bf.FillMethod = FillMethod.Horizontal;
        bf.FillAmount = 0.7f;
        var cd = Node("Cooldown", card, Top, new Vector2(420, -300), new Vector2(84, 84));
        Image(cd, Hex("#121829"), skin.Circle, ImageType.Simple);
        var wipe = Fill("Wipe", cd, 6);
        // A radial fill of 0.65 covers 234 of the 360 degrees.
        var w = Image(wipe, Hex("#3D7BE0"), skin.Circle, ImageType.Filled);
        w.FillMethod = FillMethod.Radial360;
        w.FillAmount = 0.65f;
        var ring = Fill("Ring", cd);
        Image(ring, Ink, skin.Ring, ImageType.Simple).RaycastTarget = false;

        // Input field
        var inputRt = Node("NameInput", card, Top, new Vector2(0, -430), new Vector2(920, 96));
        var frame = Image(inputRt, Hex("#121829"), skin.Panel);
        // Text and placeholder get the same inset of 30, so the typed name starts where the hint
        // stood.
        var textRt = Fill("Text", inputRt, 30);
        var text = Label(textRt, "", 38, Ink);
        var placeholderRt = Fill("Placeholder", inputRt, 30);
        var placeholder = Label(placeholderRt, "输入名字 · Escribe tu nombre…", 38, Hex("#6C7388"));
        Input = inputRt.GameObject.AddComponent<InputField>();
        Input.TargetGraphic = frame;
        Input.TextComponent = text;
        Input.Placeholder = placeholder;
        Input.Text = "Commander Lin 林";
        // The preset text has 15 characters, so the limit cuts nothing and leaves room for nine
        // more.
        Input.CharacterLimit = 24;
    }

    /// <summary>
    /// Names the object after its caption and returns the button without listeners, leaving the
    /// caller to add one or to lock it. The background image doubles as the button's target
    /// graphic.
    /// </summary>
    Button MakeButton(PlaceholderSkin skin, RectTransform parent, string caption, Color color, float width)
    {
        var rt = Node(caption, parent, Top, Vector2.Zero, new Vector2(width, 110));
        var bg = Image(rt, color, skin.Pill);
        // A highlight strip along the top edge: it stretches with the button less 40, so 250 on a
        // button 290 wide, and is 22 high, 7 below the edge.
        var shine = Area("Shine", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -7), new Vector2(-40, 22), new Vector2(0.5f, 1f));
        Image(shine, Hex("#FFFFFF24"), skin.Pill).RaycastTarget = false;
        var label = Fill("Label", rt);
        Label(label, caption, 40, Ink, TextAnchor.MiddleCenter);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        return button;
    }

    void BuildList(PlaceholderSkin skin, RectTransform root)
    {
        var card = CardAt(skin, root, "ListCard", -1240, 470);
        var heading = Node("Heading", card, Top, new Vector2(0, -45), new Vector2(920, 50));
        Label(heading, "士兵 Soldiers · Soldados", 38, Muted);
        // Stretched over the card less 60 by 140, which gives 940 by 330; the shift of 40 down
        // leaves space for the heading.
        var viewport = Area("Viewport", card, Vector2.Zero, Vector2.One, new Vector2(0, -40), new Vector2(-60, -140));
        viewport.GameObject.AddComponent<RectMask>();
        Image(viewport, Hex("#121829"), skin.Panel);
        // The height is fixed by hand: 12 rows of 90 with a spacing of 10 each, plus 20 for the
        // padding. It has to change with the number of names.
        var content = Area("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 12 * 100 + 20), new Vector2(0.5f, 1f));
        var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(14, 14, 10, 10);
        v.Spacing = 10;
        v.ChildControlWidth = v.ChildForceExpandWidth = true;
        // The count of twelve is repeated as 12 in the content height and as 11 in the icon
        // colour, so adding or removing a name means changing both.
        string[] names = ["剑士 Swordsman", "弓手 Archer", "法師 Mage", "Lancero", "Curandeiro", "骑兵 Cavalry", "Guardián", "刺客 Assassin", "Arqueiro", "盾兵 Shield", "Bombardier", "龍騎 Dragoon"];
        for (int i = 0; i < names.Length; i++)
        {
            var row = Node($"Row{i}", content, Top, Vector2.Zero, new Vector2(900, 90));
            Image(row, i % 2 == 0 ? Hex("#2E3A5E") : Hex("#29344F"), skin.Panel);
            var icon = Node("Icon", row, new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(64, 64));
            // The blend factor runs from 0 on the first row (red) to 11 / 11 = 1 on the last
            // (green).
            Image(icon, Color.Lerp(Hex("#E0566A"), Hex("#3FB96B"), i / 11f), skin.Circle, ImageType.Simple).RaycastTarget = false;
            var name = Area("Name", row, new Vector2(0, 0), new Vector2(1, 1), new Vector2(30, 0), new Vector2(-180, 0));
            Label(name, $"{names[i]}  <color=#FFC94A>Lv.{i + 1}</color>", 36, Ink);
            var go = Node("Go", row, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(120, 60));
            var gb = Image(go, Hex("#3D7BE0"), skin.Pill);
            Label(Fill("Label", go), "GO", 30, Ink, TextAnchor.MiddleCenter);
            go.GameObject.AddComponent<Button>().TargetGraphic = gb;
        }
        // Sits on the same object as the RectMask, so the area that can be dragged is also the
        // area the rows are clipped to.
        Scroll = viewport.GameObject.AddComponent<ScrollRect>();
        Scroll.Content = content;
        Scroll.Horizontal = false;
        // Content of 1220 in a viewport of 330 can scroll by 890, so 150 lies well within the
        // range.
        content.AnchoredPosition = new Vector2(0, 150);   // start part-way down so the clipping shows
    }

    void BuildToast(PlaceholderSkin skin, RectTransform root)
    {
        var layer = Area("ToastLayer", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // A nested canvas with its own sorting order keeps the toast's place in the drawing order
        // independent of where the layer stands among its siblings.
        var canvas = layer.GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 10;
        var panel = Node("Toast", layer, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(760, 100));
        Image(panel, Hex("#0B0E18E8"), skin.Pill).RaycastTarget = false;
        Label(Fill("Text", panel), "<color=#FFC94A>金币不足</color>  Not enough coins", 38, Ink, TextAnchor.MiddleCenter);
        // The group is on the panel, so a single Alpha fades the background and the text together.
        Toast = panel.GameObject.AddComponent<CanvasGroup>();
        Toast.Alpha = 0.92f;
    }
}
