/*
 * Lists the battle templates in one fixed table, pairing each pool id with its drawing settings
 * and a delegate that makes its rigid model and animation clips. The table is filled once, when
 * the static type is initialised, and is then read through All. Filling it makes no geometry: an
 * entry holds only numbers, flags and a delegate, and the model comes into being when a caller
 * invokes that entry's Build. Heroes, goblins and skeletons share one humanoid builder and differ
 * only in the look passed to it, while slimes, the castle, bullets and effects have builders of
 * their own.
 */
using TileLegion.Engine.Graphics;

namespace TileLegion.ContentBuilder.Models;

/// <summary>One generated template: its pool id, name, kind, how to build it and how it is drawn.</summary>
public sealed record ModelEntry(int PrefabId, string Name, string Kind, float Scale, float ShadowSize,
                                Func<(RigidModel Model, List<ClipSource> Clips)> Build,
                                bool Transparent = false, float Unlit = 0f, float Opacity = 1f);

/// <summary>
/// Every battle template. Pool ids: 1 the home base; 1001-1008 heroes (two per profession: archer, berserker, caster,
/// saber); monsters 1FF0V with family FF (05 slime, 06 goblin, 07 skeleton) and rank V (1 normal, 2 elite, 3 boss,
/// the same last digit the monster ids use); 20001-20002 bullets; 30001-30007 effects.
/// </summary>
public static class Roster
{
    /// <summary>
    /// Short form that keeps the colour table readable. Each pair of hex digits becomes one
    /// channel, so 0x3E9A3A gives R 62, G 154, B 58. Alpha comes out as 255 whatever is passed,
    /// because the byte casts drop the bits above the lowest 24; see-through templates therefore
    /// get their transparency from the entry's Transparent and Opacity, not from these colours.
    /// </summary>
    static Rgba H(uint rgb) => Rgba.Hex(rgb);

    /// <summary>
    /// The initialiser runs Build once and every reader gets that same list. No model delegate runs
    /// at this point, so an exception thrown inside a model builder surfaces where the entry's
    /// Build is invoked, not as a type initialisation failure here.
    /// </summary>
    public static IReadOnlyList<ModelEntry> All { get; } = Build();

    /// <summary>
    /// Makes the table itself, unlike the Build delegate in each entry, which makes one model.
    /// Builders without parameters, such as Creatures.Castle, are passed directly as method groups;
    /// those that need a look or slime settings are wrapped in a lambda. Keep the lambda when
    /// adding a row: it delays the work until the entry is used, and it creates a fresh look object
    /// on each call, so two builds of one entry do not share one.
    /// </summary>
    static List<ModelEntry> Build()
    {
        // The positional values are pool id, name, kind, scale and shadow size. Ids are written by
        // hand, so inserting a row does not renumber the others. A monster id splits as in 10603:
        // family 06, rank 3; for slimes the last constructor argument repeats that rank digit, so
        // change the two together. Look members a row leaves out keep the defaults of
        // HumanoidLook, so editing a default there alters those rows too. Bullets and effects have
        // shadow size 0 and a nonzero Unlit, and each row with Opacity below 1 also sets
        // Transparent.
        var list = new List<ModelEntry>
        {
            new(1, "Castle", "home", 0.8f, 2.6f, Creatures.Castle),

            // archers: hooded ranger in greens, elf in teal and gold
            new(1001, "ArcherRanger", "hero", 0.8f, 0.42f, () => Humanoid.Build(new HumanoidLook
            {
                Shirt = H(0x3E9A3A), Sleeves = H(0x2F7A2E), Pants = H(0x6B4423), HeadColor = H(0x2E6B2A),
                Head = Headgear.Hood, Weapon = Weapon.Bow, Accent = H(0xA0662E), Quiver = true,
            })),
            new(1002, "ArcherElf", "hero", 0.8f, 0.42f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0xF7D7BC), Shirt = H(0x1FA7A0), Sleeves = H(0xF2F0E6), Pants = H(0x2C5E72), HeadColor = H(0xF7E27A),
                Head = Headgear.Circlet, Weapon = Weapon.Bow, Accent = H(0xF2B632), PointyEars = true, Quiver = true, Height = 1.05f, Bulk = 0.9f,
            })),
            // berserkers: red-bearded axeman with horns, bear-pelt hammer brute
            new(1003, "BerserkerAxe", "hero", 0.85f, 0.48f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0xE9A67C), Shirt = H(0xC2402E), Pants = H(0x5C3A24), HeadColor = H(0x9C9AA3), Body = Body.Bare,
                Head = Headgear.HornedHelmet, Weapon = Weapon.Axe, Beard = true, Bulk = 1.25f, Accent = H(0xE8B04A),
            })),
            new(1004, "BerserkerHammer", "hero", 0.85f, 0.48f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0xC98B62), Shirt = H(0x7A4B2B), Sleeves = H(0x7A4B2B), Pants = H(0x3B2B22), HeadColor = H(0xE8562E),
                Body = Body.Bare, Head = Headgear.Hair, Weapon = Weapon.Hammer, Beard = true, Bulk = 1.3f, WeaponColor = H(0x8E97A6),
            })),
            // casters: purple wizard with a pointed hat, white-and-blue priestess with a crystal staff
            new(1005, "CasterWizard", "hero", 0.8f, 0.44f, () => Humanoid.Build(new HumanoidLook
            {
                Shirt = H(0x7A3FD1), Sleeves = H(0x6A32B8), HeadColor = H(0x5B2BA6), Body = Body.Robe, Head = Headgear.WizardHat,
                Weapon = Weapon.Staff, Accent = H(0xFFD23F), Beard = true,
            })),
            new(1006, "CasterPriestess", "hero", 0.8f, 0.44f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0xF7D7BC), Shirt = H(0xF4F2EC), Sleeves = H(0x4A8FE8), HeadColor = H(0xFFB845), Body = Body.Robe,
                Head = Headgear.LongHair, Weapon = Weapon.CrystalStaff, Accent = H(0x5FE3FF), Halo = true,
            })),
            // sabers: blue knight with sword and shield, golden paladin with a greatsword
            new(1007, "SaberKnight", "hero", 0.82f, 0.45f, () => Humanoid.Build(new HumanoidLook
            {
                Shirt = H(0x3566C9), Sleeves = H(0xB8C2D1), Pants = H(0x4A4F63), HeadColor = H(0xC9D2DE), Body = Body.Armor,
                Head = Headgear.PlumedHelmet, Weapon = Weapon.Sword, Shield = true, Accent = H(0xE8343A), ShieldColor = H(0x2A55B8),
            })),
            new(1008, "SaberPaladin", "hero", 0.85f, 0.46f, () => Humanoid.Build(new HumanoidLook
            {
                Shirt = H(0xE8B838), Sleeves = H(0xF1E3B0), Pants = H(0x8A6A3A), HeadColor = H(0xF5D66A), Body = Body.Armor,
                Head = Headgear.Helmet, Weapon = Weapon.Greatsword, Cape = true, CapeColor = H(0xF7F4EA), Accent = H(0xD13A5B), Bulk = 1.1f,
            })),

            // slimes
            new(10501, "Slime", "monster", 0.75f, 0.45f, () => Creatures.Slime(new(H(0x5FD35A), H(0x3FA447), 1))),
            new(10502, "SlimeElite", "monster", 0.9f, 0.5f, () => Creatures.Slime(new(H(0xB05AE8), H(0x7A34B8), 2))),
            new(10503, "SlimeKing", "monster", 1.7f, 0.5f, () => Creatures.Slime(new(H(0xF0A132), H(0xD36A1C), 3))),
            // goblins
            new(10601, "Goblin", "monster", 0.7f, 0.4f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0x8CCB3E), Shirt = H(0x9A6A3A), Pants = H(0x5C4127), EyeColor = H(0xE8301E), PointyEars = true,
                HeadSize = 1.1f, Height = 0.85f, Weapon = Weapon.Club, Body = Body.Bare,
            })),
            new(10602, "GoblinElite", "monster", 0.8f, 0.42f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0x6DB33A), Shirt = H(0x7C8796), Sleeves = H(0x6DB33A), Pants = H(0x3E4450), HeadColor = H(0x8F9AA8), EyeColor = H(0xFFD21F),
                PointyEars = true, HeadSize = 1.05f, Height = 0.9f, Weapon = Weapon.Spear, Body = Body.Armor, Head = Headgear.Helmet,
                Shield = true, ShieldColor = H(0x8A3A2A), Accent = H(0xD8B03A),
            })),
            new(10603, "GoblinChief", "monster", 1.5f, 0.45f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0x5E9E2E), Shirt = H(0x8E2A2A), Sleeves = H(0x5E9E2E), Pants = H(0x3A2A1E), EyeColor = H(0xFF3A1A),
                PointyEars = true, HeadSize = 1.05f, Bulk = 1.4f, Weapon = Weapon.SpikedClub, Body = Body.Bare, Head = Headgear.Crown,
                Accent = H(0xFFC83A), Cape = true, CapeColor = H(0x6A1A2A), WeaponColor = H(0xB8B8C0),
            })),
            // skeletons
            new(10701, "Skeleton", "monster", 0.8f, 0.4f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0xF1ECDC), Shirt = H(0xE3DCC6), Pants = H(0x6A5E50), EyeColor = H(0x1A1014), Body = Body.Ribs, Bulk = 0.8f,
                Weapon = Weapon.Sword, WeaponColor = H(0xA58D6A), Accent = H(0x6A4A2A), Skull = true,
            })),
            new(10702, "SkeletonElite", "monster", 0.9f, 0.42f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0xF1ECDC), Shirt = H(0xE3DCC6), Sleeves = H(0xE3DCC6), EyeColor = H(0xFF2A2A), Body = Body.Ribs, Bulk = 0.85f,
                Weapon = Weapon.Axe, WeaponColor = H(0x9AA3B0), Head = Headgear.HornedHelmet, HeadColor = H(0x5A5F6E),
                Shield = true, ShieldColor = H(0x6A2A3A), Accent = H(0xC0C0C8), Skull = true,
            })),
            new(10703, "SkeletonLord", "monster", 1.5f, 0.45f, () => Humanoid.Build(new HumanoidLook
            {
                Skin = H(0xF4F0E2), Shirt = H(0x3A2452), Sleeves = H(0x3A2452), HeadColor = H(0xFFC83A), EyeColor = H(0x46F0FF),
                Body = Body.Robe, Head = Headgear.Crown, Weapon = Weapon.Scythe, WeaponColor = H(0x7FE8FF), Accent = H(0x8A3AD1), Skull = true,
                Cape = true, CapeColor = H(0x5A1A3A),
            })),

            // bullets
            new(20001, "Arrow", "bullet", 1f, 0f, Effects.Arrow, Unlit: 0.3f),
            new(20002, "Orb", "bullet", 1f, 0f, Effects.Orb, Unlit: 0.75f),
            // effects
            new(30001, "Slash", "effect", 1f, 0f, Effects.Slash, Transparent: true, Unlit: 1f, Opacity: 0.9f),
            new(30002, "Impact", "effect", 1f, 0f, Effects.Impact, Transparent: true, Unlit: 1f, Opacity: 0.95f),
            new(30003, "ExplosionRing", "effect", 1f, 0f, Effects.ExplosionRing, Transparent: true, Unlit: 0.8f, Opacity: 0.85f),
            new(30004, "ShieldBubble", "effect", 1f, 0f, Effects.ShieldBubble, Transparent: true, Unlit: 0.5f, Opacity: 0.38f),
            new(30005, "BleedDrops", "effect", 1f, 0f, Effects.BleedDrops, Unlit: 0.3f),
            new(30006, "AttackUpAura", "effect", 1f, 0f, Effects.AttackUpAura, Transparent: true, Unlit: 1f, Opacity: 0.85f),
            new(30007, "SpawnPuff", "effect", 1f, 0f, Effects.SpawnPuff, Transparent: true, Unlit: 0.4f, Opacity: 0.85f),
        };
        // Entries stay in the order written, which is also ascending id order: home, heroes,
        // monsters, bullets, effects. Nothing sorts them afterwards, so a new row has to be placed
        // by hand to keep that order.
        return list;
    }
}
