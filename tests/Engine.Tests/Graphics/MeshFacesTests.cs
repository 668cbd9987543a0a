/*
 * Checks the geometry rules that let meshes be drawn with their back faces culled. A small fixture
 * of one cube and two cards exercises the added back faces, the far copy without them, and flat
 * shading. The later tests build the opaque models of the roster and the battlefield, and check
 * which way their surfaces face. For this, Parts splits a mesh into connected pieces, IsClosed
 * picks the solids and SignedVolume tells outward from inward. No GPU is involved.
 */
using System.Numerics;
using TileLegion.ContentBuilder.Models;
using TileLegion.Engine.Graphics;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

/// <summary>
/// Battle meshes are drawn with back faces culled and far units without the back faces of their flat parts: solids must
/// wind outward, open surfaces must show from both sides, and the far copy must keep every front face and vertex column.
/// </summary>
public class MeshFacesTests
{
    // A unit cube and two cards, each with its own vertices like the model kit's solids.
    static MeshData Fixture()
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        // Bit 0 of the number is x, bit 1 is y and bit 2 is z.
        for (int i = 0; i < 8; i++) pos.Add(new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1));
        // counter-clockwise seen from outside
        int[] cube = { 0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5 };
        idx.AddRange(cube.Select(i => (ushort)i));
        void Card(float side, float x)
        {
            // Indices start at the vertices already present, so no vertex is shared between the
            // solids and Parts would see three pieces.
            int v = pos.Count;
            pos.AddRange(new[] { new Vector3(x, 0, 0), new Vector3(x + side, 0, 0), new Vector3(x + side, side, 0), new Vector3(x, side, 0) });
            idx.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 }.Select(i => (ushort)i));
        }
        // The cards have areas of 0.5 and 0.01, so both a large and a small open surface must get
        // back faces.
        Card(MathF.Sqrt(0.5f), 3f);
        Card(0.1f, 5f);
        return new MeshData(pos.ToArray(), new byte[pos.Count * 4], idx.ToArray());
    }

    [Fact]
    public void Open_surfaces_get_a_reversed_copy_and_closed_solids_none()
    {
        var mesh = ModelKit.WithBackFacesOnOpenSurfaces(Fixture());
        // 12 triangles for the cube, which gains none, and 2 per card doubled by the reversed
        // copies: 20 in all.
        Assert.Equal(12 + 2 * 2 + 2 * 2, mesh.TriangleCount);
        var faces = Triangles(mesh).Select(t => (t.Item1, t.Item2, t.Item3)).ToHashSet();
        // Vertices from 8 on belong to the cards. A reversed triangle may start at any of its
        // corners, so the three rotations are tried: 8 9 10 is matched by 8 10 9, 10 9 8 or 9 8
        // 10.
        foreach (var (a, b, c) in Triangles(mesh).Where(t => t.Item1 >= 8))
            Assert.True(faces.Contains((a, c, b)) || faces.Contains((c, b, a)) || faces.Contains((b, a, c)), $"no back face for {a} {b} {c}");

        // the far copy drops exactly those copies again, whichever vertex they start at, and keeps the vertex columns
        var far = mesh.WithoutBackFaceTwins();
        Assert.Equal(Fixture().Indices, far.Indices);
        // Animation data is looked up by vertex number, so the far copy must not renumber or drop
        // vertices, even unused ones.
        Assert.Same(mesh.Positions, far.Positions);
        // One front followed by two reversed forms of it that start at different corners. The
        // first triangle stays and both others go.
        var rotated = new MeshData(mesh.Positions, mesh.Colors, new ushort[] { 8, 9, 10, 9, 8, 10, 10, 9, 8 });
        Assert.Equal(new ushort[] { 8, 9, 10 }, rotated.WithoutBackFaceTwins().Indices);
    }

    [Fact]
    public void Flat_shading_gives_every_face_its_own_vertices_lit_as_the_shader_lights_it()
    {
        var mesh = Fixture();
        var colors = mesh.Colors.ToArray();
        // Red varies from vertex to vertex, so a colour taken from the wrong corner shows. Green
        // is 200 throughout, which leaves lighting as the one cause of any difference in it.
        for (int i = 0; i < colors.Length; i += 4) (colors[i], colors[i + 1], colors[i + 2], colors[i + 3]) = ((byte)(100 + i % 7), 200, 50, 255);
        mesh = new MeshData(mesh.Positions, colors, mesh.Indices);
        var light = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.7f));
        // The result is a sequence of meshes. Sixteen triangles need 48 vertices and so fit in
        // one.
        var lit = Assert.Single(mesh.FlatShaded(light));

        Assert.Equal(mesh.TriangleCount, lit.TriangleCount);
        // Indices that simply count up prove that no two corners share a vertex, which a single
        // colour per face requires.
        Assert.Equal(Enumerable.Range(0, lit.VertexCount).Select(i => (ushort)i), lit.Indices);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);
            Assert.Equal(new[] { a, b, c }, lit.Positions.AsSpan(3 * t, 3).ToArray());
            // counter-clockwise faces point at the viewer: the cube's top is lit from above, its bottom from the sky only
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                // v is the corner's vertex in the source and "to" its vertex in the result, where
                // triangle t owns 3t to 3t + 2.
                int v = mesh.Indices[3 * t + k], to = 3 * t + k;
                var expected = FlatLighting.Shade(new Vector3(colors[4 * v], colors[4 * v + 1], colors[4 * v + 2]) / 255f, normal, light) * 255f;
                // Light can push a channel above 1, so the value is capped at 255 before it is
                // rounded to a byte.
                Assert.Equal(MathF.Round(MathF.Min(expected.X, 255f)), lit.Colors[4 * to]);
                Assert.Equal(MathF.Round(MathF.Min(expected.Z, 255f)), lit.Colors[4 * to + 2]);
                Assert.Equal(255, lit.Colors[4 * to + 3]);
            }
        }
        // Green of a triangle's first corner: 4 bytes a vertex, 3 vertices a triangle, green
        // second.
        int Green(int triangle) => lit.Colors[4 * 3 * triangle + 1];
        // triangles 4-5 face down, 6-7 up (see the fixture's winding)
        Assert.True(Green(6) > Green(4));
    }

    [Fact]
    public void Flat_shading_splits_a_mesh_past_what_sixteen_bit_indices_address()
    {
        const int triangles = 30_000;
        // All triangles share three vertices, so the source stays within 16-bit indices. The limit
        // is reached only once each corner gets its own vertex.
        var mesh = new MeshData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], new byte[12],
                                Enumerable.Range(0, triangles).SelectMany(_ => new ushort[] { 0, 2, 1 }).ToArray());
        var parts = mesh.FlatShaded(Vector3.UnitY).ToList();
        // A part takes 65535 / 3 = 21845 triangles, and the remaining 8155 go into a second one.
        Assert.Equal(new[] { 21_845, triangles - 21_845 }, parts.Select(p => p.TriangleCount));
        Assert.All(parts, p => Assert.Equal(p.TriangleCount * 3, p.VertexCount));
    }

    public static TheoryData<string> OpaqueModels => new(Roster.All.Where(e => !e.Transparent).Select(e => e.Name));

    [Theory]
    [MemberData(nameof(OpaqueModels))]
    public void Every_closed_solid_of_an_opaque_model_winds_outward(string name)
    {
        var mesh = Roster.All.Single(e => e.Name == name).Build().Model.Mesh;
        // Open pieces are left out because they enclose no volume whose sign could be checked.
        var closed = Parts(mesh).Where(IsClosed).ToList();
        Assert.NotEmpty(closed);
        foreach (var part in closed)
            Assert.True(SignedVolume(mesh, part) > 0, $"{name}: a solid of {part.Count} triangles faces inward");
    }

    [Fact]
    public void The_battlefield_ground_faces_up()
    {
        var mesh = Battlefield.Build();
        // The ground is taken to be the connected piece with the most triangles.
        var ground = Parts(mesh).MaxBy(p => p.Count)!;
        // A cross product is as long as twice its triangle's area, so large faces weigh more and
        // small bumps cannot turn the sum.
        var up = ground.Aggregate(Vector3.Zero, (n, t) => n + Vector3.Cross(mesh.Positions[t.Item2] - mesh.Positions[t.Item1], mesh.Positions[t.Item3] - mesh.Positions[t.Item1]));
        Assert.True(up.Y > 0, $"ground normal sum {up}");
    }

    static IEnumerable<(int, int, int)> Triangles(MeshData m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3) yield return (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
    }

    // triangles grouped by shared vertices
    static List<List<(int, int, int)>> Parts(MeshData m)
    {
        // A union-find over vertex numbers, with each vertex starting as its own root. Vertices at
        // the same place but with different numbers stay apart, so solids that merely touch are
        // separate parts.
        var parent = Enumerable.Range(0, m.VertexCount).ToArray();
        // Follows parents up to the root and shortens the path on the way, which keeps later
        // lookups quick.
        int Root(int v) { while (parent[v] != v) v = parent[v] = parent[parent[v]]; return v; }
        foreach (var (a, b, c) in Triangles(m)) { parent[Root(b)] = Root(a); parent[Root(c)] = Root(a); }
        // All corners of a triangle have the same root by now, so the first one is enough to name
        // its group.
        return Triangles(m).GroupBy(t => Root(t.Item1)).Select(g => g.ToList()).ToList();
    }

    // every directed edge once and its reverse once: a watertight, consistently wound solid
    static bool IsClosed(List<(int, int, int)> part)
    {
        // A repeated directed edge ends the check at once. That also rules out a card with its
        // reversed copy, since its diagonal is run twice in the same direction.
        var edges = new HashSet<(int, int)>();
        foreach (var (a, b, c) in part)
            if (!edges.Add((a, b)) || !edges.Add((b, c)) || !edges.Add((c, a))) return false;
        return edges.All(e => edges.Contains((e.Item2, e.Item1)));
    }

    /// <summary>
    /// Adds the signed volumes of the tetrahedra between the origin and each triangle. For a closed
    /// part the origin's position cancels out, and counter-clockwise faces seen from outside give a
    /// positive sum: the fixture's cube yields 1.
    /// </summary>
    static float SignedVolume(MeshData m, List<(int, int, int)> part)
        => part.Sum(t => Vector3.Dot(m.Positions[t.Item1], Vector3.Cross(m.Positions[t.Item2], m.Positions[t.Item3]))) / 6f;
}
