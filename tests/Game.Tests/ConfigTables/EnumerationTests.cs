/*
 * Pins the configuration enumerations as the data sees them: how many members they have, which
 * numbers these carry, which numbers stay free, and which types are flag sets. The tests are
 * tables of expectations read through reflection and the Enum methods, and they share no state.
 * They complete each other: a count misses a renumbered member, which the value and gap rows can
 * catch. The text tests show what follows from the flags attribute, since it decides how a
 * combined value prints.
 */
using cfg;
using Native;
using Xunit;

namespace TileLegion.Game.Tests.ConfigTables;

/// <summary>
/// Adding or removing a member means changing its type's count row. Enum.GetValues returns an entry
/// per name, so two names for one number count twice.
/// </summary>
public class EnumerationTests
{
    /// <summary>Member counts per enumeration; a slip in copying members shows here.</summary>
    [Theory]
    [InlineData(typeof(AttributeType), 44)]
    [InlineData(typeof(EntityAttributeValueModifierType), 7)]
    [InlineData(typeof(ProfessionalType), 7)]
    [InlineData(typeof(EntityTeam), 4)]
    [InlineData(typeof(ComponentType), 11)]
    [InlineData(typeof(SpecialEntityId), 3)]
    [InlineData(typeof(AnimationEventType), 3)]
    [InlineData(typeof(BuffType), 4)]
    [InlineData(typeof(SkillTarget), 4)]
    [InlineData(typeof(SkillTriggerTime), 4)]
    [InlineData(typeof(MiscellaneousType), 25)]
    [InlineData(typeof(Treasure), 59)]
    [InlineData(typeof(TreasureType), 3)]
    [InlineData(typeof(TreasureBonusType), 3)]
    [InlineData(typeof(TreasureShowValue), 3)]
    [InlineData(typeof(PropType), 2)]
    [InlineData(typeof(PropEnum), 4)]
    [InlineData(typeof(ShopType), 3)]
    [InlineData(typeof(UnlockCondition), 5)]
    [InlineData(typeof(GameBoomType), 4)]
    [InlineData(typeof(GuideId), 2)]
    [InlineData(typeof(GuideAction), 6)]
    [InlineData(typeof(RedDot), 10)]
    [InlineData(typeof(RedDotType), 2)]
    [InlineData(typeof(UIFlag), 2)]
    [InlineData(typeof(LanguageType), 5)]
    public void Enumerations_have_exactly_their_members(Type enumType, int members)
        => Assert.Equal(members, Enum.GetValues(enumType).Length);

    /// <summary>Values are part of the data format, gaps included.</summary>
    [Theory]
    [InlineData(AttributeType.Team, 8)]
    [InlineData(AttributeType.MaxHp, 10)]
    [InlineData(AttributeType.Attack, 12)]
    [InlineData(AttributeType.HpRecoverPerSecond, 44)]
    [InlineData(ComponentType.EntityRVOAgentComponentData, 1)]
    [InlineData(ComponentType.EntityBuffComponentData, 11)]
    [InlineData(ProfessionalType.Saber, 8)]
    [InlineData(ProfessionalType.Monster, 16)]
    [InlineData(ProfessionalType.AllSoldier, 32)]
    [InlineData(SkillTarget.None, 1)]
    [InlineData(SkillTarget.Comrade, 8)]
    [InlineData(SkillTriggerTime.CD, 4)]
    [InlineData(MiscellaneousType.DeployHeroMaxLimit, 8)]
    [InlineData(MiscellaneousType.AFKPackTime, 25)]
    [InlineData(Treasure.Treasure138, 138)]
    [InlineData(Treasure.Treasure1001, 1001)]
    [InlineData(Treasure.Treasure4005, 4005)]
    [InlineData(UnlockCondition.KillMonsterNumber, 1)]
    [InlineData(UnlockCondition.ContinueFaile, 5)]
    [InlineData(GameBoomType.VerticalBoom, 3)]
    [InlineData(GuideAction.HoleUIElement_Rect, 8)]
    [InlineData(GuideAction.SliderPenetrate, 16)]
    [InlineData(RedDot.Treasure, 1001)]
    [InlineData(RedDot.GiftPack, 1009)]
    [InlineData(RedDotType.Count, 1)]
    [InlineData(UIFlag.CurrentUINotHide, 2)]
    [InlineData(LanguageType.ZH_TW, 3)]
    [InlineData(LanguageType.PT, 5)]
    [InlineData(PropEnum.Prop_4, 4)]
    public void Members_have_their_data_values(object member, int value)
        => Assert.Equal(value, Convert.ToInt32(member));

    /// <summary>
    /// A gap lies where counting on would have put a member: AttributeType goes from Team at 8 to
    /// MaxHp at 10, so 9 must stay undefined. For the two rows with 0, a default value of the type
    /// names no member. Enum.IsDefined accepts the int only while the enumeration is based on int;
    /// another base type makes it throw.
    /// </summary>
    [Theory]
    [InlineData(typeof(AttributeType), 9)]
    [InlineData(typeof(MiscellaneousType), 7)]
    [InlineData(typeof(ComponentType), 0)]
    [InlineData(typeof(UnlockCondition), 0)]
    public void Gaps_name_no_member(Type enumType, int value)
        => Assert.False(Enum.IsDefined(enumType, value));

    /// <summary>
    /// The attribute changes how values print, not how they combine. UIFlag is pinned as a plain
    /// enumeration in spite of its name.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameBoomType), true)]
    [InlineData(typeof(GuideAction), true)]
    [InlineData(typeof(ProfessionalType), true)]
    [InlineData(typeof(ShopType), true)]
    [InlineData(typeof(SkillTarget), true)]
    [InlineData(typeof(SkillTriggerTime), true)]
    [InlineData(typeof(AttributeType), false)]
    [InlineData(typeof(RedDot), false)]
    [InlineData(typeof(UIFlag), false)]
    public void Only_the_flag_sets_are_declared_as_flags(Type enumType, bool flags)
        => Assert.Equal(flags, enumType.IsDefined(typeof(FlagsAttribute), false));

    /// <summary>
    /// With the flags attribute, 10 splits into 2 and 8 and prints both names, lower value first.
    /// An exact member wins over a split, so GameBoomType 3 is VerticalBoom alone. Bits that no
    /// member covers give the bare number, as 64 does. Without the attribute there is no split:
    /// UIFlag 3 prints "3".
    /// </summary>
    [Theory]
    [InlineData(typeof(GuideAction), 10, "ShowDialog, HoleUIElement_Rect")]
    [InlineData(typeof(SkillTarget), 10, "Enemy, Comrade")]
    [InlineData(typeof(GameBoomType), 3, "VerticalBoom")]
    [InlineData(typeof(GuideAction), 64, "64")]
    [InlineData(typeof(AttributeType), 9, "9")]
    [InlineData(typeof(ComponentType), 0, "0")]
    [InlineData(typeof(UIFlag), 3, "3")]
    public void Debug_text_of_values(Type enumType, int value, string text)
        => Assert.Equal(text, Enum.ToObject(enumType, value).ToString());

    [Fact]
    public void Treasure_members_are_named_after_their_value()
    {
        // None is left out because its name carries no number. For the rest, 138 must print as
        // Treasure138, so a member whose name and value drift apart fails here.
        foreach (var t in Enum.GetValues<Treasure>().Where(t => t != Treasure.None))
            Assert.Equal($"Treasure{(int)t}", t.ToString());
    }

    [Fact]
    public void Guide_action_flags_combine_bit_by_bit()
    {
        // 10 is 8 + 2: HoleUIElement_Rect is 8 and ShowDialog the 2. HasFlag asks whether all bits
        // of its argument are set, and would be true for a zero member, so the last check also
        // shows that HoleUIElement_Circle is not zero.
        var action = (GuideAction)10;
        Assert.True(action.HasFlag(GuideAction.ShowDialog));
        Assert.True(action.HasFlag(GuideAction.HoleUIElement_Rect));
        Assert.False(action.HasFlag(GuideAction.HoleUIElement_Circle));
    }
}
