namespace TileLegion.Engine.Graphics;

/// <summary>The result of baking: the texture and the clip and event lists that index into it.</summary>
public sealed record BakedAnimation(AnimationTexture Texture, IReadOnlyList<AnimationClipInfo> Clips, IReadOnlyList<AnimationEventInfo> Events);

/// <summary>
/// Bakes the clips of a rigid model into one animation texture, clip after clip. A clip of S seconds takes
/// round(S / 0.02) rows (at least one); row k holds the pose at k × 0.02 s, except that the last row of a one-shot clip
/// holds its end pose, because a finished one-shot clip stays on its last row.
/// </summary>
public static class AnimationBaker
{
    public static int RowsFor(ClipSource clip) => Math.Max(1, (int)MathF.Round(clip.Seconds / AnimationTexture.FrameStep));

    /// <summary>The clip time that row k of the clip holds.</summary>
    public static float SampleTime(ClipSource clip, int k)
    {
        int rows = RowsFor(clip);
        if (!clip.Loop && rows > 1 && k == rows - 1) return clip.Seconds;
        return Math.Min(k * AnimationTexture.FrameStep, clip.Seconds);
    }

    public static BakedAnimation Bake(RigidModel model, IReadOnlyList<ClipSource> clips)
    {
        if (clips.Count == 0) throw new ArgumentException("nothing to bake", nameof(clips));
        var ids = new HashSet<int>();
        foreach (var c in clips)
        {
            if (!ids.Add(c.AnimationId)) throw new ArgumentException($"clip id {c.AnimationId} is used twice", nameof(clips));
            if (!(c.Seconds > 0f)) throw new ArgumentException($"clip {c.Name} has no length", nameof(clips));
        }
        int height = clips.Sum(RowsFor);
        int width = model.Mesh.VertexCount;
        var texture = new AnimationTexture(width, height, new ushort[width * height * 4]);
        var infos = new List<AnimationClipInfo>();
        var events = new List<AnimationEventInfo>();
        int row = 0;
        foreach (var clip in clips)
        {
            int rows = RowsFor(clip);
            for (int k = 0; k < rows; k++)
            {
                var posed = model.Pose(clip, SampleTime(clip, k));
                for (int v = 0; v < width; v++) texture.SetPosition(row + k, v, posed[v]);
            }
            infos.Add(new AnimationClipInfo(clip.AnimationId, clip.Loop, row, row + rows, clip.Seconds));
            foreach (var (eventId, time) in clip.Events)
                events.Add(new AnimationEventInfo(clip.AnimationId, eventId, Math.Clamp(time / clip.Seconds, 0f, 1f)));
            row += rows;
        }
        return new BakedAnimation(texture, infos, events);
    }
}
