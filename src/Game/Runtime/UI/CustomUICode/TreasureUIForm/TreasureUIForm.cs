using System.Globalization;
using System.Text;
using cfg;
using cfg.treasureConfig;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// The treasure collection: every treasure of the table in a bag by kind, owned ones bright and the rest dimmed, and
/// the chosen one's picture, rarity, texts, level and current values in the panel above. The data is saved on close.
/// </summary>
public partial class TreasureUIForm : UIFormLogic
{
    public const string QualityIconPath = "Assets/AssetBundleRes/Main/Sprites/SoldierUIForm/quality{0}.png";
    public const string TreasureIconPath = "Assets/AssetBundleRes/Main/Sprites/TreasureUIForm/{0}.png";

    /// <summary>The name colour of a rarity the table does not know: plain white rather than a missing key.</summary>
    public static readonly Color DefaultNameColor = Color.White;

    TreasureType _curType = TreasureType.None;
    TreasureConfig? _curConfig;
    List<TreasureConfig>? _treasureConfigs;
    readonly Dictionary<int, Color> _colors = new()
    {
        [1] = Hex("#10AD81"),
        [2] = Hex("#76C5E7"),
        [3] = Hex("#A948FE"),
        [4] = Hex("#C1845A"),
        [5] = Hex("#B54C41"),
    };
    readonly StringBuilder _valueText = new();
    Action? _back, _tabBuff, _tabSkill;

    public int SelectTreasureId => _curConfig?.Id ?? 0;
    public TreasureType CurrentType => _curType;
    public ListBox Bag => _listBox_content!;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _back = CloseSelf;
        _tabBuff = () => TabClicked(TreasureType.Buff);
        _tabSkill = () => TabClicked(TreasureType.Skill);
        _treasureConfigs = Exl.TB.TbTreasureConfig.DataList;
        SortTreasures(_treasureConfigs);
    }

    /// <summary>Rarest first, then by id: the bag's order. The table's own list is sorted, so later readers see it too.</summary>
    public static void SortTreasures(List<TreasureConfig> list) =>
        list.Sort((a, b) => a.Quality != b.Quality ? b.Quality.CompareTo(a.Quality) : a.Id.CompareTo(b.Id));

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_back!.OnClick.AddListener(_back!);
        _btn_tab_1!.OnClick.AddListener(_tabBuff!);
        _btn_tab_2!.OnClick.AddListener(_tabSkill!);
        TabClicked(TreasureType.Buff);
        var badges = GameRedDotManager.Instance;
        badges.ShowRedDot(RedDot.Treasure_Buff, _rect_focus1_off!, -1);
        badges.ShowRedDot(RedDot.Treasure_Buff, _rect_focus1_on!, -1);
        badges.ShowRedDot(RedDot.Treasure_Skill, _rect_focus2_off!, -1);
        badges.ShowRedDot(RedDot.Treasure_Skill, _rect_focus2_on!, -1);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_back!.OnClick.RemoveListener(_back!);
        _btn_tab_1!.OnClick.RemoveListener(_tabBuff!);
        _btn_tab_2!.OnClick.RemoveListener(_tabSkill!);
        _curConfig = null;
        _curType = TreasureType.None;
        var badges = GameRedDotManager.Instance;
        badges.RemoveRedDot(_rect_focus1_off!);
        badges.RemoveRedDot(_rect_focus1_on!);
        badges.RemoveRedDot(_rect_focus2_off!);
        badges.RemoveRedDot(_rect_focus2_on!);
        GameDataManager.Instance.SaveData();
    }

    public void TabClicked(TreasureType type)
    {
        if (type == _curType) return;
        _curType = type;
        _rect_focus1_on!.GameObject.SetActive(type == TreasureType.Buff);
        _rect_focus2_on!.GameObject.SetActive(type == TreasureType.Skill);
        _listBox_content!.DeleteList();
        TreasureConfig? first = null;
        foreach (var row in _treasureConfigs!)
        {
            if (row.Type != type) continue;
            first ??= row;
            _listBox_content.AddItem<TreasureUIItem>(row);
        }
        if (first != null) OnClickItem(first);
    }

    public void OnClickItem(TreasureConfig config)
    {
        if (config == _curConfig) return;
        _curConfig = config;
        ShowIcons(config, _img_quality!, _img_icon!);
        _tMesh_Name!.Color = NameColor(config.Quality);
        var texts = ConfigManager.Instance;
        _tMesh_Name.Text = texts.GetKey(Key("Treasure_{0}_Name", config.Id));
        _tMesh_desc!.Text = texts.GetKey(Key("Treasure_{0}_Desc", config.Id));
        _tMesh_simplify_desc!.Text = texts.GetKey(Key("Treasure_{0}_SimplifyDesc", config.Id));
        bool owned = GameDataManager.Instance.Data.TryGetTreasure((Treasure)config.Id, out var treasure);
        _tMesh_simplify_desc.GameObject.SetActive(owned);
        _tMesh_value!.GameObject.SetActive(owned);
        if (owned)
        {
            _tMesh_level!.Text = Key("Lv.{0}", treasure.Lv);
            _tMesh_value.Text = ValueText(config, TreasureFormulaHelper.GetValue((Treasure)config.Id, 0), _valueText);
        }
        else _tMesh_level!.Text = "";
        _listBox_content!.RefreshList();
    }

    /// <summary>A rarity's name colour; one outside the table's five draws in <see cref="DefaultNameColor"/>.</summary>
    public Color NameColor(int quality) => _colors.GetValueOrDefault(quality, DefaultNameColor);

    /// <summary>The rarity frame and the picture of a treasure, as the panel and the bag's cells show them.</summary>
    public static void ShowIcons(TreasureConfig config, Image quality, Image icon)
    {
        UISpriteHelper.LoadIcon(quality, QualityIconPath, [config.Quality]);
        UISpriteHelper.LoadIcon(icon, TreasureIconPath, [config.Id]);
    }

    /// <summary>
    /// The value lines of an owned treasure: one per shown entry, "+v" and a line break for a plain number, "+v%" for a
    /// share. The share is multiplied in 32-bit floats, as the value is held, so 0.05 reads 5 and not 5.0000000745.
    /// </summary>
    public static string ValueText(TreasureConfig config, float value, StringBuilder builder)
    {
        builder.Clear();
        foreach (var kind in config.ShowValue)
        {
            if (kind == TreasureShowValue.None) continue;
            if (kind == TreasureShowValue.Normal) builder.Append('+').Append(FloatText(value)).Append('\n');
            else
            {
                float percent = value * 100f;
                builder.Append('+').Append(FloatText(percent)).Append('%');
            }
        }
        return builder.ToString();
    }

    /// <summary>The shortest text that reads back as the same 32-bit float: 5 for 5f, 0.5 for 0.5f.</summary>
    public static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : DefaultNameColor;

    static string Key(string format, int id) => string.Format(CultureInfo.InvariantCulture, format, id);
}
