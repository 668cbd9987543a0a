using System.Globalization;
using cfg;
using cfg.talentConfig;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// The talent path: every talent in table order, studied strictly one after another for two kinds of souls. The
/// bottom panel shows the chosen talent's costs and effect and the study button.
/// </summary>
public partial class TalentUIForm : UIFormLogic
{
    /// <summary>How far below the top of the path a glided-to node comes to rest.</summary>
    public const float GlideOffset = 100;
    /// <summary>The blue and green of a cost the player cannot pay yet, so it reads red.</summary>
    public const float ShortTint = 0.2f;
    public const int GuideIdBase = 1000;

    TalentConfig? _selectConfig;
    int _selectIndex;
    int _nextStudyIndex;
    bool _canBuy;
    Action? _back, _buy, _locate;
    VariableChange? _propChanged;

    public TalentConfig? SelectConfig => _selectConfig;
    public int SelectIndex => _selectIndex;
    public int NextStudyIndex => _nextStudyIndex;
    public bool CanBuy => _canBuy;
    public ListBox Path => _listBox_content!;
    public bool LocateShown => _rect_locate!.GameObject.ActiveSelf;

    static List<TalentConfig> Talents => Exl.TB.TbTalentConfig.DataList;

    /// <summary>
    /// The node a next-talent position stands for. Once every talent is studied there is no next one: the last talent
    /// stands in, shown as studied, so the screen neither looks up a missing row nor glides past the end.
    /// </summary>
    public static int ShownIndex(int nextStudyIndex) => Math.Clamp(nextStudyIndex, 0, Math.Max(0, Talents.Count - 1));

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _back = CloseSelf;
        _buy = OnStudy;
        _locate = () => _listBox_content!.ScrollToIndex(ShownIndex(_nextStudyIndex), false, GlideOffset);
        _propChanged = (_, _) => FreshPropValue();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_back!.OnClick.AddListener(_back!);
        _btn_buy!.OnClick.AddListener(_buy!);
        _btn_locate!.OnClick.AddListener(_locate!);
        var data = GameDataManager.Instance.Data;
        // Registering creates a missing counter at 0, so the counters below always have one to read.
        data.CheckPropChanged(PropEnum.Prop_2, _propChanged!);
        data.CheckPropChanged(PropEnum.Prop_3, _propChanged!);
        FreshUI();
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        if (Talents.Count == 0) return;
        bool away = !_listBox_content!.CheckIndexInView(ShownIndex(_nextStudyIndex));
        if (_rect_locate!.GameObject.ActiveSelf != away) _rect_locate.GameObject.SetActive(away);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_back!.OnClick.RemoveListener(_back!);
        _btn_buy!.OnClick.RemoveListener(_buy!);
        _btn_locate!.OnClick.RemoveListener(_locate!);
        var data = GameDataManager.Instance.Data;
        data.UnCheckPropChanged(PropEnum.Prop_2, _propChanged!);
        data.UnCheckPropChanged(PropEnum.Prop_3, _propChanged!);
    }

    void FreshUI()
    {
        _listBox_content!.DeleteList();
        var rows = Talents;
        for (int i = 0; i < rows.Count; i++) _listBox_content.AddItem<TalentNodeUIItem>(new object[] { rows[i], i });
        FreshPropValue();
        // The choice survives closing; a screen opened again shows it rather than choosing afresh.
        if (_selectConfig != null) FreshBottom();
    }

    /// <summary>The first time the path shows, the next talent to study becomes the choice and the path glides to it.</summary>
    public void AutoChoose(TalentConfig? config)
    {
        if (_selectConfig != null || Talents.Count == 0) return;
        _nextStudyIndex = GameDataManager.Instance.Data.GetNextStudyTalentIndex();
        _selectConfig = Talents[ShownIndex(_nextStudyIndex)];
        _listBox_content!.ScrollToIndex(ShownIndex(_nextStudyIndex), false, GlideOffset);
        FreshBottom();
    }

    public void Choose(TalentConfig config)
    {
        if (config == _selectConfig) return;
        _selectConfig = config;
        FreshBottom();
    }

    void FreshBottom()
    {
        var data = GameDataManager.Instance.Data;
        _nextStudyIndex = data.GetNextStudyTalentIndex();
        if (_selectConfig == null) return;
        _selectIndex = Talents.IndexOf(_selectConfig);
        int soul1 = PropCount(PropEnum.Prop_2), soul2 = PropCount(PropEnum.Prop_3);
        ShowCost(_tMesh_soul1_cost!, _selectConfig.CostSoul1, soul1);
        ShowCost(_tMesh_soul2_cost!, _selectConfig.CostSoul2, soul2);
        _canBuy = soul1 >= _selectConfig.CostSoul1 && soul2 >= _selectConfig.CostSoul2 && _selectIndex == _nextStudyIndex;
        _tMesh_desc!.Text = EffectText(_selectConfig);
        _listBox_content!.RefreshList();
    }

    static void ShowCost(TileLegion.Engine.UI.RichTextLabel label, int cost, int owned)
    {
        label.Text = cost.ToString(CultureInfo.InvariantCulture);
        float b = owned < cost ? ShortTint : 1f;
        label.Color = new Color(1, b, b, 1);
    }

    /// <summary>"Talent_{attribute}: +v" for an added amount, "...: v%" for a share (multiplied in 32-bit floats).</summary>
    public static string EffectText(TalentConfig config)
    {
        if (config.TreasureBonus.Count == 0) return "";
        var bonus = config.TreasureBonus[0];
        string amount;
        if (bonus.EntityAttributeValueModifierType == EntityAttributeValueModifierType.Add)
            amount = "+" + TreasureUIForm.FloatText(config.Value);
        else
        {
            float percent = config.Value * 100f;
            amount = TreasureUIForm.FloatText(percent) + "%";
        }
        string name = ConfigManager.Instance.GetKey("Talent_" + ((int)bonus.AttributeType).ToString(CultureInfo.InvariantCulture));
        return name + ": " + amount;
    }

    void FreshPropValue()
    {
        _tMesh_soul1!.Text = PropCount(PropEnum.Prop_2).ToString(CultureInfo.InvariantCulture);
        _tMesh_soul2!.Text = PropCount(PropEnum.Prop_3).ToString(CultureInfo.InvariantCulture);
    }

    static int PropCount(PropEnum prop) => GameDataManager.Instance.Data.GetPropCount(prop)?.IValue ?? 0;

    void OnStudy()
    {
        if (_selectConfig == null) return;
        var texts = ConfigManager.Instance;
        if (_selectIndex < _nextStudyIndex)
        {
            UIUtil.ShowWarnningToast(texts.GetKey("Toast.AlreadyStudy"), 1);
            return;
        }
        if (_selectIndex > _nextStudyIndex)
        {
            UIUtil.ShowWarnningToast(texts.GetKey("Toast.StudyPreview"), 1);
            return;
        }
        if (!_canBuy)
        {
            UIUtil.ShowWarnningToast(texts.GetKey("Toast.NotEnoughProp"), 1);
            return;
        }
        var manager = GameDataManager.Instance;
        var data = manager.Data;
        // The talent is the player's before the souls go, and both are on disk together when this returns: an app
        // ended right after the study loses neither.
        _nextStudyIndex += 1;
        data.SetNextStudyTalentIndex(_nextStudyIndex);
        data.AddProp(PropEnum.Prop_2, -_selectConfig.CostSoul1);
        data.AddProp(PropEnum.Prop_3, -_selectConfig.CostSoul2);
        manager.SaveData();
        FreshBottom();
        Choose(Talents[ShownIndex(_nextStudyIndex)]);
        UIUtil.ShowNormalToast(texts.GetKey("Toast.StudySucc"), 1);
        _listBox_content!.ScrollToIndex(ShownIndex(_nextStudyIndex), false, GlideOffset);
    }
}
