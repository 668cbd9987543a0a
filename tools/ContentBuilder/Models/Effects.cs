/*
 * Builds the meshes for bullets, hits, auras and spawn dust, each with a single clip. Every public
 * method fills its own ModelKit with bones and shapes, then hands a pose function to Play, which
 * wraps it as clip 0 without events. The pose functions capture the bone indices, and divide t by
 * the clip length where they need progress from 0 to 1, so that length is repeated inside them and
 * must change with it. Parts that shrink or grow in place have their bone pivot at their own
 * centre.
 */
using System.Numerics;
using TileLegion.Engine.Graphics;
using static TileLegion.ContentBuilder.Models.Motion;

namespace TileLegion.ContentBuilder.Models;

/// <summary>Bullets and effect meshes. Each plays one clip (id 0); bullets fly along +x.</summary>
public static class Effects
{
    /// <summary>
    /// The event list is empty, so these clips never fire an attack or effect event.
    /// </summary>
    static ClipSource Play(float seconds, bool loop, PoseFunction pose) => new(ClipIds.Play, "play", loop, seconds, pose, Array.Empty<(int, float)>());

    public static (RigidModel, List<ClipSource>) Arrow()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, Vector3.Zero);
        k.Box(root, Vector3.Zero, new Vector3(0.7f, 0.04f, 0.04f), Rgba.Hex(0x8A5A32));
        // A prism grows from its base along +y, so it is turned by -90 degrees about z to point
        // along +x. Its base at 0.34 is just inside the shaft, which ends at 0.35.
        k.Prism(root, new Vector3(0.34f, 0, 0), 0.07f, 0f, 0.18f, 4, Rgba.Hex(0xE8E8F0), Rot(0, 0, -90));
        // The three feathers share the edge from -0.36 to -0.18 on the shaft's axis; one stands up
        // and the other two point to the sides.
        k.Triangle(root, new Vector3(-0.36f, 0, 0), new Vector3(-0.18f, 0, 0), new Vector3(-0.38f, 0.1f, 0), Rgba.Hex(0xF04848));
        k.Triangle(root, new Vector3(-0.36f, 0, 0), new Vector3(-0.18f, 0, 0), new Vector3(-0.38f, 0, 0.1f), Rgba.Hex(0xF04848));
        k.Triangle(root, new Vector3(-0.36f, 0, 0), new Vector3(-0.18f, 0, 0), new Vector3(-0.38f, 0, -0.1f), Rgba.Hex(0xF04848));
        // Nothing on the arrow moves by itself, so the pose is empty and the clip only a token
        // 0.02 s long.
        return (k.Build(), new List<ClipSource> { Play(0.02f, true, (_, _) => { }) });
    }

    public static (RigidModel, List<ClipSource>) Orb()
    {
        var k = new ModelKit();
        int core = k.AddBone("core", -1, Vector3.Zero);
        // The shell is a second root and not a child of the core, so its spin and pulse leave the
        // core still.
        int shell = k.AddBone("shell", -1, Vector3.Zero);
        k.Ball(core, Vector3.Zero, new Vector3(0.16f), Rgba.Hex(0xFFF3B0));
        k.Ball(shell, Vector3.Zero, new Vector3(0.27f, 0.22f, 0.22f), Rgba.Hex(0xB04CFF));
        k.Diamond(shell, new Vector3(-0.34f, 0, 0), new Vector3(0.2f, 0.09f, 0.09f), Rgba.Hex(0xD98CFF));
        return (k.Build(), new List<ClipSource>
        {
            Play(0.4f, true, (t, p) =>
            {
                // One full turn about the flight axis per 0.4 s loop, so the end matches the
                // start. The tail diamond is centred on that axis and turns in place.
                p[shell].Rotation = Rot(360f * t / 0.4f, 0, 0);
                float s = 1f + 0.12f * Wave(t, 0.4f);
                p[shell].Scale = new Vector3(s);
            }),
        });
    }

    /// <summary>A crescent swipe that sweeps across the front of the attacker and thins out.</summary>
    public static (RigidModel, List<ClipSource>) Slash()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, new Vector3(0, 0.6f, 0));
        var pts = new List<(Vector3, Vector3, Rgba)>();
        const int n = 8;
        for (int i = 0; i <= n; i++)
        {
            // Nine pairs of points run from -70 to 70 degrees in steps of 17.5.
            float a = Deg(-70 + 140f * i / n);
            // This is half the band's width. It is 0.01 at both tips, which keeps them from
            // closing to nothing, and 0.23 in the middle, where the band reaches from 0.62 to
            // 1.08.
            float width = 0.22f * MathF.Sin(MathF.PI * i / n) + 0.01f;
            // The small y part tilts the arc, so one end is higher than the other; it also means d
            // is slightly longer than 1 away from the middle.
            var d = new Vector3(MathF.Cos(a), 0.25f * MathF.Sin(a), MathF.Sin(a));
            var c = i < n / 2 ? Rgba.Hex(0xFFE9A8) : Rgba.Hex(0xFFFFFF);
            pts.Add((new Vector3(0, 0.6f, 0) + d * (0.85f - width), new Vector3(0, 0.6f, 0) + d * (0.85f + width), c));
        }
        k.Ribbon(root, pts);
        var inner = new List<(Vector3, Vector3, Rgba)>();
        for (int i = 0; i <= n; i++)
        {
            float a = Deg(-60 + 120f * i / n);
            var d = new Vector3(MathF.Cos(a), 0.25f * MathF.Sin(a), MathF.Sin(a));
            // The inner band has a constant width and covers only -60 to 60 degrees. Its outer
            // edge at 0.72 runs under the crescent's middle, which starts at 0.62.
            inner.Add((new Vector3(0, 0.6f, 0) + d * 0.55f, new Vector3(0, 0.6f, 0) + d * 0.72f, Rgba.Hex(0xFF9A3C)));
        }
        k.Ribbon(root, inner);
        return (k.Build(), new List<ClipSource>
        {
            Play(0.3f, false, (t, p) =>
            {
                // The sweep covers 110 degrees in the first 0.18 s and only 20 more in the last
                // 0.12 s, so it starts fast and trails off.
                p[root].Rotation = Rot(0, Keys(t, (0f, 70f), (0.18f, -40f), (0.3f, -60f)), Keys(t, (0f, -10f), (0.3f, 15f)));
                float s = Keys(t, (0f, 0.5f), (0.1f, 1.1f), (0.22f, 1.15f), (0.3f, 0.02f));
                // Height shrinks on top of the overall scale: the last key gives 0.02 * 0.3 =
                // 0.006, so the swipe thins out as it vanishes.
                p[root].Scale = new Vector3(s, s * Keys(t, (0f, 1f), (0.3f, 0.3f)), s);
            }),
        });
    }

    /// <summary>A burst of spikes where a hit lands.</summary>
    public static (RigidModel, List<ClipSource>) Impact()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, new Vector3(0, 0.5f, 0));
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            // The z part runs one radian ahead of the x part, which keeps the seven spikes from
            // lying in one plane.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a), MathF.Cos(a + 1f) * 0.8f));
            // Turns the prism's +y axis onto dir: the axis is their cross product and the angle is
            // the arc cosine of dir.Y, so i = 0 with dir.Y = 0 turns 90 degrees. If dir were
            // parallel to +y the cross product would be zero, and the 1e-4 gives Normalize
            // something to work with. The clamp stops rounding past 1 from making Acos return NaN.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) + new Vector3(1e-4f, 0, 0)), MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)));
            k.Prism(root, new Vector3(0, 0.5f, 0), 0.07f, 0f, 0.55f, 3, i % 2 == 0 ? Rgba.Hex(0xFFF0A0) : Rgba.Hex(0xFF8A2A), rot);
        }
        k.Diamond(root, new Vector3(0, 0.5f, 0), new Vector3(0.16f), Rgba.Hex(0xFFFFFF));
        return (k.Build(), new List<ClipSource>
        {
            Play(0.3f, false, (t, p) =>
            {
                float s = Keys(t, (0f, 0.2f), (0.08f, 1.2f), (0.3f, 0.02f));
                p[root].Scale = new Vector3(s);
                p[root].Rotation = Rot(0, 0, 40f * t / 0.3f);
            }),
        });
    }

    /// <summary>A flat shock ring that expands along the ground (area hits, explosions).</summary>
    public static (RigidModel, List<ClipSource>) ExplosionRing()
    {
        var k = new ModelKit();
        int ring = k.AddBone("ring", -1, Vector3.Zero);
        // Ring and flash are separate roots, so the ring can spread flat over the ground while the
        // flash swells about its own centre.
        int flash = k.AddBone("flash", -1, new Vector3(0, 0.3f, 0));
        k.Ring(ring, new Vector3(0, 0.06f, 0), 0.72f, 1f, 14, Rgba.Hex(0xFFE37A), Rgba.Hex(0xFF5A1F), outerLift: 0.12f);
        k.Ball(flash, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.4f, 0.5f), Rgba.Hex(0xFFB347), flattenBelow: 0.3f);
        return (k.Build(), new List<ClipSource>
        {
            Play(0.5f, false, (t, p) =>
            {
                float r = Keys(t, (0f, 0.15f), (0.4f, 2.4f), (0.5f, 2.6f));
                // The ring's outer radius is 1 in the mesh, so r is also its radius in the model:
                // 2.4 at 0.4 s. Height falls to a tenth meanwhile, which flattens the lifted outer
                // edge.
                p[ring].Scale = new Vector3(r, Keys(t, (0f, 1f), (0.5f, 0.1f)), r);
                float f = Keys(t, (0f, 0.3f), (0.1f, 1.3f), (0.35f, 0.01f));
                p[flash].Scale = new Vector3(f);
            }),
        });
    }

    /// <summary>A translucent bubble around a shielded unit.</summary>
    public static (RigidModel, List<ClipSource>) ShieldBubble()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, new Vector3(0, 0.65f, 0));
        k.Ball(root, new Vector3(0, 0.65f, 0), new Vector3(0.78f, 0.8f, 0.78f), Rgba.Hex(0x7FD8FF), bottomColor: Rgba.Hex(0x3FA0FF));
        k.Ring(root, new Vector3(0, 0.05f, 0), 0.6f, 0.82f, 10, Rgba.Hex(0x9FE8FF), Rgba.Hex(0x3FA0FF));
        return (k.Build(), new List<ClipSource>
        {
            Play(1.0f, true, (t, p) =>
            {
                float s = 1f + 0.05f * Wave(t, 1.0f);
                // Height is the inverse of the width, so the bubble wobbles instead of growing: s
                // = 1.05 gives a height of about 0.952.
                p[root].Scale = new Vector3(s, 1f / s, s);
                // 360 * t is one full turn only because this clip lasts exactly one second;
                // another length would need t divided by it.
                p[root].Rotation = Rot(0, 360f * t, 0);
            }),
        });
    }

    /// <summary>Drops of blood that drip from a bleeding unit, over and over.</summary>
    public static (RigidModel, List<ClipSource>) BleedDrops()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, Vector3.Zero);
        var drops = new int[4];
        for (int i = 0; i < drops.Length; i++)
        {
            float a = i * 1.7f;
            var at = new Vector3(0.22f * MathF.Cos(a), 1.0f, 0.22f * MathF.Sin(a));
            // The bone pivot is the drop's own centre, so scaling changes its size without moving
            // it.
            drops[i] = k.AddBone($"drop{i}", root, at);
            k.Diamond(drops[i], at, new Vector3(0.06f, 0.1f, 0.06f), i % 2 == 0 ? Rgba.Hex(0xE0142E) : Rgba.Hex(0xB00D24));
        }
        return (k.Build(), new List<ClipSource>
        {
            Play(0.6f, true, (t, p) =>
            {
                for (int i = 0; i < drops.Length; i++)
                {
                    // Each drop runs a quarter of the cycle ahead of the one before, and the
                    // remainder wraps it round: at t = 0.3 the last drop has 0.5 + 0.75 = 1.25, so
                    // u = 0.25. Without the cast to float the division would give 0 and all drops
                    // would fall together.
                    float u = (t / 0.6f + i / (float)drops.Length) % 1f;
                    // Squaring u makes the fall speed up, from height 1.0 down to 0.1.
                    p[drops[i]].Offset = new Vector3(0, -0.9f * u * u, 0);
                    // A drop swells from nothing during the first tenth, so its jump back to the
                    // top is not seen, and then thins from 0.95 to 0.5.
                    float s = u < 0.1f ? u * 10f : 1f - 0.5f * u;
                    p[drops[i]].Scale = new Vector3(s, s * (1f + u), s);
                }
            }),
        });
    }

    /// <summary>Rising flames circling a unit whose attack is raised.</summary>
    public static (RigidModel, List<ClipSource>) AttackUpAura()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, Vector3.Zero);
        k.Ring(root, new Vector3(0, 0.04f, 0), 0.5f, 0.72f, 12, Rgba.Hex(0xFFD34A), Rgba.Hex(0xFF4A1A));
        var flames = new int[6];
        for (int i = 0; i < flames.Length; i++)
        {
            float a = i * MathF.Tau / flames.Length;
            var at = new Vector3(0.62f * MathF.Cos(a), 0.05f, 0.62f * MathF.Sin(a));
            flames[i] = k.AddBone($"flame{i}", root, at);
            k.Prism(flames[i], at, 0.09f, 0f, 0.42f, 3, i % 2 == 0 ? Rgba.Hex(0xFF7A1A) : Rgba.Hex(0xFFC23A));
        }
        return (k.Build(), new List<ClipSource>
        {
            Play(0.8f, true, (t, p) =>
            {
                p[root].Rotation = Rot(0, 360f * t / 0.8f / 3f, 0);
                for (int i = 0; i < flames.Length; i++)
                {
                    // Steps of 0.37 give the flames the starting points 0, 0.37, 0.74, 0.11, 0.48
                    // and 0.85, so neighbours do not rise in step.
                    float u = (t / 0.8f + i * 0.37f) % 1f;
                    p[flames[i]].Offset = new Vector3(0, 0.8f * u, 0);
                    // The size is zero at the bottom and at the top of the climb and full halfway,
                    // which hides the moment a flame wraps back down.
                    float s = MathF.Sin(u * MathF.PI);
                    p[flames[i]].Scale = new Vector3(s, s * 1.3f, s);
                }
            }),
        });
    }

    /// <summary>Puffs of dust that burst out where a unit appears.</summary>
    public static (RigidModel, List<ClipSource>) SpawnPuff()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, Vector3.Zero);
        var puffs = new int[7];
        for (int i = 0; i < puffs.Length; i++)
        {
            float a = i * MathF.Tau / puffs.Length;
            var at = new Vector3(0.25f * MathF.Cos(a), 0.2f + 0.1f * (i % 3), 0.25f * MathF.Sin(a));
            puffs[i] = k.AddBone($"puff{i}", root, at);
            k.Ball(puffs[i], at, new Vector3(0.18f + 0.03f * (i % 2)), i % 2 == 0 ? Rgba.Hex(0xF7F1E6) : Rgba.Hex(0xE3D6C4));
        }
        return (k.Build(), new List<ClipSource>
        {
            Play(0.5f, false, (t, p) =>
            {
                for (int i = 0; i < puffs.Length; i++)
                {
                    // This must stay the same angle as the one used to place the puff, so that
                    // each puff flies straight outward from where it sits.
                    float a = i * MathF.Tau / puffs.Length;
                    float u = Smooth(t / 0.5f);
                    p[puffs[i]].Offset = new Vector3(0.6f * u * MathF.Cos(a), 0.35f * u, 0.6f * u * MathF.Sin(a));
                    float s = Keys(t, (0f, 0.3f), (0.15f, 1.3f), (0.5f, 0.02f));
                    p[puffs[i]].Scale = new Vector3(s);
                }
            }),
        });
    }
}
