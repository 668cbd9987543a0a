/*
 * Makes the sprites and the hole material that the gallery needs without any image files. The
 * constructor passes a coverage function per shape to Make, which evaluates it for each pixel,
 * uploads the result as a texture and remembers it for Dispose. Creating a skin loads textures and
 * a shader, so the Raylib window must exist before that and until Dispose has run.
 */
using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Graphics;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.Tests.UI.Gallery;

/// <summary>White shapes drawn in code (rounded panels, circles, a tick), tinted by the images that use them.</summary>
public sealed class PlaceholderSkin : IDisposable
{
    readonly List<Texture> _textures = new();

    public PlaceholderSkin()
    {
        Panel = Make("panel", 96, 96, (x, y) => RoundedRect(x, y, 96, 96, 30), new Vector4(34, 34, 34, 34));
        // The last argument is the slicing border; the shapes with a zero border are meant to be
        // drawn whole.
        Pill = Make("pill", 64, 64, (x, y) => RoundedRect(x, y, 64, 64, 31), new Vector4(30, 30, 30, 30));
        Circle = Make("circle", 96, 96, (x, y) => RoundedRect(x, y, 96, 96, 47.5f), Vector4.Zero);
        // The ring is the disc minus a disc 10 smaller in radius; taking the minimum keeps both
        // edges smooth.
        Ring = Make("ring", 96, 96, (x, y) => MathF.Min(RoundedRect(x, y, 96, 96, 47.5f), 1 - RoundedRect(x, y, 96, 96, 47.5f, 10)), Vector4.Zero);
        Tick = Make("tick", 64, 64, TickShape, Vector4.Zero);
        // Squaring the falloff makes it fade faster: halfway out the coverage is 0.25, not 0.5.
        Glow = Make("glow", 128, 128, (x, y) => { float d = Vector2.Distance(new(x, y), new(64, 64)) / 64f; return MathF.Max(0, 1 - d) * MathF.Max(0, 1 - d); }, Vector4.Zero);
    }

    public Sprite Panel { get; }
    public Sprite Pill { get; }
    public Sprite Circle { get; }
    public Sprite Ring { get; }
    public Sprite Tick { get; }
    public Sprite Glow { get; }

    /// <summary>A soft-edged circular hole cut into whatever it draws: "_Origin" (centre xy, radius z in texture units), "_Blur".</summary>
    public TileLegion.Engine.UI.UIMaterial Hole { get; } = TileLegion.Engine.UI.UIMaterial.FromSource(null, """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Origin;
        uniform float _Blur;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float d = distance(fragTexCoord, _Origin.xy);
            finalColor = vec4(c.rgb, c.a * smoothstep(_Origin.z, _Origin.z + _Blur, d));
        }
        """);

    /// <summary>Coverage (0..1) of a rounded rectangle at a pixel centre, anti-aliased over one pixel; with a width it is only the outline band.</summary>
    static float RoundedRect(float px, float py, float w, float h, float radius, float inset = 0)
    {
        float x = px + 0.5f, y = py + 0.5f;
        float r = radius - inset;
        float hx = w / 2 - inset, hy = h / 2 - inset;
        float qx = MathF.Abs(x - w / 2) - (hx - r), qy = MathF.Abs(y - h / 2) - (hy - r);
        // Signed distance to the outline, negative inside. For the panel's left edge at mid-height
        // it is 29.5 - 30 = -0.5, which gives full coverage. An inset only yields a smaller filled
        // shape; the band comes from the subtraction in Ring.
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    static float TickShape(float px, float py)
    {
        var p = new Vector2(px + 0.5f, py + 0.5f);
        // Two strokes joined at (27, 46). Coverage is full up to 5 from the nearer stroke and gone
        // at 6.
        float d = MathF.Min(Segment(p, new(14, 33), new(27, 46)), Segment(p, new(27, 46), new(51, 19)));
        return Math.Clamp(6f - d, 0f, 1f);
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point on the segment and so rounds its ends. The two ends
        // must differ, as their squared distance is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    unsafe Sprite Make(string name, int w, int h, Func<float, float, float> coverage, Vector4 border)
    {
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Colour stays white even where alpha is 0, so bilinear filtering does not darken
                // the edges and a tint comes out unchanged.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Adding 0.5 rounds to nearest: 0.5 becomes 128. Coverage has to stay within 0 to
                // 1 to fit the byte.
                pixels[i + 3] = (byte)(coverage(x, y) * 255f + 0.5f);
            }
        Texture2D handle;
        // The array must stay pinned while Raylib reads it for the upload. The memory is managed,
        // so the image must not be passed to UnloadImage.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            handle = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        var texture = new Texture(handle, $"Skin/{name}.png");
        _textures.Add(texture);
        return new Sprite(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), border, name);
    }

    /// <summary>
    /// Sprites and material from this skin cannot be drawn after this.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t.Handle);
        Raylib.UnloadShader(Hole.Shader);
        _textures.Clear();
    }
}
