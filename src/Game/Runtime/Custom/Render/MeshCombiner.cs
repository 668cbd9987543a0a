using System.Globalization;
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// Inspection tool: merges the meshes under this object into one mesh on a new object "MeshCombine" that stands where
/// this one stands. Nothing happens by enabling it; the merge runs only when <see cref="CombineWithTransform"/> is
/// called on an authored object of a developer scene.
/// </summary>
public sealed class MeshCombiner : Behaviour
{
    public const string CombinedObjectName = "MeshCombine";
    public const string CombinedMeshName = "CombinedMesh";
    /// <summary>More vertices than 16-bit indices can reach.</summary>
    public const int MaxShortIndexVertices = 65535;

    /// <summary>Whether this object goes once its meshes were merged.</summary>
    public bool destroyOriginalRoot = true;

    /// <summary>The merged object, or null when there was nothing to merge.</summary>
    public GameObject? CombineWithTransform()
    {
        // on the same layer, so the cameras that saw the pieces see the merged mesh
        var combined = new GameObject(CombinedObjectName) { Layer = GameObject.Layer };
        combined.Transform.Position = Transform.Position;
        combined.Transform.Rotation = Transform.Rotation;
        combined.Transform.LocalScale = Transform.LossyScale;
        var toCombined = combined.Transform.WorldToLocalMatrix;

        var parts = new List<(Mesh, Matrix4x4)>();
        var materials = new List<string>();
        int vertices = 0;
        foreach (var filter in GameObject.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.SharedMesh is not { VertexCount: > 0 } mesh) continue;
            // The placement matrix already carries every scale on the way down, so the copy is placed as it is: scaling
            // its vertices by the filter's scale as well would draw scaled children that much too large.
            parts.Add((mesh.Clone(), filter.Transform.LocalToWorldMatrix * toCombined));
            vertices += mesh.VertexCount;
            if (filter.GetComponent<MeshRenderer>() is { } renderer) materials.AddRange(renderer.SharedMaterials);
        }
        if (parts.Count == 0)
        {
            Log.Error("没有找到可合并的网格");
            DestroyImmediate(combined);
            return null;
        }

        var merged = new Mesh { Name = CombinedMeshName };
        if (vertices > MaxShortIndexVertices)
        {
            merged.IndexFormat = IndexFormat.UInt32;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "启用32位索引，总顶点数: {0}", vertices));
        }
        merged.CombineMeshes(parts, mergeSubMeshes: true);
        combined.AddComponent<MeshFilter>().Mesh = merged;
        combined.AddComponent<MeshRenderer>().SharedMaterials = materials.ToArray();
        merged.SubMeshCount = parts.Count;

        if (destroyOriginalRoot) Destroy(GameObject);
        return combined;
    }

    /// <summary>
    /// Scales a mesh copy's vertices by <paramref name="scale"/> and turns its normals by the rotation that takes
    /// (1, 1, 1) toward <paramref name="scale"/>; nothing for a scale of one.
    /// </summary>
    public static void ApplyScaleCompensation(Mesh mesh, Vector3 scale)
    {
        if (Vector3.DistanceSquared(scale, Vector3.One) < 1e-10f) return;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] *= scale;
        var normals = mesh.Normals;
        var turn = FromToRotation(Vector3.One, scale);
        for (int i = 0; i < normals.Length && i < vertices.Length; i++) normals[i] = Vector3.Transform(normals[i], turn);
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.RecalculateBounds();
    }

    static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = to.LengthSquared() > 0 ? Vector3.Normalize(to) : a;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (dot > 0) return Quaternion.Identity;
            // opposite: half a turn about any axis across them
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
