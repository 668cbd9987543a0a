/*
 * Tests the conversion between quaternions and three-angle form by turning sample vectors both
 * ways and comparing where they land. Angles are compared directly only for a pure yaw, because
 * different triples can describe one rotation. AssertClose is also the vector comparison used by
 * the animation and camera tests.
 */
using System.Numerics;
using CsCheck;
using TileLegion.Engine.Graphics;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

public class EulerAnglesTests
{
    /// <summary>
    /// The axes expose swapped or flipped components, and the last vector mixes all three.
    /// </summary>
    static readonly Vector3[] Probes = { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(0.3f, -1.2f, 2.5f) };

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]       // yaw only, the common case on the ground
    [InlineData(200f, 0f, 0f)]
    [InlineData(-45f, 30f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(135f, -60f, 170f)]
    [InlineData(30f, 90f, 0f)]      // looking straight down: yaw and roll share one axis
    [InlineData(-70f, -90f, 40f)]
    public void Angles_rebuild_the_same_rotation_the_shader_applies(float yawDeg, float pitchDeg, float rollDeg)
    {
        var q = Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180f, pitchDeg * MathF.PI / 180f, rollDeg * MathF.PI / 180f);
        var e = EulerAngles.FromQuaternion(q);
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, MathF.Tau);
        foreach (var v in Probes)
            AssertClose(Vector3.Transform(v, q), EulerAngles.Rotate(e, v), 2e-3f);
    }

    [Fact]
    public void Pure_yaw_stays_a_pure_yaw()
    {
        var e = EulerAngles.FromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        Assert.Equal(0f, e.X, 4);
        Assert.Equal(0f, e.Z, 4);
        // A yaw of -90 degrees comes back as 270, since the angles are kept between 0 and a full
        // turn.
        Assert.Equal(3f * MathF.PI / 2f, e.Y, 4);
    }

    [Fact]
    public void Any_rotation_round_trips_through_the_angles()
    {
        // Four free components reach rotations about arbitrary axes once normalized. Those with
        // almost no length are dropped, since normalizing them would divide by nearly zero.
        Gen.Float[-10f, 10f].Select(Gen.Float[-10f, 10f], Gen.Float[-10f, 10f], Gen.Float[-10f, 10f])
            .Where((x, y, z, w) => x * x + y * y + z * z + w * w > 1e-3f)
            .Sample((x, y, z, w) =>
            {
                var q = Quaternion.Normalize(new Quaternion(x, y, z, w));
                var e = EulerAngles.FromQuaternion(q);
                foreach (var v in Probes) AssertClose(Vector3.Transform(v, q), EulerAngles.Rotate(e, v), 3e-3f);
                AssertClose(Vector3.Transform(Probes[3], q), Vector3.Transform(Probes[3], EulerAngles.ToQuaternion(e)), 3e-3f);
            });
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        // A NaN in either vector fails as well, because comparing NaN with the tolerance gives
        // false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
