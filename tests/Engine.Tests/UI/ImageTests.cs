/*
 * Checks the mesh an Image builds for its simple, sliced and filled types, by reading vertices and
 * not pixels. Make sets up a canvas with one centred image and rebuilds it, so coordinates run
 * from minus half to plus half of the size, y up. Tests that then change a fill setting or the
 * colour must call Rebuild again before they read the mesh. Quads turns the mesh into text for
 * exact comparison, while the radial tests look at areas and single vertices.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees objects left
    /// by another.
    /// </summary>
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    // A 100 x 100 sheet whose sprite is its lower-right quarter, borders 10 all round.
    static Sprite Sheet() =>
        new(new Texture(new Raylib_cs.Texture2D { Id = 1, Width = 100, Height = 100 }, "sheet.png"), new Rect(50, 50, 50, 50), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));

    Image Make(Vector2 size, ImageType type, Sprite? sprite = null)
    {
        var canvas = RootCanvas(scaled: false);
        var rt = Node("img", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var img = Image(rt, Color.White, sprite, type);
        img.Type = type;
        img.Rebuild();
        return img;
    }

    /// <summary>
    /// Vertices come in fours, clockwise from the top-left, so index 3 is the lower-left corner and
    /// index 1 the upper-right. An empty mesh gives an empty string.
    /// </summary>
    static string Quads(Image img)
    {
        var v = img.Mesh.Vertices;
        var parts = new List<string>();
        for (int i = 0; i < v.Length; i += 4) parts.Add($"{v[i + 3].Position.X:0.#},{v[i + 3].Position.Y:0.#}..{v[i + 1].Position.X:0.#},{v[i + 1].Position.Y:0.#}");
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_simple_image_is_one_quad_with_the_sprite_texture_coordinates()
    {
        // The sprite starts at pixel 50 of the 100-pixel sheet and ends at 100, hence texture
        // coordinates from 0.5 to 1.
        var img = Make(new Vector2(200, 100), ImageType.Simple, Sheet());
        Assert.Equal("-100,-50..100,50", Quads(img));
        Assert.Equal(new Vector2(0.5f, 0.5f), img.Mesh.Vertices[0].Uv);     // top-left of the sprite
        Assert.Equal(new Vector2(1f, 1f), img.Mesh.Vertices[2].Uv);
    }

    /// <summary>
    /// At 200 x 100 the 10-unit borders cut the columns at -90 and 90 and the rows at 40 and -40,
    /// giving nine quads. At 10 x 10 two borders need 20 units, so they shrink to 5 each; the
    /// middle row and column vanish and four quads remain.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 9, "-100,40..-90,50 -90,40..90,50 90,40..100,50 -100,-40..-90,40 -90,-40..90,40 90,-40..100,40 -100,-50..-90,-40 -90,-50..90,-40 90,-50..100,-40")]
    [InlineData(10, 10, 4, "-5,0..0,5 0,0..5,5 -5,-5..0,0 0,-5..5,0")]
    public void A_sliced_image_keeps_its_borders_and_shrinks_them_when_it_is_smaller(float w, float h, int quads, string expected)
    {
        var img = Make(new Vector2(w, h), ImageType.Sliced, Sheet());
        Assert.Equal(quads, img.Mesh.QuadCount);
        Assert.Equal(expected, Quads(img));
    }

    /// <summary>
    /// Origin 0 is the left or bottom edge and 1 the opposite one. A quarter of the 200 width is
    /// 50, so the fill spans -100 to -50 or 50 to 100. Amount 0 must give no quads, not a flat one.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, "-100,-50..-50,50")]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, "50,-50..100,50")]
    [InlineData(FillMethod.Vertical, 0, 0.5f, "-100,-50..100,0")]
    [InlineData(FillMethod.Vertical, 1, 0f, "")]
    public void A_linear_fill_shows_a_share_of_the_rectangle_from_its_origin(FillMethod method, int origin, float amount, string expected)
    {
        var img = Make(new Vector2(200, 100), ImageType.Filled);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.Rebuild();
        Assert.Equal(expected, Quads(img));
    }

    [Theory]
    [InlineData(0.25f, true, 0.25f)]
    [InlineData(0.75f, false, 0.75f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(0.125f, true, 0.125f)]
    [InlineData(1f, true, 1f)]
    // The wipe is by angle; at multiples of 45 degrees on a square that is also the share of the area.
    public void A_radial_fill_covers_its_share_of_the_area(float amount, bool clockwise, float share)
    {
        var img = Make(new Vector2(100, 100), ImageType.Filled);
        img.FillMethod = FillMethod.Radial360;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        img.Rebuild();
        var v = img.Mesh.Vertices;
        float area = 0;
        for (int i = 0; i < v.Length; i += 4)
        {
            var (a, b, c, d) = (v[i].Position, v[i + 1].Position, v[i + 2].Position, v[i + 3].Position);
            // Splits the quad into triangles abc and acd; a cross product is twice a triangle's
            // signed area. The corners (0,0), (0,50), (50,50) give 2500 / 2 = 1250, an eighth of
            // the 100 x 100 square. A collapsed triangle adds nothing.
            area += MathF.Abs(Cross(b - a, c - a) + Cross(c - a, d - a)) / 2;
        }
        Assert.Equal(share * 100 * 100, area, 1);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void The_first_clockwise_wedge_starts_at_the_top()
    {
        // FillClockwise is left alone, so this also pins its default. An eighth of a turn is 45
        // degrees, from the top middle (0,50) to the top-right corner (50,50).
        var img = Make(new Vector2(100, 100), ImageType.Filled);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.125f;
        img.Rebuild();
        var v = img.Mesh.Vertices;
        Assert.Equal(0, v[1].Position.X, 3);
        Assert.Equal(50, v[1].Position.Y, 3);
        Assert.Equal(50, v[2].Position.X, 3);
        Assert.Equal(50, v[2].Position.Y, 3);
    }

    [Fact]
    public void Native_size_takes_the_sprite_pixels_and_changes_rebuild_the_mesh()
    {
        var img = Make(new Vector2(10, 10), ImageType.Simple, Sheet());
        // The size comes from the sprite's 50 x 50 rectangle, not from the 100 x 100 sheet.
        img.SetNativeSize();
        img.Rebuild();
        Assert.Equal(new Vector2(50, 50), img.RectTransform.Size);
        Assert.Equal("-25,-25..25,25", Quads(img));
        // Make paints the image white, with green at 255, so a green of 0 shows that the rebuild
        // picked up the new colour.
        img.Color = Color.Red;
        img.Rebuild();
        Assert.Equal((byte)0, img.Mesh.Vertices[0].Color.G);
    }
}
