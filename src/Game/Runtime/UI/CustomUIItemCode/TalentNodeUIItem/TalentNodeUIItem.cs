using cfg;
using cfg.talentConfig;

namespace Native.UI;

/// <summary>A node of the talent path: its effect icon, studied, locked and chosen marks, and the links to its neighbours.</summary>
public partial class TalentNodeUIItem : UIItemLogic
{
    int _index;
    TalentConfig? _config;
    TalentUIForm? _uiForm;
    Action? _click;

    public int Index => _index;
    public bool Studied => _rect_on!.GameObject.ActiveSelf;
    public bool Locked => _rect_lock!.GameObject.ActiveSelf;
    public bool Chosen => _rect_choose!.GameObject.ActiveSelf;
    public bool LinksNext => _rect_line1!.GameObject.ActiveSelf;
    public bool LinksPrevious => _rect_line2!.GameObject.ActiveSelf;
    public ImageArray Icon => _imgArray!;

    /// <summary>The effect icon of an attribute; attributes without one of their own share the plain icon.</summary>
    public static int SpriteIndex(AttributeType attribute) => attribute switch
    {
        AttributeType.MaxSpeed => 3,
        AttributeType.MaxHp => 2,
        AttributeType.AttackSpeed => 5,
        AttributeType.Critical => 1,
        AttributeType.CiriticalDamage => 4,
        _ => 0,
    };

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _uiForm = logic as TalentUIForm;
        _click ??= () => { if (_config != null) _uiForm?.Choose(_config); };
        _btn_clicked!.OnClick.AddListener(_click);
        OnRefresh(userData);
    }

    public override void OnRefresh(object? userData)
    {
        if (userData is not object[] { Length: 2 } pair || pair[0] is not TalentConfig config || pair[1] is not int index) return;
        _config = config;
        _index = index;
        // The form chooses before the marks are drawn, so the first node shown already marks the right choice.
        _uiForm?.AutoChoose(config);
        int next = GameDataManager.Instance.Data.GetNextStudyTalentIndex();
        _rect_line1!.GameObject.SetActive(index + 1 != Exl.TB.TbTalentConfig.DataList.Count);
        _rect_line2!.GameObject.SetActive(index != 0);
        bool locked = index > next;
        _imgArray!.SetColorIndex(locked ? 1 : 0, false);
        _rect_lock!.GameObject.SetActive(locked);
        _rect_on!.GameObject.SetActive(index < next);
        _rect_choose!.GameObject.SetActive(_uiForm != null && index == _uiForm.SelectIndex);
        _imgArray.SetSpriteIndex(config.TreasureBonus.Count > 0 ? SpriteIndex(config.TreasureBonus[0].AttributeType) : 0, false);
        SetGuideID(config.Id + TalentUIForm.GuideIdBase, (TileLegion.Engine.UI.RectTransform)_btn_clicked!.Transform);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_clicked!.OnClick.RemoveListener(_click!);
        _config = null;
    }
}
