using System.Text.Json.Nodes;
using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The battle screen with its board, the board's tile and build-queue items, and the board's three effects.</summary>
public sealed class BoardTemplatesStep : IContentStep
{
    const string Ns = "Native.UI.";
    const string Scenery = "Assets/AssetBundleRes/Main/Sprites/MainMenuBackground/changjing1.png";
    const string BoardAtlas = "Assets/AssetBundleRes/Main/Sprites/GameUIForm/GameUIForm.spriteatlas";
    const string ProfessionAtlas = "Assets/AssetBundleRes/Main/Sprites/ProfessionalIcon/ProfessionalIcon.spriteatlas";
    const string PropAtlas = "Assets/AssetBundleRes/Main/Sprites/PropIcon/PropIcon.spriteatlas";
    const string CommonAtlas = "Assets/AssetBundleRes/Main/Sprites/CommonIcon/CommonIcon.spriteatlas";
    const string Gold = "#FFC94AFF";
    const string White = "#FFFFFFFF";

    /// <summary>Reference height of the screen; the lower half holds the board.</summary>
    public const float ScreenHeight = 1920;
    /// <summary>Side of the board panel: the line booms' beams reach 400 units either side of its centre, to the frame.</summary>
    public const float PanelSide = 760;
    const float FrameBorder = 28;
    const float BoardBottom = 24;
    const float QueueHeight = 120;
    /// <summary>Top of the build queue above the board, in reference units from the bottom: the battle shows above it.</summary>
    public const float BoardTop = BoardBottom + PanelSide + 2 * FrameBorder + 6 + QueueHeight;
    /// <summary>Bottom of the top bar, in reference units from the top.</summary>
    public const float TopBarBottom = 30 + 150;
    // The scenery is raised so that its castle stands just above the board, under the battle's lane.
    const float SceneryRaise = 340;

    public string Name => "boardtemplates";
    // After the start-up screens, before "bind" generates the binding code from these templates.
    public int Order => 42;

    public void Run(ContentContext context) => Write(context.MainRoot, All());

    public static IEnumerable<(string Path, string Text)> All()
    {
        yield return ("Prefabs/UIForms/Normal/GameUIForm.prefab", Game());
        yield return ("Prefabs/UIItems/GameUIItem.prefab", Tile());
        yield return ("Prefabs/UIItems/GameChooseUIItem.prefab", QueueEntry());
        yield return ("Prefabs/Effects/Laser.prefab", Laser());
        yield return ("Prefabs/Effects/GoldFly.prefab", GoldFly());
        yield return ("Prefabs/UIForms/Normal/PauseUIForm.prefab", BattleScreenTemplates.Pause());
        yield return ("Prefabs/UIForms/Popup/GameEndUIForm.prefab", BattleScreenTemplates.GameEnd());
    }

    static JsonArray Sprites(string atlas, params string[] names)
    {
        var a = new JsonArray();
        foreach (var n in names) a.Add(TemplateNode.SpriteRef(n, atlas));
        return a;
    }

    /// <summary>An image array whose index picks a sprite and a colour (white unless given).</summary>
    static TemplateNode ImageArray(TemplateNode node, string atlas, string[] sprites, params string[] colors)
    {
        var colorList = new JsonArray();
        for (int i = 0; i < Math.Max(sprites.Length, colors.Length); i++) colorList.Add(i < colors.Length ? colors[i] : White);
        return node.Add("Native.UI.ImageArray", ("_sprite", TemplateNode.SpriteRef(sprites[0], atlas)), ("_type", "Simple"),
            ("_color", colorList[0]!.GetValue<string>()), ("_preserveAspect", true), ("RaycastTarget", false),
            ("_sprites", Sprites(atlas, sprites)), ("_colors", colorList));
    }

    public static string Game()
    {
        var root = new TemplateRoot(Ns + "GameUIForm");
        // The wave's scenery fills the screen behind the battle; the battle procedure puts the entered wave's picture here.
        root.Node.Child("changjing").Rect(0, 1, 1, 1, 0, SceneryRaise, 0, ScreenHeight, 0.5f, 1)
            .Add("RawImage", ("_texture", new JsonObject { ["$asset"] = Scenery }), ("RaycastTarget", true));
        var background = root.Node.Child("Background").Rect(0, 0, 1, 0, 0, 0, 0, ScreenHeight / 2, 0.5f, 0)
            .Image("panel_dark", raycast: true);

        var frame = root.Node.Child("BoardFrame").At(0.5f, 0, 0, BoardBottom, PanelSide + 2 * FrameBorder, PanelSide + 2 * FrameBorder, 0.5f, 0)
            .Image("board_frame", raycast: false, atlas: BoardAtlas);
        var content = frame.Child("Content").At(0.5f, 0.5f, 0, 0, PanelSide, PanelSide);
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 6; x++)
            {
                // Board cells under the tiles, laid out as the screen lays out its tiles.
                float gap = 0.01f * PanelSide, side = (PanelSide - 7 * gap) / 6, step = side + gap;
                content.Child($"Cell{x}{y}").At(0.5f, 0.5f, -PanelSide / 2 + gap + side / 2 + step * x, -PanelSide / 2 + gap + side / 2 + step * y, side, side)
                    .Image("board_cell", sliced: false, raycast: false, atlas: BoardAtlas);
            }

        var scroll = root.Node.Child("Queue").At(0.5f, 0, 0, BoardTop - QueueHeight, 1000, QueueHeight, 0.5f, 0).Image("panel_inner", raycast: false);
        var queueLimit = scroll.Child("Limit").At(1, 0.5f, -16, 0, 150, 96, 1, 0.5f);
        var genLimit = queueLimit.Child("Icon").At(0, 0.5f, 30, 0, 56, 56);
        ImageArray(genLimit, CommonAtlas, ["hero", "hero"], White, "#FF6A5AFF");
        var soldierLimit = queueLimit.Child("Count").Rect(0, 0, 1, 1, 30, 0, -60, 0).Label("", 40, UITemplatesStep.Ink);
        var chooseContent = scroll.Child("Content").Rect(0, 0, 1, 1, -80, 0, -190, -16)
            .Add("HorizontalLayoutGroup", ("Spacing", 10), ("ChildAlignment", "MiddleLeft"));

        var top = root.Node.Child("Top").Rect(0, 1, 1, 1, 0, -30, -60, 150, 0.5f, 1).Image("panel_dark", raycast: false);
        var wave = top.Child("Wave").Rect(0, 0, 1, 1, -150, 0, -360, 0).Label("", 54, Gold, "MiddleLeft");
        var coinBox = top.Child("Coin").At(0.5f, 0.5f, 40, 0, 260, 96).Image("panel_inner", raycast: false);
        coinBox.Child("Icon").At(0, 0.5f, 8, 0, 96, 96, 0, 0.5f).Icon(PropAtlas, "1");
        var coin = coinBox.Child("Count").Rect(0, 0, 1, 1, 50, 0, -130, 0).Label("0", 48, UITemplatesStep.Ink, "MiddleLeft");
        var time = top.Child("Time").Rect(0, 0, 1, 1, -90, 0, -260, 0).Label("", 54, Light, "MiddleRight");
        var back = top.Child("Back").At(1, 0.5f, -75, 0, 104, 104).Image("btn_close", sliced: false).Button();

        root.Bind("_tMesh_coin", coin, "RichTextLabel");
        root.Bind("_rect_Content", content, "RectTransform");
        root.Bind("_rect_Choose_Content", chooseContent, "RectTransform");
        root.Bind("_tMesh_soldier_limit", soldierLimit, "RichTextLabel");
        root.Bind("_imgArray_genLimit", genLimit, "Native.UI.ImageArray");
        root.Bind("_rect_Choose_Scroll", scroll, "RectTransform");
        root.Bind("_rect_Background", background, "RectTransform");
        root.Bind("_tMesh_wave", wave, "RichTextLabel");
        root.Bind("_tMesh_time", time, "RichTextLabel");
        root.Bind("_btn_back", back, "Button");
        return root.ToDocument();
    }

    /// <summary>A board tile; the screen sets its size, so every part is laid out in proportion to it.</summary>
    public static string Tile()
    {
        var root = new TemplateRoot(Ns + "GameUIItem", 144, 144);
        var color = root.Node.Child("Color").Fill();
        ImageArray(color, BoardAtlas, ["tile_0", "tile_1", "tile_2", "tile_3", "tile_4"]);
        var glow = root.Node.Child("BoomEffect").Rect(-0.1f, -0.1f, 1.1f, 1.1f, 0, 0, 0, 0).Image("boom_glow", sliced: false, raycast: false, atlas: BoardAtlas);
        var icon = root.Node.Child("Icon").Rect(0.15f, 0.17f, 0.85f, 0.87f, 0, 0, 0, 0)
            .Add("Image", ("_sprite", TemplateNode.SpriteRef("1", ProfessionAtlas)), ("_preserveAspect", true), ("RaycastTarget", true));
        var mark = root.Node.Child("BoomMark").Rect(0.52f, 0.04f, 0.98f, 0.5f, 0, 0, 0, 0);
        ImageArray(mark, BoardAtlas, ["boom_mark_0", "boom_mark_1", "boom_mark_2"]);
        var lines = root.Node.Child("BoomAnimation").Fill();
        lines.Child("Horizontal").Fill().Image("boom_line_h", sliced: false, raycast: false, atlas: BoardAtlas);
        lines.Child("Vertical").Fill().Image("boom_line_v", sliced: false, raycast: false, atlas: BoardAtlas);
        root.Bind("_imgArray_color", color, "Native.UI.ImageArray");
        root.Bind("_rect_boom_effect", glow, "RectTransform");
        root.Bind("_img_Icon", icon, "Image");
        root.Bind("_imgArray_boom", mark, "Native.UI.ImageArray");
        root.Bind("_rect_boom_animation", lines, "RectTransform");
        return root.ToDocument();
    }

    /// <summary>One queued build: the profession, how many, their level, and a shade that clears as it builds.</summary>
    public static string QueueEntry()
    {
        var root = new TemplateRoot(Ns + "GameChooseUIItem", 100, 100);
        root.Node.Image("board_cell", sliced: false, raycast: false, atlas: BoardAtlas);
        var icon = root.Node.Child("Icon").Rect(0.12f, 0.12f, 0.88f, 0.88f, 0, 0, 0, 0).Icon(ProfessionAtlas, "1");
        var countdown = root.Node.Child("Countdown").Rect(0.06f, 0.06f, 0.94f, 0.94f, 0, 0, 0, 0)
            .Add("Image", ("_sprite", TemplateNode.SpriteRef("mask_dim")), ("_type", "Filled"), ("_fillMethod", "Radial360"),
                ("_fillAmount", 1), ("_color", "#0A102060"), ("RaycastTarget", false));
        var lv = root.Node.Child("Level").Rect(0, 1, 1, 1, 6, -2, -12, 36, 0.5f, 1).Label("", 30, Gold, "UpperLeft");
        var number = root.Node.Child("Number").Rect(0, 0, 1, 0, -6, 0, -12, 44, 0.5f, 0).Label("", 40, Light, "LowerRight");
        root.Bind("_tMeshNumber", number, "RichTextLabel");
        root.Bind("_img_icon", icon, "Image");
        root.Bind("_tMeshLv", lv, "RichTextLabel");
        root.Bind("_img_countdown", countdown, "Image");
        return root.ToDocument();
    }

    public static string Laser()
    {
        var root = new TemplateNode("Laser").At(0.5f, 0.5f, 0, 0, 0, 0).Add("Native.LaserAlpha");
        root.Child("Line").At(0.5f, 0.5f, 0, 0, 800, 56)
            .Add("Image", ("_sprite", TemplateNode.SpriteRef("laser", BoardAtlas)), ("_type", "Sliced"), ("_color", White), ("RaycastTarget", false))
            .Add("Native.UI.UILine", ("_horizontal", TemplateNode.SpriteRef("laser", BoardAtlas)), ("_vertical", TemplateNode.SpriteRef("laser_v", BoardAtlas)), ("_width", 56));
        return root.ToDocument();
    }

    /// <summary>A coin that spins all the way to the counter, with a glint around it; authored at unit size, shown at 80 times.</summary>
    public static string GoldFly()
    {
        var root = new TemplateNode("GoldFly").At(0.5f, 0.5f, 0, 0, 0, 0);
        string[] spin = [.. Enumerable.Repeat(new[] { "coin_0", "coin_1", "coin_2", "coin_3", "coin_4", "coin_5" }, 2).SelectMany(f => f)];
        Burst(root.Child("Glint"), ["sparkle"], count: 1, life: 1.1f, size: 1.4f, endSize: 0.8f, color: "#FFF3B0C0", endColor: "#FFF3B000", spin: 90);
        Burst(root.Child("Coin"), spin, count: 1, life: 1.1f, size: 0.9f, endSize: 0.9f, color: White, endColor: White, spin: 0);
        return root.ToDocument();
    }

    /// <summary>A single still particle: the engine's burst with one particle that stays where it starts.</summary>
    static void Burst(TemplateNode node, string[] frames, int count, float life, float size, float endSize, string color, string endColor, float spin)
    {
        node.At(0.5f, 0.5f, 0, 0, 0, 0).Add("ParticleSystem",
            ("_color", color), ("RaycastTarget", false), ("_frames", Sprites(BoardAtlas, frames)), ("_count", count),
            ("_lifetime", TemplateNode.V(life, life)), ("_speed", TemplateNode.V(0, 0)), ("_startSize", TemplateNode.V(size, size)),
            ("_endSize", endSize), ("_endColor", endColor), ("_fadeFrom", 0.8f), ("_rotation", TemplateNode.V(0, spin)), ("_seed", 3));
    }
}
