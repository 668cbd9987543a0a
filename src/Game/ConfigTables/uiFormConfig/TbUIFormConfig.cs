/*
 * Builds the screen table by giving the base class the JSON, a row reader and an int key.
 */
using System.Text.Json;

namespace cfg.uiFormConfig;

/// <summary>Rows of "uiformconfig_tbuiformconfig" by <see cref="UIFormConfig.Id"/>.</summary>
public sealed class TbUIFormConfig : TableBase<int, UIFormConfig>
{
    public TbUIFormConfig(JsonElement _json)
        : base(_json, UIFormConfig.DeserializeUIFormConfig, row => row.Id)
    {
    }
}
