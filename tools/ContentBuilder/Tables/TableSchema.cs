/*
 * Describes the layout of the configuration tables as data; nothing here opens a table file. The
 * one-line helpers build field specs through F, Table and Nested wrap those into record specs, and
 * the results sit in two static lists, Tables and Records, filled once when TableSchema is
 * initialised. Entries refer to each other by plain text: a record field's Type, a Base and the
 * entries of Kinds each repeat the Name of a spec in Records. Renaming a nested record therefore
 * means changing every place that spells its name, since the compiler does not link them.
 */
namespace TileLegion.ContentBuilder.Tables;

/// <summary>How a field is stored in a table file and read into a row.</summary>
public enum FieldKind { Int, Float, Double, Bool, String, Enum, IntList, FloatList, StringList, EnumList, Record, RecordList }

/// <summary>One field: its property name, kind, element or record type, member name in the file and an optional summary.</summary>
public sealed record FieldSpec(string Name, FieldKind Kind, string? Type, string Json, string? Doc);

/// <summary>
/// A row of a table (with <see cref="Module"/> and <see cref="Key"/>) or a record nested in rows. A record with
/// <see cref="Kinds"/> is read as whichever of them its "$type" member names; one with a <see cref="Base"/> shares
/// the base's fields and file.
/// </summary>
public sealed record RecordSpec(string Name, string Summary, IReadOnlyList<FieldSpec> Fields)
{
    /// <summary>
    /// Set by Table and left null by Nested, so this one value separates a table row from a nested
    /// record.
    /// </summary>
    public string? Module { get; init; }
    /// <summary>
    /// Names the key by its property name, not by its member name in the file: Translate has key
    /// "Id" although that field is stored as "id". The key's type is that of the named field, so it
    /// can be text (Translate), an enum (BuffConfig) or an int (EntityConfig).
    /// </summary>
    public string? Key { get; init; }
    /// <summary>
    /// Fields lists only what a record adds to its base. ClickedCondition adds nothing and takes
    /// UIForm and UIFormGuideId from UIFormGuideCondition, whose own base is GuideConditionBase, so
    /// a full field list needs a walk up the chain.
    /// </summary>
    public string? Base { get; init; }
    public bool IsAbstract { get; init; }
    /// <summary>
    /// Holds only the concrete choices and is empty for a record that is not polymorphic.
    /// GuideConditionBase lists four kinds but not UIFormGuideCondition, the abstract step between
    /// it and three of them.
    /// </summary>
    public IReadOnlyList<string> Kinds { get; init; } = [];
    /// <summary>What a polymorphic record is called in load errors.</summary>
    public string? KindNoun { get; init; }

    /// <summary>
    /// Follows from Module alone; Key is not looked at, so the two have to be set together, as
    /// Table does.
    /// </summary>
    public bool IsTable => Module != null;
}

/// <summary>
/// The configuration tables and their nested records, each field named once. The "tables" step writes the row and
/// table classes and the <c>Tables</c> aggregate from this; table order is load order.
/// </summary>
public static class TableSchema
{
    /// <summary>
    /// Every helper ends here, where a null json falls back to the property name: Int("Id") gives
    /// Json "Id", while String("ZhTW", json: "zh_TW") keeps the two apart. Renaming a property that
    /// has no json argument therefore also changes the file member it stands for; pass the old name
    /// as json to keep existing files matching.
    /// </summary>
    static FieldSpec F(string name, FieldKind kind, string? type, string? json, string? doc) => new(name, kind, type, json ?? name, doc);
    /// <summary>
    /// The one helper that accepts a doc text; fields made by the others carry a null Doc.
    /// </summary>
    static FieldSpec Int(string name, string? json = null, string? doc = null) => F(name, FieldKind.Int, null, json, doc);
    static FieldSpec Float(string name, string? json = null) => F(name, FieldKind.Float, null, json, null);
    static FieldSpec Double(string name) => F(name, FieldKind.Double, null, null, null);
    static FieldSpec Bool(string name) => F(name, FieldKind.Bool, null, null, null);
    static FieldSpec String(string name, string? json = null) => F(name, FieldKind.String, null, json, null);
    /// <summary>
    /// The type is the enum's name as text, so a misspelling still compiles here. There is no json
    /// argument, which ties the file member to the property name.
    /// </summary>
    static FieldSpec Enum(string name, string type) => F(name, FieldKind.Enum, type, null, null);
    /// <summary>
    /// Type stays null for number and string lists because the kind already fixes the element type;
    /// only the enum and record kinds need a name beside it.
    /// </summary>
    static FieldSpec IntList(string name) => F(name, FieldKind.IntList, null, null, null);
    static FieldSpec FloatList(string name, string? json = null) => F(name, FieldKind.FloatList, null, json, null);
    static FieldSpec StringList(string name, string? json = null) => F(name, FieldKind.StringList, null, json, null);
    static FieldSpec EnumList(string name, string type) => F(name, FieldKind.EnumList, type, null, null);
    static FieldSpec Record(string name, string type) => F(name, FieldKind.Record, type, null, null);
    /// <summary>
    /// The type is the Name of an entry in Records, such as "PropData" for the Props of a gift
    /// pack. Naming an abstract record such as "GuideConditionBase" allows a list of mixed kinds,
    /// each element choosing its own by "$type".
    /// </summary>
    static FieldSpec RecordList(string name, string type) => F(name, FieldKind.RecordList, type, null, null);

    /// <summary>
    /// The four leading strings have the same type, so swapping two of them still compiles: module,
    /// row class, key property, summary. Fields keep the order in which they are passed.
    /// </summary>
    static RecordSpec Table(string module, string row, string key, string summary, params FieldSpec[] fields)
        => new(row, summary, fields) { Module = module, Key = key };

    /// <summary>
    /// Leaves Module and Key null, so IsTable is false. Base, Kinds and the other traits are added
    /// at the call with a "with" expression, which copies the spec and shares its field list.
    /// Without field arguments, Fields is empty, not null.
    /// </summary>
    static RecordSpec Nested(string name, string summary, params FieldSpec[] fields) => new(name, summary, fields);

    /// <summary>
    /// Changes here can reach beyond the schema: SoldierModelsStep reads entityRuntimeConfig ("Id",
    /// "Professional") and entityConfig ("Id", "PrefabId") straight from JSON by literal member
    /// names, so renaming those in the files must be repeated there. In tables of parallel lists
    /// the shared index is a rule of the data that the field specs do not express.
    /// </summary>
    public static readonly IReadOnlyList<RecordSpec> Tables =
    [
        Table("translate", "Translate", "Id", "One language key with its text in the five languages.",
            String("Id", json: "id"), String("Zh", json: "zh"), String("En", json: "en"), String("ZhTW", json: "zh_TW"),
            String("Es", json: "es"), String("Pt", json: "pt")),
        Table("uiFormConfig", "UIFormConfig", "Id", "Asset, group and stacking of one screen, keyed by its form id.",
            Int("Id"), String("AssetName"), String("UIGroupName"), Bool("AllowMultiInstance"), EnumList("Flag", "UIFlag")),
        Table("audioConfig", "AudioConfig", "Id", "One sound and the audio group it plays in.",
            Int("Id"), Int("AudioGroup")),
        Table("miscellaneousConfig", "MiscellaneousConfig", "Id", "One game-wide tuning constant.",
            Enum("Id", "MiscellaneousType"), Float("Value")),
        Table("entityConfig", "EntityConfig", "Id", "What a battle entity is made of.",
            Int("Id"), Int("PrefabId"), EnumList("ComponentTypes", "ComponentType")),
        Table("entityAttributeConfig", "EntityAttributeConfig", "Id", "Attribute ids of an entity with their values, as parallel lists.",
            Int("Id"), EnumList("Attributes", "AttributeType"), FloatList("Values")),
        Table("monsterGroupConfig", "MonsterGroupConfig", "MonsterGroupId", "Monster spawner entries of one group; entry i is element i of every list.",
            Int("MonsterGroupId"), IntList("EntityId"), FloatList("RefreshDelayTime"), FloatList("RefreshTime"),
            StringList("RefreshNumber"), FloatList("EntityRefreshRatio"), IntList("RefreshCount")),
        Table("entityRuntimeConfig", "EntityRuntimeConfig", "Id", "Role of an entity in the economy: hero build and unlock, monster rewards.",
            Int("Id"), Float("BuildingTime"), Enum("Professional", "ProfessionalType"), RecordList("Unlock", "UnlockConditionData"),
            Float("UpgradeSoldierGold"), String("EliminateObtainGold"), Float("EliminateObtainGoldRatio"),
            IntList("EliminateObtainTreasureGroup"), Int("Quality"), Float("EliminateObtainTreasureRatio")),
        Table("waveConfig", "WaveConfig", "Wave", "One wave: its monster groups, length and monster levelling.",
            Int("Wave"), IntList("MonsterGroup"), Float("WavePersistenceTime"), Float("EnemyLevelUpgrade"), Float("RefreshTimeRatio")),
        Table("treasureConfig", "TreasureConfig", "Id", "A treasure the player can own and upgrade.",
            Int("Id"), Int("TreasureMaxLevel"), FloatList("TreasureUpgradeValue"), StringList("Formula"), Enum("Type", "TreasureType"),
            Int("Quality"), EnumList("ShowValue", "TreasureShowValue"), RecordList("TreasureBonus", "TreasureBonusData")),
        Table("treasureGroupConfig", "TreasureGroupConfig", "Id", "A weighted set of treasures that single treasures are drawn from.",
            Int("Id"), IntList("TreasureId"), IntList("TreasureWeight")),
        Table("redDotConfig", "RedDotConfig", "Id", "One badge of the red-dot tree; Parent lists the badges that count into it.",
            Int("Id"), EnumList("Parent", "RedDot"), Enum("Type", "RedDotType")),
        Table("buffConfig", "BuffConfig", "BuffId", "Timing and effects of one buff kind.",
            Enum("BuffId", "BuffType"), Float("LifeTime"), Float("TriggerTime"), Int("TriggerEffect"), Int("FolloEffect"), Int("MaxLayer")),
        Table("skillConfig", "SkillConfig", "SkillId", "When and on whom a skill is released, and its parameters.",
            Int("SkillId"), Int("SkillReleaseEffect"), Enum("SkillTriggerTarget", "SkillTarget"), Enum("SkillTriggerTime", "SkillTriggerTime"),
            Float("InitCD"), Float("SkillCD"), Int("SkillUseCount"), Float("Param1"), Float("Param2"), Float("Param3")),
        Table("propConfig", "PropConfig", "PropId", "A reward id: a prop counter or a treasure, with its rarity.",
            Int("PropId"), Enum("PropType", "PropType"), Int("Quality")),
        Table("shopConfig", "ShopConfig", "ShopId", "A treasure box of the shop.",
            Int("ShopId"), Enum("ShopType", "ShopType"), Int("Quality"), Int("Price"), Int("TreasureGroup"), Int("TreasureCount"),
            Int("ADBuyCount"), Int("Sort")),
        Table("guideConfig", "GuideConfig", "GuideId", "One tutorial; every per-step list is indexed by the step number.",
            Enum("GuideId", "GuideId"), EnumList("PreviewGuideId", "GuideId"), IntList("GuideFaileJump"), IntList("GuideStep"),
            EnumList("GuideAction", "GuideAction"), StringList("Dialog", json: "dialog"), FloatList("DialogHeight", json: "dialogHeight"),
            RecordList("GuideEnterCondition", "GuideConditionBase"), RecordList("GuideEndCondition", "GuideConditionBase")),
        Table("talentConfig", "TalentConfig", "Id", "One talent of the talent path, studied in file order.",
            Int("Id"), Float("Value"), Int("CostSoul1"), Int("CostSoul2"), RecordList("TreasureBonus", "TreasureBonusData")),
        Table("afkConfig", "AFKConfig", "Level", "Idle-reward rates for one highest-wave position.",
            Int("Level"), Float("Gold"), Float("Soul1"), Float("Soul2")),
        Table("giftPackConfig", "GiftPackConfig", "GiftPackId", "A gift pack offered for a limited time once its condition holds.",
            Int("GiftPackId"), Float("Price"), Int("Quality"), RecordList("Props", "PropData"), Int("TreasureGroup"), Int("TreasureCount"),
            Double("ShowTime"), Double("CDTime"), Int("BuyCount"), Record("UnlockConditionData", "UnlockConditionData")),
    ];

    /// <summary>
    /// A new guide condition takes two edits: its own entry with a Base, and its name in the Kinds
    /// of GuideConditionBase, since that list is what "$type" is matched against. Fields shared by
    /// several conditions belong on the base, as UIForm and UIFormGuideId do for the three form
    /// conditions.
    /// </summary>
    public static readonly IReadOnlyList<RecordSpec> Records =
    [
        Nested("TreasureBonusData", "One bonus of a treasure or talent.",
            Enum("TreasureBonusType", "TreasureBonusType"), Enum("AttributeType", "AttributeType"), Enum("ProfessionalType", "ProfessionalType"),
            Int("SkillId"), IntList("AttachEntityId"), Enum("EntityAttributeValueModifierType", "EntityAttributeValueModifierType")),
        Nested("PropData", "A reward id with a count.",
            Int("PropId"), Int("PropCount")),
        Nested("UnlockConditionData", "One unlock condition with its parameter as decimal text.",
            Enum("UnlockCondition", "UnlockCondition"), String("UnlockParam")),
        Nested("GuideConditionBase", "A tutorial step's enter or end condition: the \"$type\" member names the class, with its members beside it.")
            with { IsAbstract = true, KindNoun = "guide condition",
                   Kinds = ["UIElementEnableCondition", "ClickedCondition", "UIEnableCondition", "LocateValueCondition"] },
        Nested("UIFormGuideCondition", "A guide condition on one form's guide element; the three kinds differ only in when the tutorial checks them.",
            Int("UIForm", doc: "The form's <c>UIFormId</c> value."),
            Int("UIFormGuideId", doc: "The guide element id the form registered for one of its widgets."))
            with { IsAbstract = true, Base = "GuideConditionBase" },
        Nested("UIElementEnableCondition", "Enter condition: the form is open, uncovered and has the guide element, which becomes the step's target.")
            with { Base = "UIFormGuideCondition" },
        Nested("ClickedCondition", "End condition: the guide element of the open, uncovered form is clicked.")
            with { Base = "UIFormGuideCondition" },
        Nested("UIEnableCondition", "Enter condition: the form is open and uncovered; its guide element, when present, becomes the target.")
            with { Base = "UIFormGuideCondition" },
        Nested("LocateValueCondition", "End condition: an int setting equals a value.",
            String("Key"), Int("EqulasValue"))
            with { Base = "GuideConditionBase" },
    ];
}
