/*
 * Holds the settings of one screen, read from a JSON row or passed in directly, and fixed once
 * constructed. TbUIFormConfig creates rows through DeserializeUIFormConfig and keys them by Id.
 */
using System.Text.Json;

namespace cfg.uiFormConfig;

/// <summary>Asset, group and stacking of one screen, keyed by its form id.</summary>
public sealed class UIFormConfig : BeanBase
{
    public const int __ID__ = 686299502;

    public UIFormConfig(JsonElement _json)
    {
        Id = ConfigJson.ReadInt(_json, "Id");
        AssetName = ConfigJson.ReadString(_json, "AssetName");
        UIGroupName = ConfigJson.ReadString(_json, "UIGroupName");
        AllowMultiInstance = ConfigJson.ReadBool(_json, "AllowMultiInstance");
        // A screen can carry several flags, so they are read as a list of enum values and not as
        // one combined value.
        Flag = ConfigJson.ReadEnumList<UIFlag>(_json, "Flag");
    }

    /// <summary>
    /// The flag list is kept by reference, so later changes to the caller's list would show here.
    /// </summary>
    public UIFormConfig(int id, string assetName, string uIGroupName, bool allowMultiInstance, IReadOnlyList<UIFlag> flag)
    {
        Id = id;
        AssetName = assetName;
        UIGroupName = uIGroupName;
        AllowMultiInstance = allowMultiInstance;
        Flag = flag;
    }

    public static UIFormConfig DeserializeUIFormConfig(JsonElement _json) => new(_json);

    public int Id { get; }
    public string AssetName { get; }
    public string UIGroupName { get; }
    public bool AllowMultiInstance { get; }
    public IReadOnlyList<UIFlag> Flag { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("AssetName", AssetName),
        ("UIGroupName", UIGroupName),
        ("AllowMultiInstance", AllowMultiInstance),
        ("Flag", Flag));
}
