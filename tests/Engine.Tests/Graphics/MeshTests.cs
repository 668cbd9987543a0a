/*
 * Checks that an editable mesh keeps its triangles' winding, order and colours when it is turned
 * into drawable parts, and its winding when it is merged. One theory places a unit cube with plain
 * and mirroring matrices and tests each face normal against the solid's centre. The other builds
 * meshes too large for 16-bit indices, flattens the drawn parts back into a list of corners and
 * compares that with the source triangles.
 */
using System.Numerics;
using TileLegion.Engine.Graphics;
using Xunit;
using EColor = TileLegion.Engine.Core.Color;

namespace TileLegion.Engine.Tests.Graphics;

/// <summary>The tools' editable mesh turned into drawables and merged, as the developer scene's camera draws it.</summary>
public sealed class MeshTests
{
    // A unit cube round the origin on eight shared corners, wound counter-clockwise seen from outside.
    static Mesh Cube()
    {
        // Bits 0, 1 and 2 of i give x, y and z, so corner 5 (binary 101) is (1, 0, 1) less a half:
        // (0.5, -0.5, 0.5). The triangle list below relies on this numbering.
        var mesh = new Mesh { Vertices = Enumerable.Range(0, 8).Select(i => new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1) - new Vector3(0.5f)).ToArray() };
        mesh.SetTriangles([0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5], 0);
        return mesh;
    }

    static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Faces(Vector3[] positions, IReadOnlyList<int> indices)
    {
        // The k + 2 bound stops before an incomplete triple at the end of the list.
        for (int k = 0; k + 2 < indices.Count; k += 3) yield return (positions[indices[k]], positions[indices[k + 1]], positions[indices[k + 2]]);
    }

    static void AssertFacingOut(IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> faces, Vector3 centre)
    {
        // The cross product follows the winding, and its dot product with the line from the centre
        // to the face's middle is positive only when the face looks away. A triangle squashed to
        // no area gives 0 and fails too.
        foreach (var (a, b, c) in faces)
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0, $"face {a} {b} {c} turned inward");
    }

    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "as it is", Matrix4x4.Identity },
        { "moved and turned", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, -2) },
        { "mirrored left to right", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0) },
        { "mirrored and stretched", Matrix4x4.CreateScale(1.5f, 2, -0.5f) },
        { "mirrored twice, which is a turn", Matrix4x4.CreateScale(-1, -1, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_or_merged_a_solid_keeps_its_faces_turned_out_mirrors_too(string placement, Matrix4x4 matrix)
    {
        _ = placement;
        var centre = Vector3.Transform(Vector3.Zero, matrix);

        var part = Assert.Single(Cube().ToMeshDataParts(matrix));
        Assert.Equal(12, part.TriangleCount);
        AssertFacingOut(Faces(part.Positions, part.Indices.Select(i => (int)i).ToArray()), centre);

        var merged = new Mesh();
        // Submeshes stay apart so each cube can be tested against its own centre. The lift of 5 is
        // multiplied on the right, so it applies after the placement.
        merged.CombineMeshes([(Cube(), Matrix4x4.Identity), (Cube(), matrix * Matrix4x4.CreateTranslation(0, 5, 0))], mergeSubMeshes: false);
        AssertFacingOut(Faces(merged.Vertices, merged.GetTriangles(0)), Vector3.Zero);
        AssertFacingOut(Faces(merged.Vertices, merged.GetTriangles(1)), centre + new Vector3(0, 5, 0));
    }

    /// <summary>
    /// Meshes past what 16-bit indices reach: triangles on vertices of their own, and a fan whose every triangle
    /// shares its first corner, so that corner must go into every part.
    /// </summary>
    public static TheoryData<string, int> LargeMeshes => new() { { "loose", 23_400 }, { "fan", 70_000 } };

    [Theory]
    [MemberData(nameof(LargeMeshes))]
    public void A_mesh_past_16_bit_indices_draws_in_parts_that_keep_every_triangle_in_order(string kind, int count)
    {
        // Loose triangles need 3 * 23,400 = 70,200 vertices and the fan 70,002, both more than the
        // 65,536 that 16 bits can number.
        int vertices = kind == "loose" ? 3 * count : count + 2;
        var mesh = new Mesh
        {
            Vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i, i % 7, -i)).ToArray(),
            Colors = Enumerable.Range(0, vertices).Select(i => new EColor(0, 0, (i % 5) / 4f)).ToArray(),
        };
        var triangles = kind == "loose"
            ? Enumerable.Range(0, 3 * count).ToArray()
            : Enumerable.Range(1, count).SelectMany(i => new[] { 0, i, i + 1 }).ToArray();
        mesh.SetTriangles(triangles, 0);
        var shift = Matrix4x4.CreateTranslation(0, 10, 0);

        var parts = mesh.ToMeshDataParts(shift);

        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.InRange(p.VertexCount, 1, Mesh.MaxDrawableVertices));
        // Colours are four bytes a vertex, so 4 * i + 2 is blue, the only channel that varies
        // here. For vertex 1 it is 0.25 * 255 = 63.75, rounded to 64.
        var drawn = parts.SelectMany(p => p.Indices.Select(i => (p.Positions[i], p.Colors[4 * i + 2]))).ToList();
        var expected = triangles.Select(v => (Vector3.Transform(mesh.Vertices[v], shift), (byte)MathF.Round(mesh.Colors[v].B * 255))).ToList();
        Assert.Equal(expected, drawn);
    }
}
