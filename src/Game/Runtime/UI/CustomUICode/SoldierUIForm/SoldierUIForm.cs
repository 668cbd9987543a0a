using System.Globalization;
using System.Numerics;
using cfg;
using cfg.talentConfig;
using cfg.treasureConfig;
using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;
using Rect = TileLegion.Engine.Core.Rect;

namespace Native.UI;

/// <summary>
/// The heroes of one profession at a time: tabs by profession, a card per hero, and the chosen hero's name, texts,
/// level, unlock conditions, attack and health with the player's treasure and talent bonuses, and the treasures that
/// give it a skill. The deploy button sends the chosen hero into battle for its profession. The chosen hero stands
/// on the stage as its model, seen through the model camera and turned by dragging across the stage.
/// </summary>
public partial class SoldierUIForm : UIFormLogic
{
    public const string AgreeSprite = "Assets/AssetBundleRes/Main/Sprites/SoldierUIForm/agree.png";
    public const string RefuseSprite = "Assets/AssetBundleRes/Main/Sprites/SoldierUIForm/refuse.png";
    public const string ProfessionIconPath = "Assets/AssetBundleRes/Main/Sprites/ProfessionalIcon/{0}.png";
    public const string PortraitPath = "Assets/AssetBundleRes/Main/Sprites/SoldierPortrait/{0}.png";
    public const string SoldierModelPath = "Assets/AssetBundleRes/Main/Prefabs/SoldierModel/{0}.prefab";
    public const string SoldierModelPointName = "SoldierModelPoint";
    /// <summary>The yaw a model starts from when chosen: the stage point's own, so the first drag does not jump.</summary>
    public const float ModelStartYaw = -180f;
    public static readonly Color AgreeColor = Hex("#045A39");
    public static readonly Color RefuseColor = Hex("#5A041B");

    /// <summary>The tabs in the order they stand.</summary>
    public static readonly ProfessionalType[] Professions =
        [ProfessionalType.Saber, ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster];

    static readonly AttributeType[] Stats = [AttributeType.Attack, AttributeType.MaxHp];

    ProfessionalType _currentType = ProfessionalType.None;
    GameDataManagerData.SoldierData? _currentSoldierData;
    LoadAssetCallback? _professionalCallback, _skillCallback;
    readonly List<SoldierProfessionalBtnUIItem> _allSoldierProfessionalBtnItem = new();
    readonly List<TalentConfig> _allTalent = new();
    readonly List<GameDataManagerData.SoldierData> _heroes = new();
    Action? _back, _deploy;
    Action<PointerEventData>? _onDrag, _onEndDrag;
    LoadAssetCallback? _modelCallback;
    Transform? _soldierModelPoint;
    readonly Dictionary<string, GameObject> _soldierModelInstances = new();
    readonly HashSet<string> _loadingModels = new();
    GameObject? _currentSoldierModel;
    bool _destroyed;
    float _curModelRot;

    public int SelectEntityId => _currentSoldierData?.EntityId ?? 0;
    public ProfessionalType CurrentType => _currentType;
    public GameDataManagerData.SoldierData? CurrentSoldier => _currentSoldierData;
    public ListBox Cards => _listBox!;
    public IReadOnlyList<SoldierProfessionalBtnUIItem> Tabs => _allSoldierProfessionalBtnItem;
    /// <summary>The model on the stage, or null before the chosen hero's model has arrived.</summary>
    public GameObject? CurrentModel => _currentSoldierModel;
    public float ModelYawAtDragStart => _curModelRot;
    /// <summary>Every hero model loaded by this screen, shown or waiting hidden.</summary>
    public IReadOnlyCollection<GameObject> CachedModels => _soldierModelInstances.Values;
    public RawImage ModelView => _rawImg_model!;

    static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.White;

    /// <summary>The badge of a profession, shared by its tab and its heroes' cards.</summary>
    public static RedDot BadgeOf(ProfessionalType type) => type switch
    {
        ProfessionalType.Archer => RedDot.Soldier_Archer,
        ProfessionalType.Berserker => RedDot.Soldier_Berserker,
        ProfessionalType.Caster => RedDot.Soldier_Caster,
        ProfessionalType.Saber => RedDot.Soldier_Saber,
        _ => RedDot.None,
    };

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _back = CloseSelf;
        _deploy = OnDeploy;
        _professionalCallback = new LoadAssetCallback(OnTabLoaded);
        _skillCallback = new LoadAssetCallback((_, asset, _, _) => Place(asset, _rect_skill_content!));
        _modelCallback = new LoadAssetCallback(OnModelLoaded, (path, _, _) =>
        {
            _loadingModels.Remove(path);
            Log.Error("[SoldierUIForm] cannot load the hero model " + path);
        });
        _onDrag = OnDrag;
        _onEndDrag = OnEndDrag;
        _soldierModelPoint = GameObject.Find(SoldierModelPointName)?.Transform;
        if (_soldierModelPoint == null) Log.Warning("[SoldierUIForm] the scene has no " + SoldierModelPointName + ", hero models stand at the scene root");
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_deploy!.OnClick.AddListener(_deploy!);
        _btn_back!.OnClick.AddListener(_back!);
        var trigger = UIEventTrigger.Get(_rect_rot!.GameObject);
        trigger.onDrag += _onDrag;
        trigger.onEndDrag += _onEndDrag;
        ShowModelCamera(true);
        _allTalent.Clear();
        var talents = Exl.TB.TbTalentConfig.DataList;
        int studied = Math.Clamp(GameDataManager.Instance.Data.GetNextStudyTalentIndex(), 0, talents.Count);
        for (int i = 0; i < studied; i++) _allTalent.Add(talents[i]);
        _allSoldierProfessionalBtnItem.Clear();
        UnspawnAllUIItemByPool<SoldierProfessionalBtnUIItem>();
        foreach (var type in Professions) SpawnUIItem<SoldierProfessionalBtnUIItem>(_professionalCallback, type);
        SelectType(ProfessionalType.Saber);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_deploy!.OnClick.RemoveListener(_deploy!);
        _btn_back!.OnClick.RemoveListener(_back!);
        var trigger = UIEventTrigger.Get(_rect_rot!.GameObject);
        trigger.onDrag -= _onDrag;
        trigger.onEndDrag -= _onEndDrag;
        GameDataManager.Instance.SaveData();
        ShowModelCamera(false);
        HideModel();
        _currentType = ProfessionalType.None;
        _currentSoldierData = null;
        _allTalent.Clear();
    }

    public override void Destroy()
    {
        _destroyed = true;
        foreach (var model in _soldierModelInstances.Values) EngineObject.Destroy(model);
        _soldierModelInstances.Clear();
        base.Destroy();
    }

    /// <summary>Switches the model camera with the screen, and shows its picture on the stage.</summary>
    void ShowModelCamera(bool on)
    {
        var camera = GameCameraManager.Instance.ModelCamera;
        if (camera != null) camera.Enabled = on;
        if (!on) return;
        _rawImg_model!.Texture = camera?.TargetTexture?.Texture;
        // without a picture (no target could be made) the stage stays as it is rather than showing a blank square
        _rawImg_model.Enabled = _rawImg_model.Texture != null;
        // a GL target holds its bottom row first
        _rawImg_model.UvRect = new Rect(0, 1, 1, -1);
    }

    void OnTabLoaded(string path, object asset, float time, object? userData)
    {
        if (Place(asset, _rect_professional_content!) is SoldierProfessionalBtnUIItem tab) _allSoldierProfessionalBtnItem.Add(tab);
    }

    static UIItemLogic? Place(object asset, RectTransform parent)
    {
        if (asset is not UIItemLogic item) return null;
        item.Transform.SetParent(parent, false);
        item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        item.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        item.Transform.LocalScale = System.Numerics.Vector3.One;
        return item;
    }

    public void SelectType(ProfessionalType type)
    {
        if (type == _currentType) return;
        _currentType = type;
        foreach (var tab in _allSoldierProfessionalBtnItem) tab.OnRefresh(null);
        _tMesh_professional!.Text = ConfigManager.Instance.GetKey(type.ToString());
        var data = GameDataManager.Instance.Data;
        _heroes.Clear();
        foreach (var hero in data.GetSoldierDatas())
            if (hero.ProfessionalType == type) _heroes.Add(hero);
        _listBox!.DeleteList();
        foreach (var hero in _heroes) _listBox.AddItem<SoldierHeroUIItem>(hero);
        // A profession with no hero deployed yet opens on its first hero rather than on nothing.
        int deployed = data.GetDeploySoldierProfessionalType().Contains(type) ? data.GetSoldierIdByProfessionalType(type) : 0;
        var chosen = _heroes.Find(h => h.EntityId == deployed) ?? (_heroes.Count > 0 ? _heroes[0] : null);
        if (chosen != null) SelectHero(chosen);
        else ShowNoHero();
    }

    void ShowNoHero()
    {
        _currentSoldierData = null;
        _tMesh_name!.Text = _tMesh_desc!.Text = _tMesh_lv!.Text = _tMesh_unlock!.Text = "";
        _tMesh_atk_value!.Text = _tMesh_hp_value!.Text = "";
        _btn_lock!.GameObject.SetActive(false);
        UnspawnAllUIItemByPool<SoldierSkillUIItem>();
        HideModel();
    }

    public void SelectHero(GameDataManagerData.SoldierData data)
    {
        if (data == _currentSoldierData) return;
        _currentSoldierData = data;
        var texts = ConfigManager.Instance;
        _tMesh_name!.Text = texts.GetKey(Key("EntityName_{0}", data.EntityId));
        _tMesh_desc!.Text = texts.GetKey(Key("EntityDesc_{0}", data.EntityId));
        _tMesh_lv!.Text = Key("Lv.{0}", data.Lv);
        UISpriteHelper.LoadIcon((Image)_btn_deploy!.TargetGraphic!, data.Unlock ? AgreeSprite : RefuseSprite, false);
        _tMesh_deploy!.Color = data.Unlock ? AgreeColor : RefuseColor;
        ShowModel(data.EntityId);

        var (attack, attackTotal, hp, hpTotal) = HeroStats(data, _allTalent);
        _tMesh_atk_value!.Text = Whole(attack) + "\n" + Whole(attackTotal);
        _tMesh_hp_value!.Text = Whole(hp) + "\n" + Whole(hpTotal);

        UnspawnAllUIItemByPool<SoldierSkillUIItem>();
        if (Exl.TB.TbEntityRuntimeConfig.GetOrDefault(data.EntityId) != null)
            foreach (var row in Exl.TB.TbTreasureConfig.DataMap.Values)
                if (row.TreasureBonus.Count > 0 && row.TreasureBonus[0].AttachEntityId.Contains(data.EntityId))
                    SpawnUIItem<SoldierSkillUIItem>(_skillCallback, row);

        _tMesh_unlock!.Text = data.GetConditions();
        _btn_lock!.GameObject.SetActive(!data.Unlock);
        _listBox!.RefreshList();
    }

    /// <summary>Puts the hero's model on the stage: the cached one at once, else once its template has arrived.</summary>
    void ShowModel(int entityId)
    {
        string path = Key(SoldierModelPath, entityId);
        _curModelRot = ModelStartYaw;
        if (_soldierModelInstances.TryGetValue(path, out var cached))
        {
            Present(cached);
            return;
        }
        // the stage stays empty until the chosen hero's model arrives, never showing the hero chosen before
        HideModel();
        // a model on its way is checked against the selection when it arrives
        if (_loadingModels.Add(path)) LaunchComponent.Resource.LoadAsset(path, _modelCallback!, entityId);
    }

    void OnModelLoaded(string path, object asset, float time, object? userData)
    {
        _loadingModels.Remove(path);
        if (_destroyed || asset is not GameObject template || _soldierModelInstances.ContainsKey(path)) return;
        var model = EngineObject.Instantiate(template);
        model.Name = template.Name;
        model.Transform.SetParent(_soldierModelPoint, false);
        ResetPlacement(model.Transform);
        _soldierModelInstances[path] = model;
        // a model for a hero no longer chosen, or for a closed screen, waits hidden in the cache
        bool wanted = UIForm.UIState == UIState.Open && userData is int id && id == SelectEntityId;
        if (wanted) Present(model);
        else model.SetActive(false);
    }

    void HideModel()
    {
        _currentSoldierModel?.SetActive(false);
        _currentSoldierModel = null;
    }

    void Present(GameObject model)
    {
        if (_currentSoldierModel != model) _currentSoldierModel?.SetActive(false);
        _currentSoldierModel = model;
        model.SetActive(true);
        ResetPlacement(model.Transform);
    }

    static void ResetPlacement(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>A drag across the whole screen width turns the model once, to the right the negative way round.</summary>
    void OnDrag(PointerEventData e)
    {
        if (_currentSoldierModel == null) return;
        float yaw = _curModelRot - 360f * (e.Position.X - e.PressPosition.X) / Math.Max(1, Screen.Width);
        _currentSoldierModel.Transform.Rotation = Transform.FromEuler(new Vector3(0, yaw, 0));
    }

    void OnEndDrag(PointerEventData e)
    {
        if (_currentSoldierModel == null) return;
        float yaw = _currentSoldierModel.Transform.EulerAngles.Y % 360f;
        _curModelRot = yaw < 0 ? yaw + 360f : yaw;
    }

    /// <summary>
    /// A hero's base attack and health and the same with the owned treasures' and studied talents' bonuses. Every
    /// bonus is taken of the base value, so bonuses add up and never compound: two tenths on 1000 give 1200.
    /// </summary>
    public static (double Attack, double AttackTotal, double Hp, double HpTotal) HeroStats(GameDataManagerData.SoldierData hero, IReadOnlyList<TalentConfig> talents)
    {
        var values = EntityUtil.GetAttributeData(Exl.TB.TbEntityAttributeConfig.GetOrDefault(hero.EntityId), Stats);
        double a0 = values.GetValueOrDefault(AttributeType.Attack), h0 = values.GetValueOrDefault(AttributeType.MaxHp);
        DictionaryPool<AttributeType, float>.Release(values);
        double a = a0, h = h0;
        void Apply(cfg.TreasureBonusData bonus, double v)
        {
            if (bonus.AttributeType == AttributeType.MaxHp) h += Term(bonus.EntityAttributeValueModifierType, v, h0);
            else if (bonus.AttributeType == AttributeType.Attack) a += Term(bonus.EntityAttributeValueModifierType, v, a0);
        }
        foreach (var (treasure, index) in GameDataManager.Instance.Data.GetModifierAttributeTreasures(hero.ProfessionalType, hero.EntityId))
            Apply(treasure.Config.TreasureBonus[index], TreasureFormulaHelper.GetValue(treasure.Treasure, index));
        foreach (var talent in talents)
            if (talent.TreasureBonus.Count > 0) Apply(talent.TreasureBonus[0], talent.Value);
        return (a0, a, h0, h);
    }

    /// <summary>What one bonus adds to a stat whose base value is <paramref name="baseValue"/>.</summary>
    public static double Term(EntityAttributeValueModifierType modifier, double v, double baseValue) => modifier switch
    {
        EntityAttributeValueModifierType.Add => v,
        EntityAttributeValueModifierType.Subtract => -v,
        EntityAttributeValueModifierType.Multiply => baseValue * v,
        EntityAttributeValueModifierType.Divide => baseValue / v,
        _ => 0,
    };

    /// <summary>The nearest whole number with thousands grouped.</summary>
    public static string Whole(double value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    void OnDeploy()
    {
        if (_currentSoldierData == null) return;
        var texts = ConfigManager.Instance;
        if (GameDataManager.Instance.Data.DeploySoldierAndAutoSubstitute(_currentSoldierData.EntityId, out var reason))
        {
            UIUtil.ShowToast(texts.GetKey("SoldierUIForm.Deploy_succ"), 1, ToastUIForm.ToastType.Normal);
            _listBox!.RefreshList();
            return;
        }
        if (FailureKey(reason) is { } key) UIUtil.ShowWarnningToast(texts.GetKey(key), 1);
    }

    /// <summary>The warning a refused deployment answers with; a refusal without a reason answers with none.</summary>
    public static string? FailureKey(DeployFailReason reason) => reason switch
    {
        DeployFailReason.SameProfessional => "DeployFailReason.SameProfessional",
        DeployFailReason.OnLimit => "DeployFailReason.OnLimit",
        DeployFailReason.HeroLock => "DeployFailReason.HeroLock",
        _ => null,
    };

    static string Key(string format, int id) => string.Format(CultureInfo.InvariantCulture, format, id);
}
