/*
 * Holds one row of translated text, read from JSON or built from given strings, and not changed
 * afterwards because its properties have no setters. TbTranslate passes DeserializeTranslate to
 * its base as the row reader and takes Id as the string key.
 */
using System.Text.Json;

namespace cfg.translate;

/// <summary>One language key with its text in the five languages.</summary>
public sealed class Translate : BeanBase
{
    public const int __ID__ = 337349774;

    public Translate(JsonElement _json)
    {
        // The key column is spelled "id" in lower case here, unlike the "Id" of the int-keyed
        // rows.
        Id = ConfigJson.ReadString(_json, "id");
        Zh = ConfigJson.ReadString(_json, "zh");
        En = ConfigJson.ReadString(_json, "en");
        // The column name keeps its underscore while the property drops it.
        ZhTW = ConfigJson.ReadString(_json, "zh_TW");
        Es = ConfigJson.ReadString(_json, "es");
        Pt = ConfigJson.ReadString(_json, "pt");
    }

    public Translate(string id, string zh, string en, string zhTW, string es, string pt)
    {
        Id = id;
        Zh = zh;
        En = en;
        ZhTW = zhTW;
        Es = es;
        Pt = pt;
    }

    public static Translate DeserializeTranslate(JsonElement _json) => new(_json);

    public string Id { get; }
    public string Zh { get; }
    public string En { get; }
    public string ZhTW { get; }
    public string Es { get; }
    public string Pt { get; }

    public override int GetTypeId() => __ID__;

    public override string ToString() => BeanText.Of(
        ("Id", Id),
        ("Zh", Zh),
        ("En", En),
        ("ZhTW", ZhTW),
        ("Es", Es),
        ("Pt", Pt));
}
