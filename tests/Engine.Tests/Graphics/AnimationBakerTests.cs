/*
 * Bakes two small clips of a two-bone model and checks the resulting texture, in which a column is
 * a vertex and a row is a moment of a clip. Arm, Swing and Fall are the fixtures; Arm and Swing
 * also feed the asset file tests. The tests cover row allocation, stored positions, sampling
 * times, refused clip lists and the way from normalized time back to a row. A clip's rows run from
 * StartLine up to, but not including, EndLine.
 */
using System.Numerics;
using TileLegion.ContentBuilder.Models;
using TileLegion.Engine.Graphics;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

public class AnimationBakerTests
{
    /// <summary>A two-bone "arm": a body box on the root and a stick on a swinging child bone.</summary>
    internal static RigidModel Arm()
    {
        var positions = new[]
        {
            new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 1, 0),     // body triangle
            new Vector3(0, 1, 0), new Vector3(0.1f, 1, 0), new Vector3(0, 2, 0),         // arm triangle
        };
        // The 24 colour bytes are four for each of the six vertices.
        var mesh = new MeshData(positions, Enumerable.Repeat((byte)255, 24).ToArray(), new ushort[] { 0, 1, 2, 3, 4, 5 });
        var bones = new[] { new Bone("root", -1, Vector3.Zero), new Bone("arm", 0, new Vector3(0, 1, 0)) };
        // One bone index per vertex, in vertex order: the first triangle follows the root, the
        // second the arm.
        return new RigidModel(mesh, bones, new[] { 0, 0, 0, 1, 1, 1 });
    }

    internal static readonly ClipSource Swing = new(ClipIds.Idle, "swing", true, 0.1f, (t, p) =>
    {
        // The arm turns 10 radians per second while the root rises one unit per second, so an arm
        // vertex is only right if both bones are applied.
        p[1].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 10f);
        p[0].Offset = new Vector3(0, t, 0);
    }, new[] { (AnimationEventIds.Attack, 0.05f) });

    internal static readonly ClipSource Fall = new(ClipIds.Dead, "fall", false, 0.07f, (t, p) =>
    {
        p[0].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 20f);
        p[1].Scale = new Vector3(1f + t, 1f, 1f);
    }, new[] { (AnimationEventIds.AttackEffectStart, 0.0f), (AnimationEventIds.AttackEffectEnd, 0.07f) });

    [Fact]
    public void Clips_take_consecutive_rows_one_per_frame_step()
    {
        var baked = AnimationBaker.Bake(Arm(), new[] { Swing, Fall });
        Assert.Equal(6, baked.Texture.Width);
        // 0.1 s -> 5 rows, 0.07 s -> 3.5 rounds to 4 rows
        Assert.Equal(new[]
        {
            new AnimationClipInfo(ClipIds.Idle, true, 0, 5, 0.1f),
            new AnimationClipInfo(ClipIds.Dead, false, 5, 9, 0.07f),
        }, baked.Clips);
        Assert.Equal(9, baked.Texture.Height);
        // Event times are stored as a share of their clip: 0.05 s of 0.1 s becomes 0.5, and 0.07 s
        // of 0.07 s becomes 1.
        Assert.Equal(new[]
        {
            new AnimationEventInfo(ClipIds.Idle, AnimationEventIds.Attack, 0.5f),
            new AnimationEventInfo(ClipIds.Dead, AnimationEventIds.AttackEffectStart, 0f),
            new AnimationEventInfo(ClipIds.Dead, AnimationEventIds.AttackEffectEnd, 1f),
        }, baked.Events);
    }

    [Fact]
    public void Every_row_holds_the_pose_computed_on_the_cpu()
    {
        var model = Arm();
        var baked = AnimationBaker.Bake(model, new[] { Swing, Fall });
        foreach (var (clip, info) in new[] { Swing, Fall }.Zip(baked.Clips))
            for (int k = 0; k < info.RowCount; k++)
            {
                // Here k counts from the clip's own start, and StartLine is added only for the
                // texture lookup: row 2 of Fall is texture row 7.
                var expected = model.Pose(clip, AnimationBaker.SampleTime(clip, k));
                for (int v = 0; v < expected.Length; v++)
                    EulerAnglesTests.AssertClose(expected[v], baked.Texture.Position(info.StartLine + k, v), 4e-3f);
            }
        // the swinging bone really moves: row 4 of the loop is 0.08 s in, the arm tip turned by 0.8 rad about its pivot
        var tip = baked.Texture.Position(4, 5);
        // The tip rests one unit above the pivot, which is at height 1. Turned by 0.8 it lies at
        // (-sin 0.8, cos 0.8) from the pivot, and the root's rise adds 0.08 to Y.
        EulerAnglesTests.AssertClose(new Vector3(-MathF.Sin(0.8f), 1 + MathF.Cos(0.8f) + 0.08f, 0), tip, 4e-3f);
    }

    [Fact]
    public void A_one_shot_clip_ends_on_its_final_pose_and_a_loop_does_not_repeat_its_first()
    {
        // Fall has four rows and its last is pinned to the clip's end: 0.07 s, not the 0.06 s that
        // three steps of 0.02 would give.
        Assert.Equal(0.07f, AnimationBaker.SampleTime(Fall, 3));
        Assert.Equal(0.04f, AnimationBaker.SampleTime(Fall, 2), 5);
        // The fifth and last row of Swing stays one step short of 0.1 s, because the wrap leads
        // back to row 0.
        Assert.Equal(0.08f, AnimationBaker.SampleTime(Swing, 4), 5);
    }

    /// <summary>
    /// The copy made by "with" changes the name but keeps the id, so the second case is a clash of
    /// ids. The strings are fragments expected in the exception message.
    /// </summary>
    public static TheoryData<ClipSource[], string> BadClipLists => new()
    {
        { Array.Empty<ClipSource>(), "nothing" },
        { new[] { Swing, Swing with { Name = "again" } }, "twice" },
        { new[] { Swing with { Seconds = 0f } }, "length" },
    };

    [Theory]
    [MemberData(nameof(BadClipLists))]
    public void Bad_clip_lists_are_refused(ClipSource[] clips, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => AnimationBaker.Bake(Arm(), clips));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(0.5f, 15f / 64f)]
    [InlineData(0f, 10f / 64f)]
    [InlineData(1f, 19f / 64f)]     // a finished one-shot clip stays on its last row
    [InlineData(3f, 19f / 64f)]
    public void The_row_fraction_stays_inside_the_clip(float normalized, float uvY)
    {
        // Rows 10 to 19 belong to the clip. Half way is 10 + 0.5 * 10 = 15, while 1 would give row
        // 20, just past the clip, so it is held at 19.
        var clip = new AnimationClipInfo(1, false, 10, 20, 1f);
        Assert.Equal(uvY, clip.UvY(normalized, 64), 6);
        Assert.InRange(AnimationClipInfo.RowOf(clip.UvY(normalized, 64), 64), 10, 19);
    }

    [Fact]
    public void The_row_the_shader_fetches_is_the_whole_row_of_the_fraction()
    {
        // The quotient is rounded to a float, so scaling it back can land just under the whole
        // number, and plain truncation would then fetch the row before.
        for (int row = 0; row < 300; row++)
            Assert.Equal(row, AnimationClipInfo.RowOf(row / 300f, 300));
    }
}
