/*
 * Builds two models out of code, a slime and a castle, and returns each with the clips that move
 * it. Both methods follow one path: a fresh ModelKit receives the bones, then shapes tied to those
 * bones by index, and last come pose functions that capture the same indices and set a bone's
 * offset, scale or rotation from the clip time in seconds. A bone needs its parent's index, so
 * parents are added first. Shapes and bone pivots share one set of model coordinates, with the
 * front toward +x. The slime gets five clips, the castle only an idle one.
 */
using System.Numerics;
using TileLegion.Engine.Graphics;
using static TileLegion.ContentBuilder.Models.Motion;

namespace TileLegion.ContentBuilder.Models;

/// <summary>Slimes (no limbs: they hop, squash and lunge) and the castle.</summary>
public static class Creatures
{
    /// <summary>
    /// Rank adds parts step by step: below 2 the slime is plain, 2 adds horns, and 3 or more adds
    /// the crown on top of the horns. Belly only colours the underside of the main body ball.
    /// </summary>
    public sealed record SlimeLook(Rgba Body, Rgba Belly, int Rank);

    /// <summary>
    /// The bones are the same for every rank, so one set of clips fits all looks. Horns and crown
    /// hang on the body bone and therefore stretch, lean and melt with it.
    /// </summary>
    public static (RigidModel, List<ClipSource>) Slime(SlimeLook look)
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, Vector3.Zero);
        int body = k.AddBone("body", root, Vector3.Zero);
        // The face is a child of the body, so it follows squash and lean, yet the idle and dead
        // clips can still shift it on its own. Its pivot is the centre of the body ball.
        int face = k.AddBone("face", body, new Vector3(0, 0.3f, 0));
        k.Ball(body, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.46f, 0.5f), look.Body, flattenBelow: 0.62f, bottomColor: look.Belly);
        k.Ball(body, new Vector3(-0.05f, 0.62f, 0), new Vector3(0.16f, 0.14f, 0.16f), look.Body.Scale(1.12f));
        var white = Rgba.Hex(0xFFFFFF);
        var pupil = Rgba.Hex(0x1E1420);
        k.Diamond(face, new Vector3(0.43f, 0.4f, 0.15f), new Vector3(0.05f, 0.11f, 0.08f), white);
        k.Diamond(face, new Vector3(0.43f, 0.4f, -0.15f), new Vector3(0.05f, 0.11f, 0.08f), white);
        // The pupils sit 0.04 further along +x than the whites (0.47 against 0.43), so they show
        // in front of them.
        k.Diamond(face, new Vector3(0.47f, 0.39f, 0.15f), new Vector3(0.03f, 0.06f, 0.045f), pupil);
        k.Diamond(face, new Vector3(0.47f, 0.39f, -0.15f), new Vector3(0.03f, 0.06f, 0.045f), pupil);
        k.Box(face, new Vector3(0.46f, 0.22f, 0), new Vector3(0.04f, 0.05f, 0.18f), Rgba.Hex(0x6B1530), taperZ: 0.6f);
        if (look.Rank >= 2)
        {
            // elite: horns of hardened goo
            var horn = Rgba.Hex(0xFFF0C0);
            k.Prism(body, new Vector3(0.05f, 0.62f, 0.24f), 0.08f, 0f, 0.32f, 4, horn, Rot(-30, 0, -15));
            k.Prism(body, new Vector3(0.05f, 0.62f, -0.24f), 0.08f, 0f, 0.32f, 4, horn, Rot(30, 0, -15));
        }
        if (look.Rank >= 3)
        {
            // boss: a crown with jewels
            var gold = Rgba.Hex(0xFFC83A);
            k.Prism(body, new Vector3(-0.04f, 0.7f, 0), 0.2f, 0.26f, 0.18f, 6, gold, caps: false);
            // Steps of 2.1 radians are about 120 degrees, which spreads the three spikes evenly
            // round the band. They start at 0.86, just under the band's top edge at 0.7 + 0.18 =
            // 0.88, so no gap shows.
            for (int i = 0; i < 3; i++)
                k.Prism(body, new Vector3(-0.04f + 0.2f * MathF.Cos(i * 2.1f), 0.86f, 0.2f * MathF.Sin(i * 2.1f)), 0.06f, 0f, 0.16f, 4, gold);
            k.Diamond(body, new Vector3(0.2f, 0.78f, 0), new Vector3(0.03f, 0.05f, 0.05f), Rgba.Hex(0xE8304A));
        }

        // Each pose is worked out from t alone and never adds to an earlier value, so a clip can
        // be sampled at any time and in any order.
        var clips = new List<ClipSource>
        {
            new(ClipIds.Idle, "idle", true, 1.0f, (t, p) =>
            {
                float b = Wave(t, 1.0f);
                // Width grows while height shrinks, so the goo seems to keep its volume: b = 1
                // gives 1.05 wide by 0.94 high.
                p[body].Scale = new Vector3(1f + 0.05f * b, 1f - 0.06f * b, 1f + 0.05f * b);
                p[face].Offset = new Vector3(0, 0.01f * b, 0);
            }, Array.Empty<(int, float)>()),
            new(ClipIds.Move, "move", true, 0.6f, (t, p) =>
            {
                // a hop: squash, jump, stretch, land
                float u = t / 0.6f;
                // Hop and squash are the positive and negative halves of one sine, so they are
                // never above zero together. At t = 0.15 hop is 1, at t = 0.45 squash is 1, and
                // both are 0 at the ends, which lets the loop close.
                float hop = MathF.Max(0f, MathF.Sin(u * MathF.Tau)) ;
                float squash = MathF.Max(0f, -MathF.Sin(u * MathF.Tau));
                p[root].Offset = new Vector3(0, 0.28f * hop, 0);
                p[body].Scale = new Vector3(1f + 0.18f * squash - 0.08f * hop, 1f - 0.22f * squash + 0.14f * hop, 1f + 0.18f * squash - 0.08f * hop);
                p[body].Rotation = Rot(0, 0, -8f * hop);
            }, Array.Empty<(int, float)>()),
            new(ClipIds.Attack, "attack", false, 0.8f, (t, p) =>
            {
                // rear back and swell, then throw the whole body forward
                float back = Keys(t, (0f, 0f), (0.32f, 1f), (0.38f, 0f), (0.8f, 0f));
                // The lunge peaks at 0.42 s, the time of the Attack event below, so the hit lands
                // at full reach: back is 0 by then and the root is 0.42 forward and 0.1 up. Move
                // the key and the event together.
                float lunge = Keys(t, (0f, 0f), (0.32f, 0f), (0.42f, 1f), (0.56f, 0.7f), (0.8f, 0f));
                p[body].Scale = new Vector3(1f - 0.15f * back + 0.25f * lunge, 1f + 0.2f * back - 0.15f * lunge, 1f - 0.1f * back + 0.1f * lunge);
                p[root].Offset = new Vector3(-0.12f * back + 0.42f * lunge, 0.1f * lunge, 0);
                p[body].Rotation = Rot(0, 0, 12f * back - 20f * lunge);
            }, new[] { (AnimationEventIds.Attack, 0.42f) }),
            new(ClipIds.Dead, "dead", false, 1.0f, (t, p) =>
            {
                // The dip to -0.15 makes the slime draw itself up to about 1.135 of its height at
                // 0.1 s before it collapses.
                float melt = Keys(t, (0f, 0f), (0.1f, -0.15f), (0.7f, 1f));
                // At melt = 1 the body is 1.6 wide and 0.1 high. The floor of 0.08 keeps the
                // height positive should the keys ever push melt past about 1.02.
                p[body].Scale = new Vector3(1f + 0.6f * melt, MathF.Max(0.08f, 1f - 0.9f * melt), 1f + 0.6f * melt);
                p[face].Offset = new Vector3(0, -0.1f * melt, 0);
                p[root].Offset = new Vector3(0, Keys(t, (0.6f, 0f), (1f, -0.04f)), 0);
            }, Array.Empty<(int, float)>()),
            new(ClipIds.Cast, "cast", false, 1.0f, (t, p) =>
            {
                float up = Keys(t, (0f, 0f), (0.35f, 1f), (0.7f, 1f), (1f, 0f));
                p[body].Scale = new Vector3(1f + 0.25f * up, 1f + 0.25f * up, 1f + 0.25f * up);
                // The turn is complete at 0.8 s, while the body is still shrinking back. 360
                // degrees equals 0, so the clip ends in the rest direction.
                p[body].Rotation = Rot(0, 360f * Keys(t, (0f, 0f), (0.8f, 1f)), 0);
            }, Array.Empty<(int, float)>()),
        };
        return (k.Build(), clips);
    }

    /// <summary>The home base: a keep, two round towers and a gate facing +x, with waving flags.</summary>
    public static (RigidModel, List<ClipSource>) Castle()
    {
        var k = new ModelKit();
        int root = k.AddBone("root", -1, Vector3.Zero);
        int flagR = k.AddBone("flagR", root, new Vector3(-0.9f, 3.7f, 1.9f));
        int flagL = k.AddBone("flagL", root, new Vector3(-0.9f, 3.7f, -1.9f));
        // The pivot lies on the banner's pole at x = -1.6, so the edge at the pole stays in place
        // while the cloth turns about the vertical axis.
        int banner = k.AddBone("banner", root, new Vector3(-1.6f, 4.1f, 0));
        var stone = Rgba.Hex(0xD9CBB0);
        var stoneDark = Rgba.Hex(0xA89276);
        var roof = Rgba.Hex(0x3F6FD8);
        var wood = Rgba.Hex(0x6E4225);
        var red = Rgba.Hex(0xE23B3B);

        // keep and front wall
        k.Box(root, new Vector3(-1.6f, 1.25f, 0), new Vector3(1.7f, 2.5f, 2.0f), stone, taperX: 0.95f, taperZ: 0.95f);
        // The keep box is centred at 1.25 and 2.5 high, so its top is where the roof starts. The
        // phase of 45 degrees turns the four-sided roof by half a side.
        k.Prism(root, new Vector3(-1.6f, 2.5f, 0), 1.3f, 0f, 1.2f, 4, roof, phase: MathF.PI / 4f);
        k.Box(root, new Vector3(-0.35f, 0.8f, 0), new Vector3(0.7f, 1.6f, 3.6f), stoneDark);
        // The wall's front is at x = 0 and the gate spans -0.02 to 0.06, so it is sunk a little
        // into the stone and still stands out from it.
        k.Box(root, new Vector3(0.02f, 0.55f, 0), new Vector3(0.08f, 1.1f, 0.9f), wood, taperZ: 0.75f);
        // battlements on the wall
        foreach (float bz in new[] { -0.6f, 0.6f })
            k.Box(root, new Vector3(-0.1f, 1.72f, bz), new Vector3(0.25f, 0.25f, 0.4f), stone);
        // towers with cone roofs
        foreach (float z in new[] { 1.9f, -1.9f })
        {
            k.Prism(root, new Vector3(-0.5f, 0, z), 0.75f, 0.68f, 2.7f, 6, stone);
            k.Prism(root, new Vector3(-0.5f, 2.7f, z), 0.92f, 0f, 1.3f, 6, roof);
            k.Card(root, new Vector3(0.2f, 1.9f, z), 0.4f, 0.2f, Rgba.Hex(0x3A2A30));
        }
        // flag poles and flags
        foreach (var (bone, z) in new[] { (flagR, 1.9f), (flagL, -1.9f) })
        {
            // The tower roof ends at 2.7 + 1.3 = 4.0, so a pole starting at 3.65 has its open
            // lower end hidden inside the cone. Poles belong to the root and only the cloth is on
            // a flag bone, so poles stay still.
            k.Prism(root, new Vector3(-0.5f, 3.65f, z), 0.03f, 0.03f, 0.9f, 3, wood, caps: false);
            k.Triangle(bone, new Vector3(-0.5f, 4.5f, z), new Vector3(-0.5f, 4.15f, z), new Vector3(-1.15f, 4.33f, z), red);
        }
        k.Prism(root, new Vector3(-1.6f, 3.5f, 0), 0.035f, 0.035f, 1.0f, 3, wood, caps: false);
        k.Triangle(banner, new Vector3(-1.6f, 4.45f, 0), new Vector3(-1.6f, 4.0f, 0), new Vector3(-2.4f, 4.22f, 0), Rgba.Hex(0xFFC83A));

        var clips = new List<ClipSource>
        {
            new(ClipIds.Idle, "idle", true, 2.0f, (t, p) =>
            {
                p[flagR].Rotation = Rot(0, 16f * Wave(t, 1.0f), 0);
                // The shift of 0.3 keeps the two flags out of step. The flags' period of 1 s fits
                // twice into the 2 s clip and the banner's fits once, so the loop has no jump.
                p[flagL].Rotation = Rot(0, 16f * Wave(t, 1.0f, 0.3f), 0);
                p[banner].Rotation = Rot(0, 12f * Wave(t, 2.0f), 0);
            }, Array.Empty<(int, float)>()),
        };
        return (k.Build(), clips);
    }
}
