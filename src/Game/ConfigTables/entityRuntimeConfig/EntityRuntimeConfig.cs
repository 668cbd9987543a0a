/*
 * Gathers an entity's build time, profession, unlock conditions, upgrade cost and elimination
 * rewards in one row. The JSON constructor reads the values by name and builds the nested unlock
 * conditions through their own factory; TbEntityRuntimeConfig creates the rows with
 * DeserializeEntityRuntimeConfig and keys them by Id. Resolve and TranslateText leave the row's
 * own values alone and pass the call on to those conditions.
 */
using System.Text.Json;

namespace cfg.entityRuntimeConfig;

/// <summary>Role of an entity in the economy: hero build and unlock, monster rewards.</summary>
public sealed class EntityRuntimeConfig : BeanBase
{
    public const int __ID__ = 230899616;

    public EntityRuntimeConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        BuildingTime = ConfigJson.ReadFloat(_json, "BuildingTime");
        Professional = ConfigJson.ReadEnum<ProfessionalType>(_json, "Professional");
        // The factory passed here turns JSON entries into condition records. Resolve and
        // TranslateText later loop over the result, so the list itself must not be null, though it
        // may be empty.
        Unlock = ConfigJson.ReadRecordList(_json, "Unlock", UnlockConditionData.DeserializeUnlockConditionData);
        UpgradeSoldierGold = ConfigJson.ReadFloat(_json, "UpgradeSoldierGold");
        // Read as a string, unlike the float ratio that follows; arithmetic on it needs a parse
        // first.
        EliminateObtainGold = ConfigJson.ReadString(_json, "EliminateObtainGold");
        EliminateObtainGoldRatio = ConfigJson.ReadFloat(_json, "EliminateObtainGoldRatio");
        EliminateObtainTreasureGroup = ConfigJson.ReadIntList(_json, "EliminateObtainTreasureGroup");
        Quality = ConfigJson.ReadInt(_json, "Quality");
        EliminateObtainTreasureRatio = ConfigJson.ReadFloat(_json, "EliminateObtainTreasureRatio");
    }

    /// <summary>
    /// Both lists are kept by reference without a copy, so the caller should not edit them
    /// afterwards.
    /// </summary>
    public EntityRuntimeConfig(int id, float buildingTime, ProfessionalType professional, IReadOnlyList<UnlockConditionData> unlock, float upgradeSoldierGold, string eliminateObtainGold, float eliminateObtainGoldRatio, IReadOnlyList<int> eliminateObtainTreasureGroup, int quality, float eliminateObtainTreasureRatio)
    {
        Id = id;
        BuildingTime = buildingTime;
        Professional = professional;
        Unlock = unlock;
        UpgradeSoldierGold = upgradeSoldierGold;
        EliminateObtainGold = eliminateObtainGold;
        EliminateObtainGoldRatio = eliminateObtainGoldRatio;
        EliminateObtainTreasureGroup = eliminateObtainTreasureGroup;
        Quality = quality;
        EliminateObtainTreasureRatio = eliminateObtainTreasureRatio;
    }

    public static EntityRuntimeConfig DeserializeEntityRuntimeConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public float BuildingTime { get; }
    public ProfessionalType Professional { get; }
    public IReadOnlyList<UnlockConditionData> Unlock { get; }
    public float UpgradeSoldierGold { get; }
    public string EliminateObtainGold { get; }
    public float EliminateObtainGoldRatio { get; }
    public IReadOnlyList<int> EliminateObtainTreasureGroup { get; }
    public int Quality { get; }
    public float EliminateObtainTreasureRatio { get; }

    public override int GetTypeId() => __ID__;

    public override void Resolve(IReadOnlyDictionary<string, object> tables)
    {
        // Null entries are skipped by the ?. operator, while a null Unlock would throw here. An
        // empty list makes the call do nothing.
        foreach (var item in Unlock) item?.Resolve(tables);
    }

    public override void TranslateText(Func<string, string, string> translator)
    {
        // Passes the same translator to the conditions in list order; the strings held directly by
        // this row stay as they are.
        foreach (var item in Unlock) item?.TranslateText(translator);
    }

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("BuildingTime", BuildingTime),
        ("Professional", Professional),
        ("Unlock", Unlock),
        ("UpgradeSoldierGold", UpgradeSoldierGold),
        ("EliminateObtainGold", EliminateObtainGold),
        ("EliminateObtainGoldRatio", EliminateObtainGoldRatio),
        ("EliminateObtainTreasureGroup", EliminateObtainTreasureGroup),
        ("Quality", Quality),
        ("EliminateObtainTreasureRatio", EliminateObtainTreasureRatio));
}
