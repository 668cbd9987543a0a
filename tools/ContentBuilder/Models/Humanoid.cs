/*
 * Turns a HumanoidLook into a rigid model and five clips. Build works out the body measures, adds
 * the bones, then the body, head and equipment, and hands the bone indices to Clips, which writes
 * the poses. AddHeadgear and AddWeapon only add shapes to bones Build has already made, so they
 * have to run before the kit is built. The weapon also picks the attack style, which decides the
 * attack clip and how the left arm is carried. Models face +x, with the right side on +z, and
 * shapes and pivots are given in the coordinates of the rest pose.
 */
using System.Numerics;
using TileLegion.Engine.Graphics;
using static TileLegion.ContentBuilder.Models.Motion;

namespace TileLegion.ContentBuilder.Models;

/// <summary>
/// A value without a case in AddWeapon leaves the hand empty, and one not named in Build's style
/// switch gets the melee attack.
/// </summary>
public enum Weapon { Sword, Greatsword, Axe, Hammer, Club, SpikedClub, Spear, Scythe, Bow, Staff, CrystalStaff }
/// <summary>
/// None has no case in AddHeadgear and so adds nothing. Build also reads this value to decide
/// whether the top of the head is drawn.
/// </summary>
public enum Headgear { None, Hood, Helmet, PlumedHelmet, HornedHelmet, WizardHat, Crown, Hair, LongHair, Circlet }
/// <summary>
/// Tunic, Armor and Bare share one torso shape: Armor adds a belt and Bare has skin-coloured arms.
/// Robe has no legs, and Ribs is a narrow chest on a short spine.
/// </summary>
public enum Body { Tunic, Armor, Robe, Ribs, Bare }

/// <summary>How a humanoid looks: proportions, colours and equipment.</summary>
public sealed record HumanoidLook
{
    /// <summary>
    /// Also moves shoulders and hips outward, but leaves head size and arm length alone.
    /// </summary>
    public float Bulk { get; init; } = 1f;        // width of torso and limbs
    /// <summary>
    /// Scales legs, torso, arms, head, bow and staff length. Other gear, such as the sword and the
    /// shield, keeps its fixed size.
    /// </summary>
    public float Height { get; init; } = 1f;      // overall height factor
    public float HeadSize { get; init; } = 1f;
    public Rgba Skin { get; init; } = Rgba.Hex(0xF2C29B);
    /// <summary>
    /// With Ribs this colours the chest and the spine.
    /// </summary>
    public Rgba Shirt { get; init; } = Rgba.Hex(0x3C7DD9);
    /// <summary>
    /// Unused by Robe, which has no legs, and by Ribs, whose legs take the skin colour.
    /// </summary>
    public Rgba Pants { get; init; } = Rgba.Hex(0x5A3E2B);
    /// <summary>
    /// Unused by Bare and Ribs, whose arms take the skin colour.
    /// </summary>
    public Rgba Sleeves { get; init; } = Rgba.Hex(0x3C7DD9);
    public Rgba Accent { get; init; } = Rgba.Hex(0xF5C542);
    /// <summary>
    /// Colours the hood, helmet, hat or hair, and the beard too, so beard and hair match. The crown
    /// uses Accent instead.
    /// </summary>
    public Rgba HeadColor { get; init; } = Rgba.Hex(0x7A4A2A);
    /// <summary>
    /// Only metal parts use it; the plain club, the bow and the staves ignore it.
    /// </summary>
    public Rgba WeaponColor { get; init; } = Rgba.Hex(0xD9DDE4);
    public Rgba EyeColor { get; init; } = Rgba.Hex(0x2A1A1A);
    public Body Body { get; init; } = Body.Tunic;
    public Headgear Head { get; init; } = Headgear.None;
    public Weapon Weapon { get; init; } = Weapon.Sword;
    /// <summary>
    /// Hangs on the offhand bone, which also carries the bow and the second hammer.
    /// </summary>
    public bool Shield { get; init; }
    public Rgba ShieldColor { get; init; } = Rgba.Hex(0x2F5FB3);
    public bool Cape { get; init; }
    public Rgba CapeColor { get; init; } = Rgba.Hex(0xC8323C);
    public bool PointyEars { get; init; }
    public bool Beard { get; init; }
    public bool Quiver { get; init; }
    public bool Skull { get; init; }
    public bool Halo { get; init; }
}

/// <summary>Builds chunky humanoids (heroes, goblins, skeletons) and their clips.</summary>
public static class Humanoid
{
    /// <summary>
    /// The same bones are made for every look, even where no shape hangs on them, so the clips can
    /// pose them without asking how the model is dressed.
    /// </summary>
    public static (RigidModel Model, List<ClipSource> Clips) Build(HumanoidLook look)
    {
        var k = new ModelKit();
        float s = look.Height, w = look.Bulk;
        // With Height, Bulk and HeadSize at 1, the legs end at 0.40, the torso at 0.90 and the
        // shoulders are at 0.84.
        float legLen = 0.40f * s, torsoTop = legLen + 0.50f * s, shoulderY = torsoTop - 0.06f * s;
        float headSize = 0.40f * look.HeadSize * s, shoulderZ = 0.22f * w + 0.04f, armLen = 0.42f * s, hipZ = 0.10f * w;
        // Half a head above the neck, plus a small gap: 0.90 + 0.02 + 0.20 = 1.12 by default.
        float headY = torsoTop + 0.02f * s + headSize / 2f;

        int root = k.AddBone("root", -1, Vector3.Zero);
        // Head and arms are children of the hips but the legs are children of the root, so a clip
        // can twist, lean or bob the upper body while the feet stay where they are.
        int hips = k.AddBone("hips", root, new Vector3(0, legLen, 0));
        // The pivot is at the neck and not at the head's centre, so the head nods instead of
        // spinning in place.
        int head = k.AddBone("head", hips, new Vector3(0, torsoTop, 0));
        int armR = k.AddBone("armR", hips, new Vector3(0, shoulderY, shoulderZ));
        int armL = k.AddBone("armL", hips, new Vector3(0, shoulderY, -shoulderZ));
        int legR = k.AddBone("legR", root, new Vector3(0, legLen, hipZ));
        int legL = k.AddBone("legL", root, new Vector3(0, legLen, -hipZ));
        var handR = new Vector3(0.02f, shoulderY - armLen, shoulderZ + 0.03f);
        var handL = new Vector3(0.02f, shoulderY - armLen, -shoulderZ - 0.03f);
        // The weapon is a child of the right arm with its pivot in the hand, so it follows the
        // arm's swing and can also be turned within the grip.
        int weapon = k.AddBone("weapon", armR, handR);
        int offhand = k.AddBone("offhand", armL, handL);

        // legs and body
        if (look.Body != Body.Robe)
        {
            // The robe reaches almost to the ground and replaces the legs. The leg bones still
            // move with the clips, but nothing hangs on them.
            var legSize = new Vector3(0.15f * w, legLen, 0.14f * w);
            var legColor = look.Body == Body.Ribs ? look.Skin : look.Pants;
            k.Box(legR, new Vector3(0, legLen / 2f, hipZ + 0.01f), legSize, legColor, taperX: 1.1f, taperZ: 1.1f, hidden: Hidden.Top);
            k.Box(legL, new Vector3(0, legLen / 2f, -hipZ - 0.01f), legSize, legColor, taperX: 1.1f, taperZ: 1.1f, hidden: Hidden.Top);
        }
        switch (look.Body)
        {
            case Body.Robe:
                // Centre and height are chosen so the robe spans from 0.02 above the ground to
                // torsoTop: by default a centre of 0.46 and a height of 0.88.
                k.Box(hips, new Vector3(0, (torsoTop + 0.02f) / 2f, 0), new Vector3(0.46f * w, torsoTop - 0.02f, 0.52f * w), look.Shirt, taperX: 0.62f, taperZ: 0.62f);
                k.Box(hips, new Vector3(0, legLen + 0.02f, 0), new Vector3(0.36f * w, 0.07f, 0.44f * w), look.Accent);
                break;
            case Body.Ribs:
                k.Box(hips, new Vector3(0, legLen + 0.28f * s, 0), new Vector3(0.26f * w, 0.36f * s, 0.36f * w), look.Shirt, taperX: 1.15f, taperZ: 1.2f);
                // The spine spans 0.39 to 0.51 by default, so it meets the leg tops at 0.40 and
                // the chest, which starts at 0.50.
                k.Box(hips, new Vector3(0, legLen + 0.05f * s, 0), new Vector3(0.1f, 0.12f * s, 0.1f), look.Shirt);
                break;
            default:
                // The torso starts 0.01 * s below the leg tops and overlaps them, so no slit opens
                // at the hips.
                k.Box(hips, new Vector3(0, legLen + 0.25f * s, 0), new Vector3(0.32f * w, 0.52f * s, 0.44f * w), look.Shirt, taperX: 0.92f, taperZ: 1.08f, hidden: Hidden.Bottom);
                // The belt is 0.02 * w wider and deeper than the torso, which lets it stand out on
                // each side.
                if (look.Body == Body.Armor)
                    k.Box(hips, new Vector3(0, legLen + 0.05f * s, 0), new Vector3(0.34f * w, 0.07f, 0.46f * w), look.Accent, hidden: Hidden.Top);
                break;
        }

        // arms
        var armSize = new Vector3(0.13f * w, armLen, 0.13f * w);
        var sleeve = look.Body is Body.Bare or Body.Ribs ? look.Skin : look.Sleeves;
        // The arm hangs down from its pivot at the shoulder, so its top end stays at the shoulder
        // when a clip swings it.
        k.Box(armR, new Vector3(0, shoulderY - armLen / 2f, shoulderZ + 0.03f), armSize, sleeve, taperX: 1.15f, taperZ: 1.15f, hidden: Hidden.Top);
        k.Box(armL, new Vector3(0, shoulderY - armLen / 2f, -shoulderZ - 0.03f), armSize, sleeve, taperX: 1.15f, taperZ: 1.15f, hidden: Hidden.Top);

        // head and face (eyes on the +x face, toward where the model looks)
        var headColor = look.Skull ? look.Skin : look.Skin;
        // The top face is left out under a helmet, the wizard hat or short hair. Hood, crown,
        // circlet, long hair and a bare head keep it. Headgear that leaves the crown of the head
        // open must not join this list, or the head would have a hole.
        k.Box(head, new Vector3(0, headY, 0), new Vector3(headSize, headSize * 0.95f, headSize * 0.98f), headColor, taperX: 0.94f, taperZ: 0.94f,
              hidden: look.Head is Headgear.Helmet or Headgear.PlumedHelmet or Headgear.HornedHelmet or Headgear.Hair or Headgear.WizardHat ? Hidden.Bottom | Hidden.Top : Hidden.Bottom);
        // The eyes stand 0.005 in front of the face; in the same plane the two surfaces would
        // flicker.
        float eyeX = headSize / 2f + 0.005f;
        k.Card(head, new Vector3(eyeX, headY + 0.01f, headSize * 0.2f), 0.09f * look.HeadSize, 0.06f * look.HeadSize, look.EyeColor);
        k.Card(head, new Vector3(eyeX, headY + 0.01f, -headSize * 0.2f), 0.09f * look.HeadSize, 0.06f * look.HeadSize, look.EyeColor);
        if (look.PointyEars)
        {
            k.Prism(head, new Vector3(0, headY + 0.02f, headSize / 2f - 0.02f), 0.07f, 0f, 0.2f * look.HeadSize, 3, look.Skin, Rot(-75, 0, 0));
            k.Prism(head, new Vector3(0, headY + 0.02f, -headSize / 2f + 0.02f), 0.07f, 0f, 0.2f * look.HeadSize, 3, look.Skin, Rot(75, 0, 0));
        }
        if (look.Beard)
            k.Box(head, new Vector3(headSize * 0.38f, headY - headSize * 0.38f, 0), new Vector3(0.14f, 0.22f, headSize * 0.8f), look.HeadColor, taperX: 0.6f, taperZ: 0.9f, topShiftX: -0.03f);
        AddHeadgear(k, head, look, headY, headSize);

        // Cape and quiver hang on the hips bone behind the back (negative x), so they follow the
        // torso and not the arms.
        if (look.Cape)
            k.Box(hips, new Vector3(-0.22f * w, legLen + 0.22f * s, 0), new Vector3(0.04f, 0.62f * s, 0.46f * w), look.CapeColor, taperZ: 0.8f, topShiftX: 0.04f);
        if (look.Quiver)
        {
            k.Box(hips, new Vector3(-0.21f * w, legLen + 0.36f * s, 0.1f), new Vector3(0.12f, 0.44f * s, 0.12f), Rgba.Hex(0x7B4B2A), Rot(25, 0, 0), taperX: 1.2f, taperZ: 1.2f);
        }
        if (look.Halo)
            k.Ring(head, new Vector3(0, headY + headSize * 0.75f, 0), headSize * 0.38f, headSize * 0.5f, 8, look.Accent, look.Accent);

        AddWeapon(k, weapon, offhand, look, handR, handL, s);
        if (look.Shield)
        {
            // The shield sits 60 percent of the way down the arm and just outside it, on the -z
            // side.
            var c = new Vector3(0.06f, shoulderY - armLen * 0.6f, -shoulderZ - 0.13f);
            k.Box(offhand, c, new Vector3(0.36f, 0.42f, 0.05f), look.ShieldColor, taperX: 1.05f);
            // The emblem is 0.03 from the shield's centre while half the shield's thickness is
            // 0.025, so it clears the surface by 0.005. The 90 degree turn makes it face sideways,
            // away from the body.
            k.Card(offhand, c + new Vector3(0, 0, -0.03f), 0.16f, 0.14f, look.Accent, Rot(0, 90, 45));
        }

        var model = k.Build();
        var style = look.Weapon switch
        {
            Weapon.Bow => AttackStyle.Bow,
            Weapon.Staff or Weapon.CrystalStaff => AttackStyle.Staff,
            _ => AttackStyle.Melee,
        };
        // The nine bone arguments are plain ints, so two swapped ones still compile and simply
        // move the wrong limbs. Keep this order in line with the signature of Clips.
        return (model, Clips(style, hips, head, armR, armL, legR, legL, weapon, offhand, root));
    }

    /// <summary>
    /// Sizes follow hs, the finished head size, so headgear fits big and small heads. The reference
    /// height top is a touch below the head's real upper edge (0.47 against 0.475 of hs), which
    /// sinks the gear in slightly.
    /// </summary>
    static void AddHeadgear(ModelKit k, int head, HumanoidLook look, float headY, float hs)
    {
        float top = headY + hs * 0.47f;
        var c = look.HeadColor;
        switch (look.Head)
        {
            case Headgear.Hood:
                // a pointed hood over the crown and the back of the head, leaving the face free
                k.Prism(head, new Vector3(-hs * 0.16f, headY + hs * 0.12f, 0), hs * 0.62f, 0f, hs * 0.95f, 5, c, Rot(0, 0, 28), phase: MathF.PI / 5f);
                // This back piece covers x from -0.54 to -0.14 of the head size, so the face on
                // the +x side stays free. It is wider than the head and encloses its sides.
                k.Box(head, new Vector3(-hs * 0.34f, headY - hs * 0.08f, 0), new Vector3(hs * 0.4f, hs * 0.9f, hs * 1.06f), c, hidden: Hidden.Top);
                break;
            case Headgear.Helmet:
            case Headgear.PlumedHelmet:
            case Headgear.HornedHelmet:
                // All three helmets share this shell, and plume and horns are extras on it. Its
                // lower edge is at headY + 0.14 * hs, above the middle of the eyes.
                k.Box(head, new Vector3(-0.01f, top - hs * 0.12f, 0), new Vector3(hs * 1.08f, hs * 0.42f, hs * 1.08f), c, taperX: 0.8f, taperZ: 0.8f);
                if (look.Head == Headgear.PlumedHelmet)
                    k.Box(head, new Vector3(-0.04f, top + hs * 0.2f, 0), new Vector3(hs * 0.7f, hs * 0.35f, 0.07f), look.Accent, taperX: 0.5f, topShiftX: -0.08f);
                if (look.Head == Headgear.HornedHelmet)
                {
                    k.Prism(head, new Vector3(0, top, hs * 0.45f), 0.07f, 0f, hs * 0.75f, 4, Rgba.Hex(0xF1E6C8), Rot(-45, 0, 0));
                    k.Prism(head, new Vector3(0, top, -hs * 0.45f), 0.07f, 0f, hs * 0.75f, 4, Rgba.Hex(0xF1E6C8), Rot(45, 0, 0));
                }
                break;
            case Headgear.WizardHat:
                k.Prism(head, new Vector3(0, top - 0.02f, 0), hs * 0.85f, hs * 0.8f, 0.04f, 6, c, caps: true);
                // A positive angle about z tips the cone back, away from the face; the flat disc
                // before it is the brim.
                k.Prism(head, new Vector3(0, top, 0), hs * 0.52f, 0f, hs * 1.5f, 5, c, Rot(0, 0, 14));
                break;
            case Headgear.Crown:
                // The ring has no caps and widens upward, so the head shows through the middle.
                k.Prism(head, new Vector3(0, top - 0.03f, 0), hs * 0.5f, hs * 0.58f, hs * 0.3f, 5, look.Accent, caps: false);
                break;
            case Headgear.Hair:
                k.Box(head, new Vector3(-hs * 0.08f, top - hs * 0.1f, 0), new Vector3(hs * 0.95f, hs * 0.3f, hs * 1.06f), c, taperX: 0.85f);
                break;
            case Headgear.LongHair:
                k.Box(head, new Vector3(-hs * 0.2f, headY - hs * 0.1f, 0), new Vector3(hs * 0.7f, hs * 1.3f, hs * 1.06f), c, taperX: 1.1f);
                break;
            case Headgear.Circlet:
                // The hair repeats the LongHair box, so change both together. It ends at 0.15 of
                // the head size in front of the centre and leaves the face clear for the jewel on
                // the brow.
                k.Box(head, new Vector3(-hs * 0.2f, headY - hs * 0.1f, 0), new Vector3(hs * 0.7f, hs * 1.3f, hs * 1.06f), c, taperX: 1.1f);
                k.Diamond(head, new Vector3(hs * 0.52f, headY + hs * 0.3f, 0), new Vector3(0.03f, 0.06f, 0.05f), look.Accent);
                break;
        }
    }

    /// <summary>
    /// Parts are placed where they are at rest, with the hand points as anchors. Only the hammer
    /// and the bow put shapes on the offhand bone.
    /// </summary>
    static void AddWeapon(ModelKit k, int weapon, int offhand, HumanoidLook look, Vector3 hand, Vector3 handL, float s)
    {
        // blades point forward and down at rest and follow the arm's swing
        var down = Rot(0, 0, -50);
        // The unit direction of the blade, about (0.64, -0.77, 0). Adding dir * d places a part d
        // along the blade, and passing down as its rotation lines it up with that direction.
        var dir = Vector3.Transform(Vector3.UnitX, down);
        var wood = Rgba.Hex(0x7B4B2A);
        var metal = look.WeaponColor;
        switch (look.Weapon)
        {
            case Weapon.Sword:
                // The blade is centred at 0.34 and 0.5 long, so it runs from 0.09 to 0.59 and
                // starts right at the guard at 0.07.
                k.Box(weapon, hand + dir * 0.34f, new Vector3(0.5f, 0.045f, 0.09f), metal, down, taperZ: 0.5f);
                k.Box(weapon, hand + dir * 0.07f, new Vector3(0.05f, 0.06f, 0.26f), look.Accent, down);
                break;
            case Weapon.Greatsword:
                k.Box(weapon, hand + dir * 0.5f, new Vector3(0.82f, 0.06f, 0.14f), metal, down, taperZ: 0.55f);
                k.Box(weapon, hand + dir * 0.08f, new Vector3(0.06f, 0.08f, 0.36f), look.Accent, down);
                break;
            case Weapon.Axe:
                k.Box(weapon, hand + dir * 0.3f, new Vector3(0.62f, 0.05f, 0.05f), wood, down);
                k.Box(weapon, hand + dir * 0.52f + new Vector3(0, 0, 0), new Vector3(0.2f, 0.3f, 0.04f), metal, down, taperX: 1.6f);
                break;
            case Weapon.Hammer:
                // A prism grows along +y while dir was made from +x, so -90 degrees about z is
                // combined with down to bring the handle onto dir. Both turns are about z, so
                // their order does not matter. The clubs use the same step.
                k.Prism(weapon, hand - dir * 0.02f, 0.03f, 0.03f, 0.58f, 3, wood, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) * down, caps: false);
                k.Box(weapon, hand + dir * 0.56f, new Vector3(0.14f, 0.26f, 0.2f), metal, down);
                // a second hammer in the left hand
                k.Prism(offhand, handL - dir * 0.02f, 0.03f, 0.03f, 0.48f, 3, wood, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) * down, caps: false);
                k.Box(offhand, handL + dir * 0.46f, new Vector3(0.12f, 0.22f, 0.18f), metal, down);
                break;
            case Weapon.Club:
                k.Prism(weapon, hand - dir * 0.04f, 0.035f, 0.1f, 0.56f, 5, wood, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) * down, phase: 0.3f);
                break;
            case Weapon.SpikedClub:
                // The club widens from 0.05 to 0.16 away from the hand and starts 0.04 behind it,
                // so the hand closes round the thin end.
                k.Prism(weapon, hand - dir * 0.04f, 0.05f, 0.16f, 0.8f, 5, wood, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) * down, phase: 0.3f);
                k.Diamond(weapon, hand + dir * 0.66f, new Vector3(0.12f, 0.22f, 0.22f), metal, down);
                break;
            case Weapon.Spear:
                // The spear ignores down and lies level along +x. The shaft ends at 0.775 from the
                // hand and the tip starts at 0.76, so they overlap.
                k.Box(weapon, hand + Vector3.UnitX * 0.25f, new Vector3(1.05f, 0.04f, 0.04f), wood);
                k.Prism(weapon, hand + Vector3.UnitX * 0.76f, 0.06f, 0f, 0.2f, 4, metal, Rot(0, 0, -90));
                break;
            case Weapon.Scythe:
                // The pole stands upright from 0.35 below the hand to 0.85 above it, and the blade
                // is fixed near its top at 0.8.
                k.Box(weapon, hand + new Vector3(0, 0.25f, 0), new Vector3(0.05f, 1.2f, 0.05f), Rgba.Hex(0x3A2A40));
                k.Box(weapon, hand + new Vector3(0.2f, 0.8f, 0), new Vector3(0.5f, 0.09f, 0.03f), metal, Rot(0, 0, -20), taperX: 1f, taperZ: 1f, topShiftX: 0.12f);
                break;
            case Weapon.Bow:
            {
                // The bow goes in the left hand, because the bow attack raises the left arm and
                // draws with the right.
                var g = handL + new Vector3(0.06f, 0, 0);
                var limb = new Vector3(0.05f, 0.36f * s, 0.05f);
                // The opposite tilts of the two limbs bend both ends of the bow back toward the
                // string.
                k.Box(offhand, g + new Vector3(-0.04f, 0.17f * s, 0), limb, look.Accent, Rot(0, 0, 14));
                k.Box(offhand, g + new Vector3(-0.04f, -0.17f * s, 0), limb, look.Accent, Rot(0, 0, -14));
                k.Card(offhand, g + new Vector3(-0.12f, 0, 0), 0.66f * s, 0.018f, Rgba.Hex(0xF4F1E8));
                break;
            }
            case Weapon.Staff:
            case Weapon.CrystalStaff:
                // The head of the staff must move with the pole's length: its centre, 0.8 or 0.84
                // * s above the hand, is near the pole's upper end, which is at 0.745 for s = 1.
                k.Box(weapon, hand + new Vector3(0.02f, 0.22f, 0), new Vector3(0.05f, 1.05f * s, 0.05f), wood);
                if (look.Weapon == Weapon.Staff)
                    k.Ball(weapon, hand + new Vector3(0.02f, 0.8f * s, 0), new Vector3(0.1f), look.Accent);
                else
                    k.Diamond(weapon, hand + new Vector3(0.02f, 0.84f * s, 0), new Vector3(0.09f, 0.17f, 0.09f), look.Accent);
                break;
        }
    }

    /// <summary>
    /// Apart from the attack clip, the style only matters to idle and move, where a bow arm is held
    /// steady.
    /// </summary>
    enum AttackStyle { Melee, Bow, Staff }

    /// <summary>Seconds of the attack clips, and where their hit lands.</summary>
    public const float MeleeAttackSeconds = 0.8f, MeleeHit = 0.42f;
    /// <summary>
    /// The event times come from these constants, but the pose keys are written out as numbers.
    /// Changing a length or a hit time means moving the keys too, such as the staff thrust that
    /// ends at 0.52.
    /// </summary>
    public const float RangedAttackSeconds = 0.9f, RangedHit = 0.52f;

    /// <summary>
    /// Idle and move come first, then the one attack clip of the style, then dead and cast, which
    /// are the same for each style. Positive z angles swing a hanging arm or leg forward and lean
    /// the upright torso back.
    /// </summary>
    static List<ClipSource> Clips(AttackStyle style, int hips, int head, int armR, int armL, int legR, int legL, int weapon, int offhand, int root)
    {
        var clips = new List<ClipSource>
        {
            new(ClipIds.Idle, "idle", true, 1.2f, (t, p) =>
            {
                float b = Wave(t, 1.2f);
                p[hips].Offset = new Vector3(0, 0.012f * b, 0);
                p[hips].Rotation = Rot(0, 0, -2f * b);
                p[head].Rotation = Rot(0, 4f * Wave(t, 1.2f, 0.25f), 0);
                p[armR].Rotation = Rot(-4f - 2f * b, 0, 6f + 3f * b);
                // A bow arm stays at 20 degrees in front of the body instead of swaying.
                p[armL].Rotation = Rot(4f + 2f * b, 0, style == AttackStyle.Bow ? 20f : 4f + 3f * b);
            }, Array.Empty<(int, float)>()),
            new(ClipIds.Move, "move", true, 0.6f, (t, p) =>
            {
                float sw = Wave(t, 0.6f);
                p[legR].Rotation = Rot(0, 0, 34f * sw);
                p[legL].Rotation = Rot(0, 0, -34f * sw);
                // Each arm swings against the leg on its own side, as in a natural walk; the added
                // 10 degrees carry both arms slightly forward.
                p[armR].Rotation = Rot(-6f, 0, -30f * sw + 10f);
                p[armL].Rotation = Rot(6f, 0, style == AttackStyle.Bow ? 25f : 30f * sw + 10f);
                // The wave's period is twice the clip, and Abs folds it so that it repeats every
                // 0.6 s. The body therefore only rises from its rest height and never dips below
                // it.
                p[hips].Offset = new Vector3(0, 0.045f * MathF.Abs(Wave(t, 1.2f)), 0);
                p[hips].Rotation = Rot(0, 6f * sw, -9f);
                // The hips lean 9 degrees forward, and the head tilts back 5 so that it does not
                // stare at the ground.
                p[head].Rotation = Rot(0, 0, 5f);
            }, Array.Empty<(int, float)>()),
        };

        switch (style)
        {
            case AttackStyle.Melee:
                // The hit at 0.42 falls inside the chop, which runs from 0.36 to 0.44. The effect
                // starts at 0.34, while the arm is still held high, and ends at 0.56, when the
                // follow-through has reached 45 degrees.
                clips.Add(new(ClipIds.Attack, "attack", false, MeleeAttackSeconds, (t, p) =>
                {
                    // wind up (arm back over the head), a fast chop, follow-through, recover
                    float arm = Keys(t, (0f, 6f), (0.32f, 205f), (0.36f, 205f), (0.44f, 70f), (0.56f, 45f), (0.8f, 6f));
                    // An angle of 180 would be straight up, so 205 puts the arm behind the head.
                    // It starts and ends at 6, the idle angle without sway, so the change from and
                    // to idle is small.
                    p[armR].Rotation = Rot(-8f, 0, arm);
                    p[armL].Rotation = Rot(Keys(t, (0f, 4f), (0.32f, 25f), (0.44f, 8f), (0.8f, 4f)), 0, Keys(t, (0f, 4f), (0.32f, -25f), (0.44f, 30f), (0.8f, 4f)));
                    // The hips turn 28 degrees away during the wind-up and then 22 the other way,
                    // so the whole torso goes into the blow.
                    p[hips].Rotation = Rot(0, Keys(t, (0f, 0f), (0.32f, -28f), (0.44f, 22f), (0.8f, 0f)), Keys(t, (0f, 0f), (0.32f, 10f), (0.44f, -18f), (0.8f, 0f)));
                    p[hips].Offset = new Vector3(Keys(t, (0f, 0f), (0.32f, -0.05f), (0.44f, 0.1f), (0.8f, 0f)), Keys(t, (0f, 0f), (0.32f, 0.03f), (0.44f, -0.04f), (0.8f, 0f)), 0);
                    p[legR].Rotation = Rot(0, 0, Keys(t, (0f, 0f), (0.32f, -10f), (0.44f, 22f), (0.8f, 0f)));
                    p[legL].Rotation = Rot(0, 0, Keys(t, (0f, 0f), (0.32f, 12f), (0.44f, -16f), (0.8f, 0f)));
                }, new[] { (AnimationEventIds.Attack, MeleeHit), (AnimationEventIds.AttackEffectStart, 0.34f), (AnimationEventIds.AttackEffectEnd, 0.56f) }));
                break;
            case AttackStyle.Bow:
                clips.Add(new(ClipIds.Attack, "attack", false, RangedAttackSeconds, (t, p) =>
                {
                    // bow arm up and forward, draw the string back to the cheek, release, small recoil
                    p[armL].Rotation = Rot(8f, 0, Keys(t, (0f, 20f), (0.2f, 92f), (0.7f, 92f), (0.9f, 20f)));
                    // Between 0.5 and 0.54 the right arm snaps away from the draw, with the hit at
                    // 0.52 in the middle of it.
                    p[armR].Rotation = Rot(Keys(t, (0f, -4f), (0.2f, 20f), (0.5f, 28f), (0.54f, -10f), (0.9f, -4f)), 0,
                                           Keys(t, (0f, 6f), (0.2f, 80f), (0.5f, 70f), (0.54f, 40f), (0.9f, 6f)));
                    p[hips].Rotation = Rot(0, Keys(t, (0f, 0f), (0.2f, -30f), (0.5f, -36f), (0.56f, -24f), (0.9f, 0f)), Keys(t, (0f, 0f), (0.5f, 6f), (0.56f, -6f), (0.9f, 0f)));
                    // The recoil only begins at 0.52, the moment of the hit, and is greatest at
                    // 0.58.
                    p[hips].Offset = new Vector3(Keys(t, (0f, 0f), (0.52f, 0f), (0.58f, -0.06f), (0.9f, 0f)), 0, 0);
                }, new[] { (AnimationEventIds.Attack, RangedHit) }));
                break;
            case AttackStyle.Staff:
                clips.Add(new(ClipIds.Attack, "attack", false, RangedAttackSeconds, (t, p) =>
                {
                    // raise the staff high, then thrust it forward to release the spell
                    p[armR].Rotation = Rot(-10f, 0, Keys(t, (0f, 6f), (0.38f, 165f), (0.44f, 165f), (0.52f, 75f), (0.66f, 70f), (0.9f, 6f)));
                    // The left arm reaches 80 degrees at 0.52, when the staff arm has come down to
                    // 75, so both point forward at the release.
                    p[armL].Rotation = Rot(Keys(t, (0f, 4f), (0.38f, 50f), (0.52f, 10f), (0.9f, 4f)), 0, Keys(t, (0f, 4f), (0.38f, 40f), (0.52f, 80f), (0.9f, 4f)));
                    p[hips].Rotation = Rot(0, 0, Keys(t, (0f, 0f), (0.38f, 12f), (0.52f, -16f), (0.9f, 0f)));
                    p[hips].Offset = new Vector3(0, Keys(t, (0f, 0f), (0.38f, 0.06f), (0.52f, -0.02f), (0.9f, 0f)), 0);
                    // The staff turns once about its own upright line and then stays at 360, which
                    // looks the same as 0. A last key of 0 would spin it back during the recovery.
                    p[weapon].Rotation = Rot(0, Keys(t, (0f, 0f), (0.38f, 180f), (0.52f, 360f), (0.9f, 360f)), 0);
                }, new[] { (AnimationEventIds.Attack, RangedHit) }));
                break;
        }

        clips.Add(new(ClipIds.Dead, "dead", false, 1.0f, (t, p) =>
        {
            // knocked back, falls on the back, settles and sinks a little
            float fall = Keys(t, (0f, 0f), (0.16f, 14f), (0.62f, 84f), (0.72f, 80f), (0.8f, 84f));
            // The root's pivot is at the ground between the feet, so the whole body topples
            // backward from there. It reaches 84 degrees, rebounds to 80 and settles.
            p[root].Rotation = Rot(0, 0, fall);
            // Turning about the feet would push the back below the ground, and the lift of 0.1
            // makes up for part of that. Letting it fall to 0.02 afterwards gives the final
            // sinking.
            p[root].Offset = new Vector3(Keys(t, (0f, 0f), (0.16f, -0.1f), (0.62f, -0.2f)), Keys(t, (0f, 0f), (0.62f, 0.1f), (0.8f, 0.08f), (1f, 0.02f)), 0);
            p[armR].Rotation = Rot(Keys(t, (0f, 0f), (0.4f, -60f), (0.7f, -80f)), 0, Keys(t, (0f, 0f), (0.3f, 120f), (0.7f, 150f)));
            // The x angles of the two arms have opposite signs because the arms are on opposite
            // sides; this throws each one outward.
            p[armL].Rotation = Rot(Keys(t, (0f, 0f), (0.4f, 60f), (0.7f, 80f)), 0, Keys(t, (0f, 0f), (0.3f, 110f), (0.7f, 140f)));
            p[legR].Rotation = Rot(0, 0, Keys(t, (0f, 0f), (0.5f, 30f), (0.7f, 10f)));
            p[legL].Rotation = Rot(0, 0, Keys(t, (0f, 0f), (0.5f, -10f), (0.7f, 15f)));
            p[head].Rotation = Rot(0, 0, Keys(t, (0f, 0f), (0.6f, 20f), (0.75f, 5f)));
        }, Array.Empty<(int, float)>()));

        // This clip has no events, so nothing here marks the moment a spell takes effect.
        clips.Add(new(ClipIds.Cast, "cast", false, 1.0f, (t, p) =>
        {
            // both arms up and wide, rising on the toes, a spin of the weapon, then back down
            float up = Keys(t, (0f, 0f), (0.35f, 1f), (0.7f, 1f), (1f, 0f));
            p[armR].Rotation = Rot(-60f * up, 0, 150f * up);
            p[armL].Rotation = Rot(60f * up, 0, 150f * up);
            p[hips].Offset = new Vector3(0, 0.08f * up, 0);
            // The full turn is on the hips, so torso, head, arms and whatever they hold spin while
            // the legs keep facing forward. It is finished at 0.7 and held at 360, so the arms
            // come down without turning back.
            p[hips].Rotation = Rot(0, Keys(t, (0f, 0f), (0.7f, 360f), (1f, 360f)), 8f * up);
            p[head].Rotation = Rot(0, 0, 14f * up);
        }, Array.Empty<(int, float)>()));
        return clips;
    }
}
