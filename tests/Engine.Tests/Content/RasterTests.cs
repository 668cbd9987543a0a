/*
 * Checks the canvas and shape code by measuring pixels instead of comparing pictures. Shapes are
 * painted in white on a small canvas, and Coverage turns the alpha channel back into an area that
 * geometry can predict. Other tests read single pixels or ask a shape for its bounds and distance.
 * No files are involved.
 */
using Xunit;
using TileLegion.ContentBuilder.Art.Raster;

namespace TileLegion.Engine.Tests.Content;

public sealed class RasterTests
{
    /// <summary>
    /// Sums alpha as a fraction of a pixel, so an edge pixel with alpha 128 adds about 0.5 to the
    /// area.
    /// </summary>
    static double Coverage(Canvas c)
    {
        var px = c.ToRgba8();
        double sum = 0;
        for (int i = 3; i < px.Length; i += 4) sum += px[i] / 255.0;
        return sum;
    }

    /// <summary>
    /// Each name must match an arm of Make. The rounded rect loses (4 - π)·r² at its corners: 1200
    /// - 85.8 = 1114.2.
    /// </summary>
    public static TheoryData<string, double> Shapes() => new()
    {
        { "circle r20", Math.PI * 400 },
        { "rect 30x18", 30 * 18 },
        { "rounded rect 40x30 r10", 40 * 30 - (4 - Math.PI) * 100 },
        { "triangle", 0.5 * 40 * 30 },
    };

    /// <summary>
    /// Any name without its own arm is drawn as the triangle, so a misspelt one shows up as a wrong
    /// area.
    /// </summary>
    static Shape Make(string name) => name switch
    {
        "circle r20" => Shape.Circle(32.3f, 31.7f, 20),
        "rect 30x18" => Shape.Rect(10.5f, 20.25f, 30, 18),
        "rounded rect 40x30 r10" => Shape.RoundRect(12, 17, 40, 30, 10),
        _ => Shape.Polygon((10, 50), (50, 50), (30, 20)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Antialiased_fill_covers_the_exact_area(string name, double area)
    {
        var c = new Canvas(64, 64);
        c.Fill(Make(name), Rgba.White);
        // One percent plus two pixels either way: the triangle of 600 may measure 592 to 608.
        Assert.InRange(Coverage(c), area * 0.99 - 2, area * 1.01 + 2);
    }

    [Fact]
    public void Subtracting_a_covering_shape_paints_nothing_and_growing_widens_the_shape()
    {
        var circle = Shape.Circle(32, 32, 12);
        var empty = new Canvas(64, 64);
        empty.Fill(circle.Subtract(Shape.Circle(32, 32, 14)), Rgba.White);
        Assert.Equal(0, Coverage(empty), 1);
        var ring = new Canvas(64, 64);
        // Radius 12 with a hole of radius 8 leaves π·(144 - 64), about 251 pixels.
        ring.Fill(circle.Subtract(Shape.Circle(32, 32, 8)), Rgba.White);
        Assert.InRange(Coverage(ring), Math.PI * (144 - 64) * 0.98, Math.PI * (144 - 64) * 1.02);
        var grown = new Canvas(64, 64);
        // Growing moves the outline out by 4, so radius 12 becomes 16 and the area π·256.
        grown.Fill(circle.Grow(4), Rgba.White);
        Assert.InRange(Coverage(grown), Math.PI * 256 * 0.99, Math.PI * 256 * 1.01);
    }

    [Fact]
    public void Rotating_a_quarter_turn_maps_the_bounds_and_the_inside()
    {
        // The bar is centred on the pivot (32, 32), so the turn swaps its width and height and
        // leaves the centre in place.
        var bar = Shape.Rect(10, 30, 44, 4).Rotate(32, 32, 90);
        Assert.InRange(bar.X1 - bar.X0, 3.9f, 4.1f);
        Assert.InRange(bar.Y1 - bar.Y0, 43.9f, 44.1f);
        Assert.True(bar.Dist(32, 12) < 0);   // the bar now runs down the middle: x 30..34 after the turn
        Assert.True(bar.Dist(12, 32) > 0);
    }

    [Fact]
    public void Translucent_paint_over_transparent_keeps_its_own_colour()
    {
        // straight alpha out of a premultiplied buffer: a half-transparent red must stay pure red, not darken
        var c = new Canvas(4, 4);
        c.Fill(Shape.Rect(-10, -10, 30, 30), new Rgba(1, 0, 0, 0.5f));
        var px = c.ToRgba8();
        // Alpha 0.5 · 255 = 127.5 has to round up to 128.
        Assert.Equal((255, 0, 0, 128), (px[0], px[1], px[2], px[3]));
    }

    [Fact]
    public void Extruding_copies_the_edge_one_pixel_out_and_no_further()
    {
        var c = new Canvas(6, 6);
        c.Fill(Shape.Rect(2, 2, 2, 2), Rgba.White);
        // The square fills pixels 2 to 3 on both axes, so its border lands on 1 and 4, while 0 and
        // 5 are two pixels out and stay empty.
        c.Extrude(2, 2, 2, 2);
        var px = c.ToRgba8();
        int A(int x, int y) => px[(y * 6 + x) * 4 + 3];
        Assert.Equal(255, A(1, 1));   // corner
        Assert.Equal(255, A(4, 2));   // right edge
        Assert.Equal(255, A(2, 4));   // bottom edge
        Assert.Equal(0, A(0, 0));
        Assert.Equal(0, A(5, 3));
    }
}
