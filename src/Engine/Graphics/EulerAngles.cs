using System.Numerics;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// The one Euler convention shared by the CPU and the unit shader.
/// Angles are (pitch about x, yaw about y, roll about z) in radians; a vector is rolled first, then pitched, then
/// yawed: R = Ry(yaw) · Rx(pitch) · Rz(roll) for column vectors. This is the order of
/// <see cref="Quaternion.CreateFromYawPitchRoll"/>, so units that only turn on the ground keep a pure yaw.
/// </summary>
public static class EulerAngles
{
    const float TwoPi = MathF.PI * 2f;

    /// <summary>Euler angles of a rotation, each wrapped into [0, 2π).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the column-vector rotation matrix that the decomposition needs.
        float r00 = 1f - 2f * (y * y + z * z);
        float r02 = 2f * (x * z + y * w);
        float r10 = 2f * (x * y + z * w);
        float r11 = 1f - 2f * (x * x + z * z);
        float r12 = 2f * (y * z - x * w);
        float r20 = 2f * (x * z - y * w);
        float r22 = 1f - 2f * (x * x + y * y);
        // Pitch from atan2 rather than asin: asin loses its precision exactly where the cosine gets small.
        float cosPitch = MathF.Sqrt(r02 * r02 + r22 * r22);
        float pitch = MathF.Atan2(-r12, cosPitch);
        float yaw, roll;
        if (cosPitch > 1e-6f)
        {
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so all of it goes to yaw.
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        return new Vector3(Wrap(pitch), Wrap(yaw), Wrap(roll));
    }

    /// <summary>The rotation the shader rebuilds from the angles.</summary>
    public static Quaternion ToQuaternion(Vector3 euler) => Quaternion.CreateFromYawPitchRoll(euler.Y, euler.X, euler.Z);

    /// <summary>Rotates a vector exactly as the unit shader does (same formula, same order).</summary>
    public static Vector3 Rotate(Vector3 euler, Vector3 v)
    {
        float cx = MathF.Cos(euler.X), sx = MathF.Sin(euler.X);
        float cy = MathF.Cos(euler.Y), sy = MathF.Sin(euler.Y);
        float cz = MathF.Cos(euler.Z), sz = MathF.Sin(euler.Z);
        // roll about z
        var a = new Vector3(cz * v.X - sz * v.Y, sz * v.X + cz * v.Y, v.Z);
        // pitch about x
        var b = new Vector3(a.X, cx * a.Y - sx * a.Z, sx * a.Y + cx * a.Z);
        // yaw about y
        return new Vector3(cy * b.X + sy * b.Z, b.Y, -sy * b.X + cy * b.Z);
    }

    static float Wrap(float angle)
    {
        float r = angle % TwoPi;
        if (r < 0f) r += TwoPi;
        return r >= TwoPi ? 0f : r;
    }
}
