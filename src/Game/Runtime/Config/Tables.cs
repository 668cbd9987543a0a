using System.Runtime.Serialization;
using System.Text.Json;

namespace cfg;

/// <summary>
/// All 20 configuration tables, built once at start-up. Declaration order is load order: the file names,
/// the build and the resolve pass all follow <see cref="PropertyNames"/>.
/// </summary>
public sealed class Tables
{
    /// <summary>Table properties in declaration order; each one's file name follows <see cref="FileNameOf"/>.</summary>
    public static readonly IReadOnlyList<string> PropertyNames =
    [
        nameof(TbTranslate), nameof(TbUIFormConfig), nameof(TbAudioConfig), nameof(TbMiscellaneousConfig),
        nameof(TbEntityConfig), nameof(TbEntityAttributeConfig), nameof(TbMonsterGroupConfig), nameof(TbEntityRuntimeConfig),
        nameof(TbWaveConfig), nameof(TbTreasureConfig), nameof(TbTreasureGroupConfig), nameof(TbRedDotConfig),
        nameof(TbBuffConfig), nameof(TbSkillConfig), nameof(TbPropConfig), nameof(TbShopConfig),
        nameof(TbGuideConfig), nameof(TbTalentConfig), nameof(TbAFKConfig), nameof(TbGiftPackConfig),
    ];

    /// <summary>The file names the constructor asks its loader for, in load order.</summary>
    public static readonly IReadOnlyList<string> FileNames = PropertyNames.Select(FileNameOf).ToArray();

    /// <summary>"TbUIFormConfig" gives "uiformconfig_tbuiformconfig": drop every "Tb", lower-case, then "_" and the lower-cased name.</summary>
    public static string FileNameOf(string propertyName)
        => propertyName.Replace("Tb", "", StringComparison.Ordinal).ToLowerInvariant() + "_" + propertyName.ToLowerInvariant();

    public cfg.translate.TbTranslate TbTranslate { get; }
    public cfg.uiFormConfig.TbUIFormConfig TbUIFormConfig { get; }
    public cfg.audioConfig.TbAudioConfig TbAudioConfig { get; }
    public cfg.miscellaneousConfig.TbMiscellaneousConfig TbMiscellaneousConfig { get; }
    public cfg.entityConfig.TbEntityConfig TbEntityConfig { get; }
    public cfg.entityAttributeConfig.TbEntityAttributeConfig TbEntityAttributeConfig { get; }
    public cfg.monsterGroupConfig.TbMonsterGroupConfig TbMonsterGroupConfig { get; }
    public cfg.entityRuntimeConfig.TbEntityRuntimeConfig TbEntityRuntimeConfig { get; }
    public cfg.waveConfig.TbWaveConfig TbWaveConfig { get; }
    public cfg.treasureConfig.TbTreasureConfig TbTreasureConfig { get; }
    public cfg.treasureGroupConfig.TbTreasureGroupConfig TbTreasureGroupConfig { get; }
    public cfg.redDotConfig.TbRedDotConfig TbRedDotConfig { get; }
    public cfg.buffConfig.TbBuffConfig TbBuffConfig { get; }
    public cfg.skillConfig.TbSkillConfig TbSkillConfig { get; }
    public cfg.propConfig.TbPropConfig TbPropConfig { get; }
    public cfg.shopConfig.TbShopConfig TbShopConfig { get; }
    public cfg.guideConfig.TbGuideConfig TbGuideConfig { get; }
    public cfg.talentConfig.TbTalentConfig TbTalentConfig { get; }
    public cfg.afkConfig.TbAFKConfig TbAFKConfig { get; }
    public cfg.giftPackConfig.TbGiftPackConfig TbGiftPackConfig { get; }

    /// <param name="loader">Gives the root JSON node of a table file by its file name.</param>
    /// <exception cref="SerializationException">A file is missing, is not JSON, or breaks its table's schema; the message names the file.</exception>
    public Tables(Func<string, JsonElement> loader)
    {
        var byName = new Dictionary<string, object>();
        var inOrder = new List<ITableContainer>(PropertyNames.Count);

        T Build<T>(string propertyName, string module, Func<JsonElement, T> create) where T : ITableContainer
        {
            string file = FileNameOf(propertyName);
            T table;
            try
            {
                table = create(loader(file));
            }
            catch (Exception e)
            {
                throw new SerializationException($"config table \"{file}\": {e.Message}", e);
            }
            byName.Add(module + "." + propertyName, table);
            inOrder.Add(table);
            return table;
        }

        TbTranslate = Build(nameof(TbTranslate), "translate", r => new cfg.translate.TbTranslate(r));
        TbUIFormConfig = Build(nameof(TbUIFormConfig), "uiFormConfig", r => new cfg.uiFormConfig.TbUIFormConfig(r));
        TbAudioConfig = Build(nameof(TbAudioConfig), "audioConfig", r => new cfg.audioConfig.TbAudioConfig(r));
        TbMiscellaneousConfig = Build(nameof(TbMiscellaneousConfig), "miscellaneousConfig", r => new cfg.miscellaneousConfig.TbMiscellaneousConfig(r));
        TbEntityConfig = Build(nameof(TbEntityConfig), "entityConfig", r => new cfg.entityConfig.TbEntityConfig(r));
        TbEntityAttributeConfig = Build(nameof(TbEntityAttributeConfig), "entityAttributeConfig", r => new cfg.entityAttributeConfig.TbEntityAttributeConfig(r));
        TbMonsterGroupConfig = Build(nameof(TbMonsterGroupConfig), "monsterGroupConfig", r => new cfg.monsterGroupConfig.TbMonsterGroupConfig(r));
        TbEntityRuntimeConfig = Build(nameof(TbEntityRuntimeConfig), "entityRuntimeConfig", r => new cfg.entityRuntimeConfig.TbEntityRuntimeConfig(r));
        TbWaveConfig = Build(nameof(TbWaveConfig), "waveConfig", r => new cfg.waveConfig.TbWaveConfig(r));
        TbTreasureConfig = Build(nameof(TbTreasureConfig), "treasureConfig", r => new cfg.treasureConfig.TbTreasureConfig(r));
        TbTreasureGroupConfig = Build(nameof(TbTreasureGroupConfig), "treasureGroupConfig", r => new cfg.treasureGroupConfig.TbTreasureGroupConfig(r));
        TbRedDotConfig = Build(nameof(TbRedDotConfig), "redDotConfig", r => new cfg.redDotConfig.TbRedDotConfig(r));
        TbBuffConfig = Build(nameof(TbBuffConfig), "buffConfig", r => new cfg.buffConfig.TbBuffConfig(r));
        TbSkillConfig = Build(nameof(TbSkillConfig), "skillConfig", r => new cfg.skillConfig.TbSkillConfig(r));
        TbPropConfig = Build(nameof(TbPropConfig), "propConfig", r => new cfg.propConfig.TbPropConfig(r));
        TbShopConfig = Build(nameof(TbShopConfig), "shopConfig", r => new cfg.shopConfig.TbShopConfig(r));
        TbGuideConfig = Build(nameof(TbGuideConfig), "guideConfig", r => new cfg.guideConfig.TbGuideConfig(r));
        TbTalentConfig = Build(nameof(TbTalentConfig), "talentConfig", r => new cfg.talentConfig.TbTalentConfig(r));
        TbAFKConfig = Build(nameof(TbAFKConfig), "afkConfig", r => new cfg.afkConfig.TbAFKConfig(r));
        TbGiftPackConfig = Build(nameof(TbGiftPackConfig), "giftPackConfig", r => new cfg.giftPackConfig.TbGiftPackConfig(r));

        foreach (var table in inOrder) table.Resolve(byName);
        _inOrder = inOrder;
    }

    readonly List<ITableContainer> _inOrder;

    /// <summary>Runs the text pass over every table in load order; no field is translated, so rows stay as read.</summary>
    public void TranslateText(Func<string, string, string> translator)
    {
        foreach (var table in _inOrder) table.TranslateText(translator);
    }
}
