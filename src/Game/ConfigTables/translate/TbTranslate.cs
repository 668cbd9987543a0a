using System.Text.Json;

namespace cfg.translate;

/// <summary>Rows of "translate_tbtranslate" by <see cref="Translate.Id"/>.</summary>
public sealed class TbTranslate : TableBase<string, Translate>
{
    public TbTranslate(JsonElement _json)
        : base(_json, Translate.DeserializeTranslate, row => row.Id)
    {
    }
}
