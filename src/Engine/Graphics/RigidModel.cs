using System.Numerics;

namespace TileLegion.Engine.Graphics;

/// <summary>A bone: its parent (-1 for a root) and the model-space point it turns about in the bind pose.</summary>
public readonly record struct Bone(string Name, int Parent, Vector3 Pivot);

/// <summary>A bone's pose relative to the bind pose: scale and rotate about the pivot, then move by the offset.</summary>
public struct BonePose
{
    public Quaternion Rotation;
    public Vector3 Offset;
    /// <summary>Per-axis scale about the pivot (squash and stretch).</summary>
    public Vector3 Scale;

    public static BonePose Identity => new() { Rotation = Quaternion.Identity, Scale = Vector3.One };
}

/// <summary>Writes the pose of every bone at a time in seconds; the span starts filled with identities.</summary>
public delegate void PoseFunction(float time, Span<BonePose> pose);

/// <summary>A clip to bake: how long it lasts, whether it loops, how it moves and which events it fires (time in seconds).</summary>
public sealed record ClipSource(int AnimationId, string Name, bool Loop, float Seconds, PoseFunction Pose, IReadOnlyList<(int EventId, float Time)> Events);

/// <summary>
/// A low-poly model whose vertices each follow exactly one bone (rigid parts, no weights): the mesh in its bind pose,
/// the skeleton and each vertex's bone.
/// </summary>
public sealed class RigidModel
{
    public MeshData Mesh { get; }
    public IReadOnlyList<Bone> Bones { get; }
    public int[] VertexBones { get; }

    public RigidModel(MeshData mesh, IReadOnlyList<Bone> bones, int[] vertexBones)
    {
        if (vertexBones.Length != mesh.VertexCount) throw new ArgumentException("one bone per vertex", nameof(vertexBones));
        if (bones.Count == 0) throw new ArgumentException("at least one bone", nameof(bones));
        for (int b = 0; b < bones.Count; b++)
            if (bones[b].Parent >= b) throw new ArgumentException($"bone {b} must come after its parent", nameof(bones));
        foreach (var vb in vertexBones)
            if (vb < 0 || vb >= bones.Count) throw new ArgumentException($"vertex bone {vb} out of range", nameof(vertexBones));
        Mesh = mesh; Bones = bones; VertexBones = vertexBones;
    }

    /// <summary>Model-space matrices (row vectors) of every bone for a pose.</summary>
    public void BoneMatrices(ReadOnlySpan<BonePose> pose, Span<Matrix4x4> world)
    {
        for (int b = 0; b < Bones.Count; b++)
        {
            var bone = Bones[b];
            var p = pose[b];
            var local = Matrix4x4.CreateTranslation(-bone.Pivot)
                      * Matrix4x4.CreateScale(p.Scale)
                      * Matrix4x4.CreateFromQuaternion(p.Rotation)
                      * Matrix4x4.CreateTranslation(bone.Pivot + p.Offset);
            world[b] = bone.Parent < 0 ? local : local * world[bone.Parent];
        }
    }

    /// <summary>The posed position of every vertex of a clip at a time.</summary>
    public Vector3[] Pose(ClipSource clip, float time)
    {
        var pose = new BonePose[Bones.Count];
        Array.Fill(pose, BonePose.Identity);
        clip.Pose(time, pose);
        var world = new Matrix4x4[Bones.Count];
        BoneMatrices(pose, world);
        var result = new Vector3[Mesh.VertexCount];
        for (int v = 0; v < result.Length; v++) result[v] = Vector3.Transform(Mesh.Positions[v], world[VertexBones[v]]);
        return result;
    }
}
