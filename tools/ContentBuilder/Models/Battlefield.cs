using System.Numerics;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Mathematics;
using static TileLegion.ContentBuilder.Models.Motion;

namespace TileLegion.ContentBuilder.Models;

/// <summary>
/// The battlefield as one static mesh: meadow, the dirt road from the castle (x = -2) to the monster gate (x = 14),
/// trees, rocks and flowers along the edges, and the gate itself: a stone arch round a glowing portal.
/// </summary>
public static class Battlefield
{
    public const float GateX = 15.2f;

    public static MeshData Build()
    {
        var k = new ModelKit();
        int b = k.AddBone("world", -1, Vector3.Zero);
        // a fixed seed, so rebuilt content is byte-identical
        var rng = new XorShiftRandom(0x5EED1234u);
        Ground(k, b, ref rng);
        Gate(k, b);
        Scatter(k, b, ref rng);
        return ModelKit.WithBackFacesOnOpenSurfaces(k.Build().Mesh);
    }

    static float RoadHalfWidth(float x) => 3.3f + 0.35f * MathF.Sin(x * 0.7f) + 0.25f * MathF.Sin(x * 1.9f + 1f);

    static void Ground(ModelKit k, int b, ref XorShiftRandom rng)
    {
        const float x0 = -36f, x1 = 30f, z0 = -18f, z1 = 18f, cell = 1.2f;
        int nx = (int)((x1 - x0) / cell), nz = (int)((z1 - z0) / cell);
        // A rim of the same dark border grass beyond the far end and both sides, out to x = 31.2 and z = ±22.8: with
        // the banner up the battle's band is at its shortest and the camera's view at its widest, and the band's top
        // corners still look down on grass. The rim draws its own random numbers, so the meadow's colours and
        // everything scattered over it stay as they were.
        const int rimFar = 2, rimLeft = 4, rimRight = 5;
        var rimRng = new XorShiftRandom(0x5EED4321u);
        var grassA = new Vector3(0x58, 0xA8, 0x3E);
        var grassB = new Vector3(0x86, 0xC8, 0x4C);
        var grassDark = new Vector3(0x3C, 0x85, 0x34);
        var dirt = new Vector3(0xE2, 0xBC, 0x7E);
        var dirtDark = new Vector3(0xB8, 0x88, 0x52);
        var idx = new int[nx + rimFar + 1, nz + rimLeft + rimRight + 1];
        for (int i = 0; i <= nx + rimFar; i++)
        for (int j = -rimLeft; j <= nz + rimRight; j++)
        {
            ref var r = ref (i <= nx && j >= 0 && j <= nz ? ref rng : ref rimRng);
            float x = x0 + i * cell, z = z0 + j * cell;
            float n = r.NextFloat();
            var grass = Vector3.Lerp(grassA, grassB, n);
            if ((i * 7 + j * 3) % 11 == 0) grass = Vector3.Lerp(grass, grassDark, 0.6f);
            float edge = MathF.Abs(z) - RoadHalfWidth(x);
            float road = x > -3.5f && x < GateX + 1.5f ? Math.Clamp(0.5f - edge / 0.9f, 0f, 1f) : 0f;
            // a dirt yard in front of the gate and in front of the castle
            float yard = MathF.Max(Math.Clamp(1.2f - Vector2.Distance(new(x, z), new(GateX - 0.5f, 0)) / 3.5f, 0f, 1f),
                                   Math.Clamp(1.2f - Vector2.Distance(new(x, z), new(-1.2f, 0)) / 3.2f, 0f, 1f));
            road = MathF.Max(road, yard);
            // wheel ruts darken the road near its edges
            float rut = Math.Clamp(1f - MathF.Abs(edge + 0.9f) / 0.6f, 0f, 1f);
            var dirtC = Vector3.Lerp(Vector3.Lerp(dirt, dirtDark, r.NextFloat() * 0.5f), dirtDark, rut * 0.7f);
            if (road < 0.05f && r.NextFloat() < 0.12f) grass = Vector3.Lerp(grass, grassDark, 0.8f);
            var c = Vector3.Lerp(grass, dirtC, road);
            // darken toward the far borders so the eye stays on the lane
            float fade = Math.Clamp((MathF.Abs(z) - 9f) / 8f, 0f, 0.4f);
            c *= 1f - fade;
            float y = road > 0.5f ? -0.005f : 0.02f * r.NextFloat();
            idx[i, j + rimLeft] = k.RawVertex(b, new Vector3(x, y, z), new Rgba((byte)c.X, (byte)c.Y, (byte)c.Z));
        }
        for (int i = 0; i < nx + rimFar; i++)
        for (int j = 0; j < nz + rimLeft + rimRight; j++)
        {
            // counter-clockwise seen from above, like every solid, so the ground survives back-face culling
            k.RawTriangle(idx[i, j], idx[i + 1, j + 1], idx[i + 1, j]);
            k.RawTriangle(idx[i, j], idx[i, j + 1], idx[i + 1, j + 1]);
        }
    }

    /// <summary>The gate's two pillars as ground outlines units walk around (corners counter-clockwise seen from above).</summary>
    public static IEnumerable<OutlinePoint[]> Obstacles()
    {
        const float half = 0.5f;
        foreach (float z in new[] { 2.3f, -2.3f })
            yield return
            [
                new(GateX - half, z - half), new(GateX + half, z - half), new(GateX + half, z + half), new(GateX - half, z + half),
            ];
    }

    static void Gate(ModelKit k, int b)
    {
        var stone = Rgba.Hex(0x7D7489);
        var stoneDark = Rgba.Hex(0x5A5266);
        var glow = Rgba.Hex(0xB84DFF);
        var core = Rgba.Hex(0x2A0F3D);
        float x = GateX;
        foreach (float z in new[] { 2.3f, -2.3f })
        {
            k.Box(b, new Vector3(x, 1.4f, z), new Vector3(1.0f, 2.8f, 1.0f), stone, taperX: 0.85f, taperZ: 0.85f);
            k.Box(b, new Vector3(x, 2.95f, z), new Vector3(1.2f, 0.3f, 1.2f), stoneDark);
            k.Prism(b, new Vector3(x, 3.1f, z), 0.28f, 0f, 0.7f, 4, stoneDark);
            k.Diamond(b, new Vector3(x - 0.52f, 1.9f, z), new Vector3(0.05f, 0.22f, 0.14f), glow);
        }
        k.Box(b, new Vector3(x, 3.1f, 0), new Vector3(1.1f, 0.6f, 5.6f), stone, taperZ: 1.08f);
        k.Diamond(b, new Vector3(x - 0.56f, 3.1f, 0), new Vector3(0.06f, 0.3f, 0.3f), Rgba.Hex(0xFFD23F));
        // the portal: a dark core inside a glowing rim
        k.Box(b, new Vector3(x + 0.1f, 1.4f, 0), new Vector3(0.1f, 2.8f, 3.6f), core);
        k.Box(b, new Vector3(x - 0.02f, 1.4f, 0), new Vector3(0.08f, 2.3f, 3.0f), Rgba.Hex(0x6A1FA8), taperZ: 0.8f);
        k.Box(b, new Vector3(x - 0.06f, 1.3f, 0), new Vector3(0.06f, 1.5f, 2.0f), glow, taperZ: 0.6f);
        // jagged rocks round the gate
        var rocks = new[] { (x + 0.6f, 3.6f), (x - 0.3f, 4.2f), (x + 0.8f, -3.7f), (x - 0.4f, -4.1f), (x + 1.6f, 1.6f), (x + 1.6f, -1.8f) };
        foreach (var (rx, rz) in rocks)
            k.Prism(b, new Vector3(rx, 0, rz), 0.45f, 0f, 1.3f, 4, stoneDark, Rot(0, 20, 8));
    }

    static void Scatter(ModelKit k, int b, ref XorShiftRandom rng)
    {
        var trunk = Rgba.Hex(0x7A4A2A);
        Rgba[] leaves = { Rgba.Hex(0x2F8F3A), Rgba.Hex(0x3DA845), Rgba.Hex(0x4BB84F), Rgba.Hex(0x2A7A44) };
        Rgba[] flowers = { Rgba.Hex(0xFF5A7A), Rgba.Hex(0xFFD23F), Rgba.Hex(0xFFFFFF), Rgba.Hex(0x7AA8FF) };
        for (int n = 0; n < 70; n++)
        {
            float x = -11f + rng.NextFloat() * 40f;
            float side = rng.NextFloat() < 0.5f ? -1f : 1f;
            float z = side * (5.6f + rng.NextFloat() * 9f);
            if (MathF.Abs(z) < RoadHalfWidth(x) + 2f) continue;
            if (x > -5f && x < 1.5f && MathF.Abs(z) < 4.5f) continue;
            float s = 0.8f + rng.NextFloat() * 0.7f;
            var leaf = leaves[(int)(rng.NextFloat() * leaves.Length) % leaves.Length];
            if (rng.NextFloat() < 0.7f)
            {
                k.Prism(b, new Vector3(x, 0, z), 0.14f * s, 0.1f * s, 0.6f * s, 4, trunk);
                k.Prism(b, new Vector3(x, 0.45f * s, z), 0.8f * s, 0f, 1.2f * s, 6, leaf, phase: rng.NextFloat());
                k.Prism(b, new Vector3(x, 1.05f * s, z), 0.58f * s, 0f, 1.0f * s, 6, leaf.Scale(1.1f), phase: rng.NextFloat());
            }
            else
            {
                k.Ball(b, new Vector3(x, 0.35f * s, z), new Vector3(0.6f * s, 0.45f * s, 0.6f * s), leaf, flattenBelow: 0.4f);
            }
        }
        for (int n = 0; n < 26; n++)
        {
            float x = -6f + rng.NextFloat() * 24f;
            float z = (rng.NextFloat() < 0.5f ? -1f : 1f) * (RoadHalfWidth(x) + 0.4f + rng.NextFloat() * 2.2f);
            float s = 0.2f + rng.NextFloat() * 0.35f;
            k.Diamond(b, new Vector3(x, s * 0.5f, z), new Vector3(s * 1.2f, s, s), Rgba.Hex(0x9C96A0).Scale(0.85f + 0.3f * rng.NextFloat()), Rot(0, rng.NextFloat() * 90f, 10));
        }
        for (int n = 0; n < 90; n++)
        {
            float x = -8f + rng.NextFloat() * 30f;
            float z = (rng.NextFloat() < 0.5f ? -1f : 1f) * (RoadHalfWidth(x) + 0.6f + rng.NextFloat() * 6f);
            k.Diamond(b, new Vector3(x, 0.08f, z), new Vector3(0.09f, 0.06f, 0.09f), flowers[n % flowers.Length]);
        }
    }
}
