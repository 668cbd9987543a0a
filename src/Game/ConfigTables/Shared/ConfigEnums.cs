namespace cfg;

/// <summary>Attribute ids of battle units; the gap at 9 is part of the data format.</summary>
public enum AttributeType
{
    None = 0,
    MaxSpeed = 1,
    Radius = 2,
    LayerIgnore = 3,
    LayerOccupation = 4,
    CollisionEnabled = 5,
    RVOEnable = 6,
    RotSpeed = 7,
    Team = 8,
    MaxHp = 10,
    BuffType = 11,
    Attack = 12,
    AttackSpeed = 13,
    AttackRange = 14,
    HpBarOffset = 15,
    AttackType = 16,
    BulletHeight = 17,
    BulletId = 18,
    BulletBeSSeLHeight = 19,
    CircleAOERange = 20,
    BulletPenetrate = 21,
    BulletMoveDistanceMax = 22,
    IdleStateAnimatioId = 23,
    MoveStateAnimationId = 24,
    AttackStateAnimationId = 25,
    DeadStateAnimationId = 26,
    AttackInterval = 27,
    Scale = 28,
    LifeTime = 29,
    HitTargetEffect = 30,
    FollowEffect = 31,
    AttackActionAudio = 32,
    OnSpawnAudio = 33,
    Critical = 34,
    CiriticalDamage = 35,
    BulletCount = 36,
    AttackEffect = 37,
    AttackRatioRecover = 38,
    AttackFixedRecover = 39,
    AttackSpeedAccFromHp = 40,
    AttackAccFromHp = 41,
    Undaed = 42,
    DamageReducePercent = 43,
    HpRecoverPerSecond = 44,
}

/// <summary>How a treasure or talent bonus combines with a live attribute.</summary>
public enum EntityAttributeValueModifierType
{
    None = 0,
    Add = 1,
    Subtract = 2,
    Multiply = 3,
    Divide = 4,
    And = 5,
    Or = 6,
}

/// <summary>Profession of a unit; declared as flags but always compared as a whole value.</summary>
[Flags]
public enum ProfessionalType
{
    None = 0,
    Archer = 1,
    Berserker = 2,
    Caster = 4,
    Saber = 8,
    Monster = 16,
    AllSoldier = 32,
}

/// <summary>Battle side of a unit.</summary>
public enum EntityTeam
{
    Team1 = 1,
    Team2 = 2,
    Team3 = 3,
    Team4 = 4,
}

/// <summary>Component sets an entity row asks for at spawn; there is no 0.</summary>
public enum ComponentType
{
    EntityRVOAgentComponentData = 1,
    EntityLookupComponentData = 2,
    EntityStateComponentData = 3,
    EntitySearchData = 4,
    HpBarComponentData = 5,
    BulletComponentData = 6,
    EntityRotSelfComponentData = 7,
    HomeTag = 8,
    EntityDamageShowData = 9,
    EntityEffectComponentData = 10,
    EntityBuffComponentData = 11,
}

/// <summary>Entity ids with a fixed role.</summary>
public enum SpecialEntityId
{
    Home = 1,
    DamageShow = 2,
    Buff = 3,
}

/// <summary>Event ids carried by baked animations.</summary>
public enum AnimationEventType
{
    Attack = 0,
    AttackEffectStart = 1,
    AttackEffectEnd = 2,
}

/// <summary>Key of the buff table.</summary>
public enum BuffType
{
    None = 0,
    Blooding = 1,
    GetDmageEnhance = 2,
    Shield = 3,
}

/// <summary>Whom a skill is released on; flags may be combined.</summary>
[Flags]
public enum SkillTarget
{
    None = 1,
    Enemy = 2,
    Self = 4,
    Comrade = 8,
}

/// <summary>When a skill is released; compared as a whole value.</summary>
[Flags]
public enum SkillTriggerTime
{
    None = 0,
    Attack = 1,
    CaseDamage = 2,
    CD = 4,
}

/// <summary>Keys of the tuning-constant table; the gap at 7 is part of the data format.</summary>
public enum MiscellaneousType
{
    None = 0,
    HpGrow = 1,
    HpGrowDivision = 2,
    AttackGrow = 3,
    AttackGrowDivision = 4,
    HpPerLevel = 5,
    AttackPerLevel = 6,
    DeployHeroMaxLimit = 8,
    CastleUpgradeBase = 9,
    EnemyAttackGrowOffset = 10,
    EnemyHpGrowOffset = 11,
    EnemyGrowDivision = 12,
    BoomProbability = 13,
    SoldierGenLimit = 14,
    BlockDoorBoomProbability = 15,
    ShopGetCoinByAD = 16,
    GameEndGiftCount = 17,
    GameEndGiftTreasureGroup = 18,
    JumpWaveCondition = 19,
    EndGiftShowTime = 20,
    NormalMonsterDropSoulRatio = 21,
    EliteMobDropSoulRatio = 22,
    BossDropSoulRatio = 23,
    AFKMinTime = 24,
    AFKPackTime = 25,
}

/// <summary>Treasure ids; a member's value also names its behaviour class ("Treasure_" + value).</summary>
public enum Treasure
{
    None = 0,
    Treasure101 = 101,
    Treasure102 = 102,
    Treasure103 = 103,
    Treasure104 = 104,
    Treasure105 = 105,
    Treasure106 = 106,
    Treasure107 = 107,
    Treasure108 = 108,
    Treasure109 = 109,
    Treasure110 = 110,
    Treasure111 = 111,
    Treasure112 = 112,
    Treasure113 = 113,
    Treasure114 = 114,
    Treasure115 = 115,
    Treasure116 = 116,
    Treasure117 = 117,
    Treasure118 = 118,
    Treasure119 = 119,
    Treasure120 = 120,
    Treasure121 = 121,
    Treasure122 = 122,
    Treasure123 = 123,
    Treasure124 = 124,
    Treasure125 = 125,
    Treasure126 = 126,
    Treasure127 = 127,
    Treasure128 = 128,
    Treasure129 = 129,
    Treasure130 = 130,
    Treasure131 = 131,
    Treasure132 = 132,
    Treasure133 = 133,
    Treasure134 = 134,
    Treasure135 = 135,
    Treasure136 = 136,
    Treasure137 = 137,
    Treasure138 = 138,
    Treasure1001 = 1001,
    Treasure1002 = 1002,
    Treasure1003 = 1003,
    Treasure1004 = 1004,
    Treasure1005 = 1005,
    Treasure2001 = 2001,
    Treasure2002 = 2002,
    Treasure2003 = 2003,
    Treasure2004 = 2004,
    Treasure2005 = 2005,
    Treasure3001 = 3001,
    Treasure3002 = 3002,
    Treasure3003 = 3003,
    Treasure3004 = 3004,
    Treasure3005 = 3005,
    Treasure4001 = 4001,
    Treasure4002 = 4002,
    Treasure4003 = 4003,
    Treasure4004 = 4004,
    Treasure4005 = 4005,
}

/// <summary>Kind of a treasure: the tab of the treasure screen.</summary>
public enum TreasureType
{
    None = 0,
    Buff = 1,
    Skill = 2,
}

/// <summary>Kind of one bonus of a treasure or talent.</summary>
public enum TreasureBonusType
{
    None = 0,
    Attribute = 1,
    Skill = 2,
}

/// <summary>One value line of a treasure's detail panel.</summary>
public enum TreasureShowValue
{
    None = 0,
    Normal = 1,
    Percent = 2,
}

/// <summary>Kind of a reward entry and of a prop row.</summary>
public enum PropType
{
    Normal = 0,
    Treasure = 1,
}

/// <summary>Kind of a shop box: the shop tab; compared as a whole value.</summary>
[Flags]
public enum ShopType
{
    None = 0,
    BuffBox = 1,
    SkillBox = 2,
}

/// <summary>Kind of an unlock condition; the checker is the member name followed by "Unlock".</summary>
public enum UnlockCondition
{
    KillMonsterNumber = 1,
    HasTreasure = 2,
    DissolveCount = 3,
    PassWave = 4,
    ContinueFaile = 5,
}

/// <summary>Special tiles of the battle board; compared as a whole value.</summary>
[Flags]
public enum GameBoomType
{
    None = 0,
    Boom = 1,
    HorizontalBoom = 2,
    VerticalBoom = 3,
}

/// <summary>Tutorial ids, key of the guide table.</summary>
public enum GuideId
{
    None = 0,
    NewPlayer = 1,
}

/// <summary>What the tutorial overlay shows for one step; flags may be combined.</summary>
[Flags]
public enum GuideAction
{
    None = 0,
    HidePanel = 1,
    ShowDialog = 2,
    HoleUIElement_Circle = 4,
    HoleUIElement_Rect = 8,
    SliderPenetrate = 16,
}

/// <summary>Badge ids of the red-dot tree.</summary>
public enum RedDot
{
    None = 0,
    Treasure = 1001,
    Treasure_Skill = 1002,
    Treasure_Buff = 1003,
    Soldier_Main = 1004,
    Soldier_Archer = 1005,
    Soldier_Berserker = 1006,
    Soldier_Caster = 1007,
    Soldier_Saber = 1008,
    GiftPack = 1009,
}

/// <summary>Style of a badge.</summary>
public enum RedDotType
{
    Dot = 0,
    Count = 1,
}

/// <summary>Stacking flags of a form row.</summary>
public enum UIFlag
{
    HidePreviewUI = 1,
    CurrentUINotHide = 2,
}
