using cfg;
using Native.UI;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>Every form the code opens by id has a row: all of the id enumeration, so a new screen needs no second list.</summary>
public sealed class UIFormAllIdsExist : TableRule
{
    public override string Name => "uiForm.allIdsExist";

    protected override IEnumerable<string> Check(Tables tb)
        => Enum.GetValues<UIFormId>().Where(id => tb.TbUIFormConfig.GetOrDefault((int)id) == null).Select(id => $"form {(int)id} has no row");

    public override void Break(ConfigFixture data) => data.Edit(FormTable, rows => rows.Remove(RowById(rows, 1009)));
}

/// <summary>A form loads by group and asset name; two rows on one asset would share an instance.</summary>
public sealed class UIFormAssetsUnique : TableRule
{
    /// <summary>UI groups the scene creates; form rows must name one of them.</summary>
    public static readonly IReadOnlyList<string> UIGroups = ["Normal", "Popup", "Tip", "Guide"];

    public override string Name => "uiForm.assetsUniqueInKnownGroups";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var dup in tb.TbUIFormConfig.DataList.GroupBy(f => (f.UIGroupName, f.AssetName)).Where(g => g.Count() > 1))
            yield return $"forms {string.Join(", ", dup.Select(f => f.Id))} share the asset {dup.Key.UIGroupName}/{dup.Key.AssetName}";
        foreach (var f in tb.TbUIFormConfig.DataList.Where(f => !UIGroups.Contains(f.UIGroupName)))
            yield return $"form {f.Id} opens in group \"{f.UIGroupName}\", which the scene does not create";
    }

    public override void Break(ConfigFixture data) => data.Edit(FormTable, rows => RowById(rows, 2003)["AssetName"] = "ConfirmeUIForm");
}

/// <summary>Opening a form loads its template by group and asset name; a row without one opens nothing.</summary>
public sealed class UIFormTemplateExists : IDataRule
{
    public string Name => "uiForm.templateExists";

    public IEnumerable<string> Check(GameData data)
        => data.Tables.TbUIFormConfig.DataList.Where(f => !data.UITemplates.ContainsKey(TemplateName(f)))
            .Select(f => $"form {f.Id} loads {TemplateName(f)}.prefab, which does not exist");

    public static string TemplateName(cfg.uiFormConfig.UIFormConfig form) => $"UIForms/{form.UIGroupName}/{form.AssetName}";

    public void Break(ConfigFixture data) => data.Edit(FormTable, rows => RowById(rows, (int)UIFormId.ShopUIForm)["AssetName"] = "ShopUIFormOld");
}
