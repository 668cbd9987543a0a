/*
 * Pins down the parts of the framework and the configuration tables that the game state depends
 * on, so that a changed name, signature, type or number fails here with a clear message. Tables of
 * members are checked by reflection through AssertMember, which both classes share. Other tests
 * call the real services and check what they do: when events arrive, what a missing key gives, how
 * pools and weighted draws respond. These tests run on the bare framework without starting a game,
 * so each one initialises or installs the services it needs itself.
 */
using System.Reflection;
using cfg;
using Native;
using Native.Event;
using Native.Setting;
using Xunit;
using ConfigFixture = TileLegion.Game.Tests.Data.ConfigFixture;

namespace TileLegion.Game.Tests.Runtime.Custom.Manager.GameCore;

/// <summary>What the game state relies on of the framework: each case fails when a name, argument or result changes.</summary>
public sealed class FrameworkServicesTests : FrameworkTest
{
    /// <summary>
    /// Checks that the owner has a public member of this name and type. A method taking the given
    /// arguments is tried first and a property second, so an empty argument list covers both
    /// parameterless methods and properties. The other test class calls it as well, which is why it
    /// is internal and static.
    /// </summary>
    internal static void AssertMember(Type owner, string name, Type result, Type[] arguments)
    {
        // Null means that no public method of this name takes these arguments; that is not yet a
        // failure, since the name may belong to a property.
        var method = owner.GetMethod(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static, arguments);
        if (method != null)
        {
            Assert.Equal(result, method.ReturnType);
            return;
        }
        // FlattenHierarchy also finds public static properties inherited from a base class, which
        // the other flags alone would leave out.
        var property = owner.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        // The message names the member and its expected arguments, because a changed parameter
        // list ends up here just like a removed method.
        Assert.True(property != null, $"{owner.Name}.{name}({string.Join(", ", arguments.Select(a => a.Name))}) is gone");
        Assert.Equal(result, property.PropertyType);
    }

    /// <summary>
    /// Columns: owner, member name, return or property type, argument types. Optional parameters
    /// have to be listed too, since the lookup goes by the full parameter list. When the game state
    /// starts to use another service member, its row belongs here.
    /// </summary>
    public static TheoryData<Type, string, Type, Type[]> Members => new()
    {
        { typeof(ISettingManager), "GetInt", typeof(int), [typeof(string), typeof(int)] },
        { typeof(ISettingManager), "SetInt", typeof(void), [typeof(string), typeof(int)] },
        { typeof(ISettingManager), "GetString", typeof(string), [typeof(string), typeof(string)] },
        { typeof(ISettingManager), "SetString", typeof(void), [typeof(string), typeof(string)] },
        { typeof(ISettingManager), "SaveSync", typeof(void), [typeof(bool)] },
        { typeof(IEventManager), "Subscribe", typeof(void), [typeof(long), typeof(EventHandler<EventArgsBase>)] },
        { typeof(IEventManager), "UnSubscribe", typeof(void), [typeof(long), typeof(EventHandler<EventArgsBase>)] },
        { typeof(IEventManager), "Fire", typeof(void), [typeof(long), typeof(EventArgsBase)] },
        { typeof(IEventManager), "FireNow", typeof(void), [typeof(long), typeof(EventArgsBase)] },
        { typeof(Native.Procedure.IProcedureManager), "GetCurrentProcedure", typeof(Native.Procedure.ProcedureBase), [] },
        { typeof(Native.Scheduler.ISchedulerManager), "Scheduler_Time", typeof(int), [typeof(Action), typeof(int), typeof(int), typeof(int)] },
        { typeof(Native.Scheduler.ISchedulerManager), "UnRegisterScheuler", typeof(void), [typeof(int)] },
        { typeof(JsonMapper), "ToJson", typeof(string), [typeof(object), typeof(bool)] },
        { typeof(JsonMapper), "ToObject", typeof(object), [typeof(string), typeof(Type)] },
        { typeof(ReferencePool), "Acquire", typeof(IReference), [typeof(Type)] },
        { typeof(MathUtil), "RandomPower", typeof(int), [typeof(List<int>)] },
        { typeof(OnObtainTreasureEvent), "Create", typeof(OnObtainTreasureEvent), [typeof(TreasureBase), typeof(bool)] },
        { typeof(OnObtainTreasureEvent), "TreasureBase", typeof(TreasureBase), [] },
        { typeof(OnObtainTreasureEvent), "NewTreasure", typeof(bool), [] },
        { typeof(OnGameRuntimeDataChangedEvent), "Create", typeof(OnGameRuntimeDataChangedEvent), [typeof(GameRuntimeDataType)] },
        { typeof(OnProcedureChangedEvent), "LastProcedure", typeof(Type), [] },
        { typeof(OnLanguageChangedEvent), "EventId", typeof(long), [] },
        { typeof(LaunchComponent), "Setting", typeof(ISettingManager), [] },
        { typeof(LaunchComponent), "Event", typeof(IEventManager), [] },
        { typeof(LaunchComponent), "Procedure", typeof(Native.Procedure.IProcedureManager), [] },
        { typeof(Single<UnlockProvider>), "Instance", typeof(UnlockProvider), [] },
    };

    [Theory, MemberData(nameof(Members))]
    public void The_framework_still_offers_what_the_game_state_calls(Type owner, string name, Type result, Type[] arguments) =>
        AssertMember(owner, name, result, arguments);

    /// <summary>
    /// A minimal poolable type. It is private to this class, so no other test class can take or
    /// return its instances and disturb the double release below.
    /// </summary>
    sealed class Record : IReference
    {
        public void Clear() { }
    }

    [Fact]
    public void Events_settings_pools_and_draws_behave_as_the_game_state_relies_on()
    {
        ((IManager)LaunchComponent.Setting).Init();
        // Counts deliveries across both ways of firing: still 0 after Fire, 1 after the update, 2
        // straight after FireNow.
        int heard = 0;
        LaunchComponent.Event.Subscribe(RedDotFresh.EventId, (_, _) => heard++);

        // a queued event arrives at the event manager's next update, one fired now before the call returns
        LaunchComponent.Event.Fire(RedDotFresh.EventId, RedDotFresh.Create());
        Assert.Equal(0, heard);
        // Runs the update that hands out the queue; code that needs its subscribers to have
        // reacted before it goes on has to use FireNow instead.
        DeliverQueuedEvents();
        Assert.Equal(1, heard);
        LaunchComponent.Event.FireNow(RedDotFresh.EventId, RedDotFresh.Create());
        Assert.Equal(2, heard);

        // a missing setting is stored with its default, so the next save writes it
        Assert.Equal(0, LaunchComponent.Setting.GetInt("ContinueFaile", 0));
        // AllValue belongs to the concrete manager, hence the cast. It holds values as text, so
        // the number 0 is found as "0".
        Assert.Equal("0", ((SettingManager)LaunchComponent.Setting).AllValue["ContinueFaile"]);

        // a record released twice is refused with a warning, not handed out twice
        var record = ReferencePool.Acquire<Record>();
        ReferencePool.Release(record, true);
        ReferencePool.Release(record, true);
        Assert.Contains(Warnings, w => w.StartsWith("Can't release reference", StringComparison.Ordinal));

        // The result is an index into the weights, not a weight: with 0, 5, 0 only index 1 can be
        // drawn. An empty list gives -1, which a caller must check before using it as an index.
        Assert.Equal(1, MathUtil.RandomPower(new List<int> { 0, 5, 0 }));
        Assert.Equal(-1, MathUtil.RandomPower(new List<int>()));
        Assert.Null(JsonMapper.ToObject<GameDataManagerData>(""));
    }
}

/// <summary>What the game state relies on of the tables: the containers, the row members it reads and the enumeration values.</summary>
public sealed class ConfigurationServicesTests : FrameworkTest
{
    /// <summary>
    /// Columns: owner, property name, exact property type. The types are compared for equality, so
    /// a list of another kind or a float in place of a double fails even where the calling code
    /// would still compile.
    /// </summary>
    public static TheoryData<Type, string, Type> RowMembers => new()
    {
        { typeof(Tables), "TbEntityRuntimeConfig", typeof(cfg.entityRuntimeConfig.TbEntityRuntimeConfig) },
        { typeof(Tables), "TbTreasureConfig", typeof(cfg.treasureConfig.TbTreasureConfig) },
        { typeof(Tables), "TbTreasureGroupConfig", typeof(cfg.treasureGroupConfig.TbTreasureGroupConfig) },
        { typeof(Tables), "TbGiftPackConfig", typeof(cfg.giftPackConfig.TbGiftPackConfig) },
        { typeof(Tables), "TbMiscellaneousConfig", typeof(cfg.miscellaneousConfig.TbMiscellaneousConfig) },
        { typeof(Tables), "TbPropConfig", typeof(cfg.propConfig.TbPropConfig) },
        { typeof(cfg.entityRuntimeConfig.EntityRuntimeConfig), "Professional", typeof(ProfessionalType) },
        { typeof(cfg.entityRuntimeConfig.EntityRuntimeConfig), "Quality", typeof(int) },
        { typeof(cfg.entityRuntimeConfig.EntityRuntimeConfig), "Unlock", typeof(IReadOnlyList<UnlockConditionData>) },
        { typeof(cfg.treasureConfig.TreasureConfig), "TreasureMaxLevel", typeof(int) },
        { typeof(cfg.treasureConfig.TreasureConfig), "TreasureUpgradeValue", typeof(IReadOnlyList<float>) },
        { typeof(cfg.treasureConfig.TreasureConfig), "Type", typeof(TreasureType) },
        { typeof(cfg.treasureConfig.TreasureConfig), "TreasureBonus", typeof(IReadOnlyList<TreasureBonusData>) },
        { typeof(TreasureBonusData), "TreasureBonusType", typeof(TreasureBonusType) },
        { typeof(TreasureBonusData), "ProfessionalType", typeof(ProfessionalType) },
        { typeof(TreasureBonusData), "AttachEntityId", typeof(IReadOnlyList<int>) },
        { typeof(cfg.treasureGroupConfig.TreasureGroupConfig), "TreasureId", typeof(IReadOnlyList<int>) },
        { typeof(cfg.treasureGroupConfig.TreasureGroupConfig), "TreasureWeight", typeof(IReadOnlyList<int>) },
        { typeof(cfg.giftPackConfig.GiftPackConfig), "ShowTime", typeof(double) },
        { typeof(cfg.giftPackConfig.GiftPackConfig), "CDTime", typeof(double) },
        { typeof(cfg.giftPackConfig.GiftPackConfig), "TreasureGroup", typeof(int) },
        { typeof(cfg.giftPackConfig.GiftPackConfig), "TreasureCount", typeof(int) },
        { typeof(cfg.giftPackConfig.GiftPackConfig), "UnlockConditionData", typeof(UnlockConditionData) },
        { typeof(cfg.miscellaneousConfig.MiscellaneousConfig), "Value", typeof(float) },
        { typeof(cfg.propConfig.PropConfig), "PropType", typeof(PropType) },
        { typeof(UnlockConditionData), "UnlockCondition", typeof(UnlockCondition) },
        { typeof(UnlockConditionData), "UnlockParam", typeof(string) },
    };

    /// <summary>
    /// The empty argument list makes AssertMember look for a property, unless a parameterless
    /// method of that name exists.
    /// </summary>
    [Theory, MemberData(nameof(RowMembers))]
    public void The_tables_still_hold_what_the_game_state_reads(Type owner, string name, Type type) =>
        FrameworkServicesTests.AssertMember(owner, name, type, []);

    /// <summary>
    /// These numbers appear literally in table rows and saves: unlock condition 4 stands for
    /// PassWave in a gift pack row, and row 8 of the miscellaneous table is the deployment limit.
    /// Renumbering a member would silently give existing data another meaning.
    /// </summary>
    public static TheoryData<Enum, int> Values => new()
    {
        { UnlockCondition.KillMonsterNumber, 1 }, { UnlockCondition.HasTreasure, 2 }, { UnlockCondition.DissolveCount, 3 },
        { UnlockCondition.PassWave, 4 }, { UnlockCondition.ContinueFaile, 5 },
        { ProfessionalType.Archer, 1 }, { ProfessionalType.Berserker, 2 }, { ProfessionalType.Caster, 4 }, { ProfessionalType.Saber, 8 },
        { ProfessionalType.Monster, 16 }, { ProfessionalType.AllSoldier, 32 },
        { cfg.RedDot.Treasure_Skill, 1002 }, { cfg.RedDot.Treasure_Buff, 1003 }, { cfg.RedDot.Soldier_Archer, 1005 }, { cfg.RedDot.Soldier_Berserker, 1006 },
        { cfg.RedDot.Soldier_Caster, 1007 }, { cfg.RedDot.Soldier_Saber, 1008 }, { cfg.RedDot.GiftPack, 1009 },
        { MiscellaneousType.HpGrow, 1 }, { MiscellaneousType.AttackPerLevel, 6 }, { MiscellaneousType.DeployHeroMaxLimit, 8 }, { MiscellaneousType.SoldierGenLimit, 14 },
        { TreasureBonusType.Attribute, 1 }, { TreasureBonusType.Skill, 2 }, { TreasureType.Buff, 1 }, { PropType.Treasure, 1 },
        { SpecialEntityId.Home, 1 }, { PropEnum.Prop_4, 4 },
    };

    /// <summary>
    /// The parameter is the base type Enum, so that members of different enumerations can share one
    /// table; Convert.ToInt32 reads the number behind each.
    /// </summary>
    [Theory, MemberData(nameof(Values))]
    public void Enumeration_values_are_the_numbers_saved_data_and_tables_use(Enum value, int number) => Assert.Equal(number, Convert.ToInt32(value));

    [Fact]
    public void The_treasure_ids_are_the_ones_the_treasure_table_names()
    {
        // Builds 101 to 138 and then five ids after each thousand, such as 1001 to 1005, which
        // makes 38 + 20 = 58 ids.
        int[] expected = [.. Enumerable.Range(101, 38), .. new[] { 1000, 2000, 3000, 4000 }.SelectMany(b => Enumerable.Range(b + 1, 5))];
        // GetValues returns the members sorted by value, so the two lists can be compared in
        // order; an added, missing or renumbered treasure fails the test.
        Assert.Equal(expected, Enum.GetValues<Treasure>().Where(t => t != Treasure.None).Select(t => (int)t));
    }

    [Fact]
    public void Lookups_fail_or_give_null_on_a_missing_key_and_translation_says_so()
    {
        // Lookups read the installed tables and the language test needs a working event manager,
        // so both are set up before anything else.
        ConfigFixture.Shipped().Install();
        ((IManager)LaunchComponent.Event).Init();

        // The two lookups differ on a missing key: GetOrDefault gives null, which the caller has
        // to check, while Get throws.
        Assert.Null(Exl.TB.TbTreasureConfig.GetOrDefault(999999));
        Assert.ThrowsAny<Exception>(() => Exl.TB.TbTreasureConfig.Get(999999));
        // The singleton outlives a single test and may hold a language set elsewhere; a new
        // instance gives the assignment below a known starting point.
        Single<ConfigManager>.ResetInstance();
        int changed = 0;
        // Subscribed before the language is set, so that the 0 below proves the event was queued
        // rather than missed.
        LaunchComponent.Event.Subscribe(OnLanguageChangedEvent.EventId, (_, _) => changed++);
        ConfigManager.Instance.CurrentLanguageType = LanguageType.EN;
        Assert.Equal(0, changed);
        DeliverQueuedEvents();
        Assert.Equal(1, changed);
        // An unknown key gives a visible placeholder text, neither null nor an exception, so a
        // missing translation shows up on screen.
        Assert.Equal("None Key", ConfigManager.Instance.GetKey("NoSuchKey"));
        // Further arguments are filled into the translated text: 3 becomes the number of monsters.
        Assert.Equal("Defeat 3 more monsters", ConfigManager.Instance.GetKey("KillMonsterNumberUnlock", 3));
    }
}
