/*
 * Draws a test screen from assets that arrive while it is already running. Start registers the
 * render pass, subscribes to the two catalogue events and asks for the catalogues; once both
 * events are in, OnCatalogue requests the backdrop and the atlas. Their callbacks fill the public
 * fields, and Render leaves out whatever is not uploaded yet. The paths must be set before the
 * second catalogue event, which is when they are read.
 */
using System.Numerics;
using Native;
using Native.Audio;
using Native.Resource;
using Raylib_cs;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace TileLegion.Game.Tests.Runtime.CodeResources;

/// <summary>
/// A small screen built only from assets requested by path: a backdrop texture, a panel, four tiles and a button
/// from an atlas; Space plays the click sound. It reads the catalogues itself, as the launch procedure would.
/// </summary>
public sealed class AssetShowcase : Behaviour, IRenderPass
{
    public string BackdropPath = "";
    public string AtlasPath = "";
    public string ClickPath = "";

    public Texture? Backdrop;
    public SpriteAtlas? Atlas;
    /// <summary>
    /// Stays -1 until Space is first pressed, so a test can tell "no sound asked for" from the id
    /// 0.
    /// </summary>
    public int LastSoundId = -1;
    int _catalogues;

    public int Order => RenderOrder.UI;

    protected override void Start()
    {
        RenderPipeline.Register(this);
        LaunchComponent.Event.Subscribe(Native.Event.LoadAssetInfoTXTDone.EventId, OnCatalogue);
        LaunchComponent.Event.Subscribe(Native.Event.LoadResourceInfoTXTDone.EventId, OnCatalogue);
        // Comes after both subscriptions, so neither event can be missed.
        LaunchComponent.Resource.UpdateAssetInfoAndResouceInfo();
    }

    void OnCatalogue(object? sender, Native.Event.EventArgsBase e)
    {
        // The events may come in either order: the first makes the count 1 and returns, the second
        // makes it 2 and goes on to load.
        if (++_catalogues < 2) return;
        // An asset of another type turns into null through the cast, and no failure callback is
        // given, so a failed load just leaves the field null.
        LaunchComponent.Resource.LoadAsset(BackdropPath, new LoadAssetCallback((_, asset, _, _) => Backdrop = asset as Texture), null);
        LaunchComponent.Resource.LoadAsset(AtlasPath, new LoadAssetCallback((_, asset, _, _) => Atlas = asset as SpriteAtlas), null);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space))
            LastSoundId = LaunchComponent.Audio.PlayAudio(ClickPath, 2, AudioData.Create2D(false, 1f));
    }

    protected override void OnDestroy() => RenderPipeline.Unregister(this);

    public void Render(in RenderContext context)
    {
        float w = context.Width, h = context.Height;
        if (Backdrop is { IsUploaded: true } b)
        {
            // The larger ratio covers the whole screen and crops the overflow evenly. A 1000x1000
            // texture on 720x1280 scales by 1.28 and starts at x = -280.
            float scale = MathF.Max(w / b.Width, h / b.Height);
            float dw = b.Width * scale, dh = b.Height * scale;
            Raylib.DrawTexturePro(b.Handle, new Rectangle(0, 0, b.Width, b.Height), new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        if (Atlas is not { Texture.IsUploaded: true } atlas) return;
        // Positions below are in units of 1/720 of the width, for heights too. On a 720 wide
        // screen u is 1 and they are plain pixels.
        float u = w / 720f;
        var panel = new Rectangle(80 * u, 330 * u, 560 * u, 560 * u);
        NineSlice(atlas.GetSprite("Panel")!, panel);
        string[] tiles = ["Tile_Archer", "Tile_Berserker", "Tile_Caster", "Tile_Saber"];
        for (int i = 0; i < tiles.Length; i++)
        {
            var s = atlas.GetSprite(tiles[i])!;
            // The remainder picks the column and the quotient the row: at u = 1, tile 2 lands in
            // column 0, row 1, at (150, 620).
            float size = 200 * u, x = panel.X + 70 * u + (i % 2) * 220 * u, y = panel.Y + 70 * u + (i / 2) * 220 * u;
            Draw(s, new Rectangle(x, y, size, size));
        }
        var button = new Rectangle(160 * u, 960 * u, 400 * u, 150 * u);
        NineSlice(atlas.GetSprite("Button")!, button);
        var c = new Vector2(button.X + button.Width / 2 + 6 * u, button.Y + button.Height / 2 - 4 * u);
        float r = 34 * u;
        Vector2 P(float angle, Vector2 centre) => centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        var shade = c + new Vector2(0, 5 * u);
        // 2.094 radians is about 120 degrees. The corners run right, upper left, lower left, which
        // is the counter-clockwise order raylib needs to show a triangle. The shade goes first so
        // that the white one covers all but its lower edge.
        Raylib.DrawTriangle(P(0, shade), P(-2.094f, shade), P(2.094f, shade), new Raylib_cs.Color(176, 84, 16, 255));
        Raylib.DrawTriangle(P(0, c), P(-2.094f, c), P(2.094f, c), Raylib_cs.Color.White);
    }

    static void Draw(Sprite s, Rectangle dest) =>
        Raylib.DrawTexturePro(s.Texture.Handle, new Rectangle(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);

    static void NineSlice(Sprite s, Rectangle dest)
    {
        // Border holds left, bottom, right and top in X, Y, Z and W, so the order matters when
        // mapping it to the patch.
        var info = new NPatchInfo
        {
            Source = new Rectangle(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height),
            Left = (int)s.Border.X, Bottom = (int)s.Border.Y, Right = (int)s.Border.Z, Top = (int)s.Border.W,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(s.Texture.Handle, info, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
    }
}
