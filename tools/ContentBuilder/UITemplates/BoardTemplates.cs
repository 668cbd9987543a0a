using System.Text.Json.Nodes;
using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The battle screen with its board, the board's tile and build-queue items, and the board's three effects.</summary>
public static class BoardTemplates
{
    const string Ns = "Native.UI.";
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
    /// <summary>Room kept free above the battle screen's bars (a banner strip would go there), reference units from the top.</summary>
    public const float TopInset = 0;
    /// <summary>Room kept free under the board, reference units from the bottom.</summary>
    public const float BottomInset = 0;
    const float BoardBottom = BottomInset + 24;
    const float QueueHeight = 120;
    /// <summary>Top of the build queue above the board, in reference units from the bottom: the battle shows above it.</summary>
    public const float BoardTop = BoardBottom + PanelSide + 2 * FrameBorder + 6 + QueueHeight;
    /// <summary>Top of the home base's bar over the build queue, in reference units from the bottom: the battle shows above it.</summary>
    public const float HomeBarTop = BoardTop + 14 + 70;
    /// <summary>Bottom of the two bars at the top (wave and clock; coins, castle and speed), in reference units from the top.</summary>
    public const float TopBarsBottom = TopInset + 300;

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
        // Above the board the screen is left open: the battle world is drawn there, under the screen.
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
        var chooseContent = scroll.Child("Content").Rect(0, 0, 1, 1, 10, 0, -370, -16)
            .Add("HorizontalLayoutGroup", ("Spacing", 10), ("ChildAlignment", "MiddleLeft"));

        // Soldiers on the field: a pill at the left end of the queue.
        var field = scroll.Child("Field").At(0, 0.5f, 16, 0, 170, 96, 0, 0.5f).Image("panel_dark", raycast: false);
        var battleLimit = field.Child("Icon").At(0, 0.5f, 40, 0, 60, 60);
        ImageArray(battleLimit, CommonAtlas, ["battle", "battle"], White, "#FF6A5AFF");
        var battleCount = field.Child("Count").Rect(0, 0, 1, 1, 34, 0, -76, 0).Label("", 38, Light);

        // The header behind the two top bars: the battle camera looks past the meadow's far edge above the lane.
        root.Node.Child("Header").Rect(0, 1, 1, 1, 0, 44, 0, TopBarsBottom + 54, 0.5f, 1).Image("panel_dark", raycast: false);

        // Top bar: pause at the left, the wave with its progress in the middle, the clock at the right.
        var top = root.Node.Child("Top").Rect(0, 1, 1, 1, 0, -(TopInset + 20), -40, 170, 0.5f, 1).Image("panel_dark", raycast: false);
        var pause = top.Child("Pause").At(0, 0.5f, 20, 0, 130, 130, 0, 0.5f).Image("btn_round", sliced: false).Button();
        pause.Child("Icon").At(0.5f, 0.5f, 0, 4, 80, 80).Icon(CommonAtlas, "pause");
        var waveName = top.Child("WaveName").At(0.5f, 1, 0, -14, 560, 70, 0.5f, 1).Label("", 50, Gold);
        var waveRow = top.Child("WaveProgress").At(0.5f, 0, 0, 22, 600, 64, 0.5f, 0);
        var waveNow = waveRow.Child("Current").At(0, 0.5f, 0, 0, 64, 64, 0, 0.5f).Image("badge_dot", sliced: false, raycast: false)
            .Child("Number").Fill().Label("1", 34, Light);
        var waveNext = waveRow.Child("Next").At(1, 0.5f, 0, 0, 64, 64, 1, 0.5f).Image("badge_dot", sliced: false, raycast: false, atlas: TemplateNode.Atlas)
            .Child("Number").Fill().Label("2", 34, Light);
        var waveSlider = Bar(waveRow.Child("Bar").Rect(0, 0.5f, 1, 0.5f, 0, 0, -150, 36), "progress_fill_red", 0);
        var clock = top.Child("Clock").At(1, 0.5f, -24, 0, 200, 96, 1, 0.5f).Image("panel_inner", raycast: false);
        var time = clock.Child("Time").Fill(6).Label("", 50, UITemplatesStep.Ink);

        // Second row: coins and the castle at the left, treasures and the speed at the right.
        var row = root.Node.Child("Row").Rect(0, 1, 1, 1, 0, -(TopBarsBottom - 100), -60, 100, 0.5f, 1);
        var coinBox = row.Child("Coin").At(0, 0.5f, 0, 0, 260, 90, 0, 0.5f).Image("panel_dark", raycast: false);
        coinBox.Child("Icon").At(0, 0.5f, -6, 0, 96, 96, 0, 0.5f).Icon(PropAtlas, "1");
        var coin = coinBox.Child("Count").Rect(0, 0, 1, 1, 44, 0, -110, 0).Label("0", 44, Light, "MiddleLeft");
        var castle = row.Child("Castle").At(0, 0.5f, 280, 0, 330, 90, 0, 0.5f).Image("panel_dark", raycast: false);
        var castleLv = castle.Child("Level").At(0, 0.5f, 10, 0, 100, 80, 0, 0.5f).Label("", 36, Gold);
        var castleSlider = Bar(castle.Child("Bar").Rect(0, 0.5f, 1, 0.5f, 50, 0, -140, 40), "progress_fill_gold", 0);
        var castleGold = castleSlider.Child("Gold").Fill().Label("", 28, Light);
        var upgrade = row.Child("HeroUpdate").At(0, 0.5f, 620, 0, 1, 1, 0, 0.5f);
        var test = row.Child("Test").At(0.5f, 0.5f, 140, 0, 150, 84).Image("btn_gray").Button().Inactive();
        var testText = test.Child("Label").Fill(8).Label("", 26, Light, rich: false);
        var treasure = row.Child("Treasure").At(1, 0.5f, -190, 0, 100, 100, 1, 0.5f).Image("btn_round", sliced: false).Button();
        treasure.Child("Icon").At(0.5f, 0.5f, 0, 4, 70, 70).Icon(CommonAtlas, "treasure");
        var speed = row.Child("TimeScale").At(1, 0.5f, 0, 0, 170, 100, 1, 0.5f);
        var speedButton = speed.Child("Button").Fill().Image("btn_blue").Button();
        var speed1 = speedButton.Child("Speed1").At(0, 0.5f, 14, 4, 64, 64, 0, 0.5f).Icon(CommonAtlas, "speed1");
        var speed2 = speedButton.Child("Speed2").At(0, 0.5f, 14, 4, 64, 64, 0, 0.5f).Icon(CommonAtlas, "speed2").Inactive();
        var speedLabel = speedButton.Child("Label").Rect(0, 0, 1, 1, 32, 6, -90, 0).Label("", 42, Light);
        var jump = row.Child("JumpWave").At(1, 0.5f, -310, 0, 100, 100, 1, 0.5f).Inactive();
        ImageArray(jump, CommonAtlas, ["play", "play"], White, "#888888FF");
        jump.Add("Button", ("TargetGraphic", TemplateNode.Ref(jump, "Native.UI.ImageArray")));

        // The home base's health just above the build queue, beside the castle.
        var home = root.Node.Child("HomeHp").At(0, 0, 40, HomeBarTop - 70, 420, 70, 0, 0).Image("panel_dark", raycast: false);
        home.Child("Icon").At(0, 0.5f, -10, 0, 84, 84, 0, 0.5f).Icon(CommonAtlas, "castle_hp");
        var homeSlider = Bar(home.Child("Bar").Rect(0, 0.5f, 1, 0.5f, 40, 0, -110, 40), "progress_fill_green", 1);
        var homeHp = homeSlider.Child("Hp").Fill().Label("", 28, Light);

        // Boss bars face the home base's bar across the castle, under the battle; a second boss stacks above the first.
        var bosses = root.Node.Child("BossBars").At(1, 0, -40, HomeBarTop - 70, 540, 300, 1, 0)
            .Add("VerticalLayoutGroup", ("Spacing", 10), ("ChildAlignment", "LowerRight"));
        var killTime = root.Node.Child("KillTime").At(0.5f, 0, 0, BoardTop + 120, 640, 100, 0.5f, 0).Image("toast_warning", raycast: false).Inactive();
        killTime.Child("Icon").At(0, 0.5f, 60, 0, 70, 70).Icon(CommonAtlas, "lock");
        killTime.Child("Label").Rect(0, 0, 1, 1, 40, 0, -150, 0).Label("GameUIForm.GateBlocked", 38, Light);

        root.Bind("_tMesh_coin", coin, "RichTextLabel");
        root.Bind("_rect_Content", content, "RectTransform");
        root.Bind("_rect_Choose_Content", chooseContent, "RectTransform");
        root.Bind("_tMesh_soldierBattle_limit", battleCount, "RichTextLabel");
        root.Bind("_imgArray_battleLimit", battleLimit, "Native.UI.ImageArray");
        root.Bind("_tMesh_soldier_limit", soldierLimit, "RichTextLabel");
        root.Bind("_imgArray_genLimit", genLimit, "Native.UI.ImageArray");
        root.Bind("_rect_Choose_Scroll", scroll, "RectTransform");
        root.Bind("_rect_Background", background, "RectTransform");
        root.Bind("_txtOpen", testText, "TextLabel");
        root.Bind("_btnTest", test, "Button");
        root.Bind("_rect_hero_update", upgrade, "RectTransform");
        root.Bind("_tMesh_enemy_lv", waveName, "RichTextLabel");
        root.Bind("_tMesh_enemy_lv1", waveNow, "RichTextLabel");
        root.Bind("_tMesh_enemy_lv2", waveNext, "RichTextLabel");
        root.Bind("_slider_enemy_progress", waveSlider, "Slider");
        root.Bind("_rect_speed1", speed1, "RectTransform");
        root.Bind("_rect_speed2", speed2, "RectTransform");
        root.Bind("_btn_timescale", speedButton, "Button");
        root.Bind("_tMesh_timescale", speedLabel, "RichTextLabel");
        root.Bind("_rect_timeScale", speed, "RectTransform");
        root.Bind("_btn_jumpWave", jump, "Button");
        root.Bind("_tMesh_game_time", time, "RichTextLabel");
        root.Bind("_btn_pause", pause, "Button");
        root.Bind("_tMesh_castle_lv", castleLv, "RichTextLabel");
        root.Bind("_tMesh_upgrade_gold", castleGold, "RichTextLabel");
        root.Bind("_slider_castly_lv_progress", castleSlider, "Slider");
        root.Bind("_btn_treasure", treasure, "Button");
        root.Bind("_tMesh_home_hp", homeHp, "RichTextLabel");
        root.Bind("_slider_home_hp", homeSlider, "Slider");
        root.Bind("__rect_hp_content", bosses, "RectTransform");
        root.Bind("_rect_killTime", killTime, "RectTransform");
        return root.ToDocument();
    }

    /// <summary>A progress bar the player reads but does not drag.</summary>
    static TemplateNode Bar(TemplateNode bar, string fill, float value)
    {
        bar.Image("progress_bg", raycast: false);
        var fillRect = bar.Child("FillArea").Fill(4).Child("Fill").Rect(0, 0, 0, 1, 0, 0, 0, 0, 0, 0.5f).Image(fill, raycast: false);
        return bar.Add("Slider", ("_minValue", 0), ("_maxValue", 1), ("_value", value), ("Interactable", false),
            ("FillRect", TemplateNode.Ref(fillRect, TemplateNode.Ui + "RectTransform")));
    }

    /// <summary>A boss's health bar: the boss's head over the left end of a red bar.</summary>
    public static string BossBar()
    {
        var root = new TemplateRoot(Ns + "GameHPUIItem", 540, 70);
        var bar = Bar(root.Node.Child("Bar").Rect(0, 0.5f, 1, 0.5f, 40, 0, -80, 40), "progress_fill_red", 1);
        var head = root.Node.Child("Head").At(0, 0.5f, 0, 0, 84, 84, 0, 0.5f).Image("badge_dot", sliced: false, raycast: false)
            .Child("Icon").Fill(10).Icon(CommonAtlas, "battle");
        root.Bind("_img_head", head, "Image");
        root.Bind("_slider_hp", bar, "Slider");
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
        var number = root.Node.Child("Number").Rect(0, 0, 1, 0, -6, -2, -12, 50, 0.5f, 0).Label("", 40, Light, "LowerRight");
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
