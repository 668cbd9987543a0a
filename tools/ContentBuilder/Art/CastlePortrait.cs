using System.Numerics;
using TileLegion.ContentBuilder.Art.Raster;
using TileLegion.ContentBuilder.Models;
using TileLegion.Engine.Graphics;

namespace TileLegion.ContentBuilder.Art;

/// <summary>
/// The home castle as a picture: the battle's own castle model, seen from where the battle camera sees it and lit by
/// the units' sun, rasterised on the CPU. The menu and the splash show this picture, so the castle the player leaves
/// from is the castle the battle is fought in front of.
/// </summary>
public static class CastlePortrait
{
    // The battle camera's eye over its target, and the home base's place on the lane.
    static readonly Vector3 Eye = new(-20f, 18f, 0f);
    static readonly Vector3 Home = new(-2f, 0f, 0f);
    const float FovY = 48f;
    const int Supersample = 4;

    /// <summary>
    /// The castle fitted into a picture of the given size with a transparent background, centred across and standing
    /// on the picture's bottom edge.
    /// </summary>
    public static Canvas Render(int width, int height)
    {
        var (model, _) = Creatures.Castle();
        var mesh = model.Mesh;
        var view = Matrix4x4.CreateLookAt(Eye, Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(FovY * MathF.PI / 180f, 1f, 0.3f, 200f);
        var viewProjection = view * projection;

        int n = mesh.VertexCount;
        var world = new Vector3[n];
        var screen = new Vector3[n];
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            world[i] = mesh.Positions[i] + Home;
            var clip = Vector4.Transform(new Vector4(world[i], 1f), viewProjection);
            // y down like the picture; z is the depth the nearer face wins by
            screen[i] = new Vector3(clip.X / clip.W, -clip.Y / clip.W, clip.Z / clip.W);
            minX = MathF.Min(minX, screen[i].X); maxX = MathF.Max(maxX, screen[i].X);
            minY = MathF.Min(minY, screen[i].Y); maxY = MathF.Max(maxY, screen[i].Y);
        }

        int w = width * Supersample, h = height * Supersample;
        float scale = MathF.Min((w - 2) / (maxX - minX), (h - 2) / (maxY - minY));
        float left = (w - (maxX - minX) * scale) / 2f, top = h - 1 - (maxY - minY) * scale;
        for (int i = 0; i < n; i++)
            screen[i] = new Vector3(left + (screen[i].X - minX) * scale, top + (screen[i].Y - minY) * scale, screen[i].Z);

        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector3[w * h];
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var shadeOf = FaceLight(world[a], world[b], world[c]);
            Triangle(screen[a], screen[b], screen[c], Color(mesh, a), Color(mesh, b), Color(mesh, c), shadeOf, w, h, depth, color);
        }

        var picture = new Canvas(width, height);
        const float k = 1f / (Supersample * Supersample);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Vector3 sum = Vector3.Zero;
                int covered = 0;
                for (int j = 0; j < Supersample; j++)
                    for (int i = 0; i < Supersample; i++)
                    {
                        int s = (y * Supersample + j) * w + x * Supersample + i;
                        if (depth[s] == float.MaxValue) continue;
                        sum += color[s];
                        covered++;
                    }
                picture.SetPremultiplied(x, y, sum.X * k, sum.Y * k, sum.Z * k, covered * k);
            }
        return picture;
    }

    static Vector3 Color(MeshData mesh, int v) => new(mesh.Colors[v * 4] / 255f, mesh.Colors[v * 4 + 1] / 255f, mesh.Colors[v * 4 + 2] / 255f);

    /// <summary>
    /// The unit shader's light for one flat facet: a soft terminator, a cool sky from above and a warm sun, with the
    /// facet's normal turned toward the eye as the shader's screen-space normal is.
    /// </summary>
    static Vector3 FaceLight(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-12f) return Vector3.Zero;
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, Eye - a) < 0) normal = -normal;
        return FlatLighting.Shade(Vector3.One, normal, InstancedRenderer.SunDirection);
    }


    static void Triangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 light,
        int w, int h, float[] depth, Vector3[] color)
    {
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((p1.X - px) * (p2.Y - py) - (p1.Y - py) * (p2.X - px)) / area;
                float w1 = ((p2.X - px) * (p0.Y - py) - (p2.Y - py) * (p0.X - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * p0.Z + w1 * p1.Z + w2 * p2.Z;
                int s = y * w + x;
                if (z >= depth[s]) continue;
                depth[s] = z;
                color[s] = (w0 * c0 + w1 * c1 + w2 * c2) * light;
            }
    }
}
