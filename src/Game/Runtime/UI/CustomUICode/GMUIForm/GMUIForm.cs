using Native.Procedure.CustomProcedure;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace Native.UI;

/// <summary>
/// The developer console: command families as tabs, the chosen family's commands as buttons. It exists only in a
/// developer run: the main menu shows its button, and during a battle <see cref="DeveloperKey"/> opens it. Opened any
/// other way it closes again at once. Its captions and toasts are fixed developer texts, never language keys.
/// </summary>
public partial class GMUIForm : UIFormLogic
{
    /// <summary>The command families, in tab order.</summary>
    public enum BtnType
    {
        All = 0,
        Condition = 1,
        Battle = 2,
        Prop = 3,
        Advert = 4,
    }

    /// <summary>Opens the console over a running battle in a developer run.</summary>
    public const Key DeveloperKey = Key.F1;

    public const string TitleText = "GM控制台";

    readonly Dictionary<BtnType, List<Btn>> btnFamily = new()
    {
        [BtnType.All] = [],
        [BtnType.Condition] = [Btn.AddKillMonster, Btn.AddDissolve, Btn.SetMaxWave, Btn.SetContinueFaile],
        // The battle and prop families list some commands twice, as the console always has.
        [BtnType.Battle] = [Btn.SpawnEntity, Btn.JumpWave, Btn.HomeInvincible, Btn.JumpWave, Btn.HomeInvincible],
        [BtnType.Prop] = [Btn.AddProp, Btn.AddTreasure, Btn.ClearAllTreasure, Btn.AddProp, Btn.AddAllTreasure, Btn.AllTreasureMaxLevel],
        [BtnType.Advert] = [Btn.RewardedAdvert, Btn.InterstitialAdvert, Btn.BannerAdvert],
    };

    BtnType _curType;
    bool _running;

    public BtnType CurType => _curType;
    public ListBox Families => _listBox_title!;
    public ListBox Commands => _listBox_content!;

    /// <summary>The commands a family shows, in button order.</summary>
    public IReadOnlyList<Btn> CommandsOf(BtnType type) => btnFamily[type];

    public static string Label(BtnType type) => type switch
    {
        BtnType.All => "所有",
        BtnType.Condition => "条件相关",
        BtnType.Battle => "局内相关",
        BtnType.Prop => "道具相关",
        _ => "广告相关",
    };

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _tMesh_title!.Text = TitleText;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // No button and no key leads here for players; whatever else asks for the console gets nothing.
        if (!DeveloperMode.Enabled)
        {
            Log.Warning("[GMUIForm.OnOpen] the developer console exists only in a developer run");
            CloseSelf();
            return;
        }
        _running = true;
        _btn_close!.OnClick.AddListener(CloseSelfAction);
        _curType = BtnType.All;
        _listBox_title!.DeleteList();
        foreach (var type in Enum.GetValues<BtnType>()) _listBox_title.AddItem<GMTitleUIItem>((int)type);
        FreshBtn();
    }

    public void FreshBtn()
    {
        _listBox_content!.DeleteList();
        var list = btnFamily[_curType];
        if (_curType == BtnType.All && list.Count == 0) list.AddRange(Enum.GetValues<Btn>().Order());
        foreach (var btn in list) _listBox_content.AddItem<GMBtnUIItem>(btn);
    }

    public void OnTypeClicked(BtnType type)
    {
        _curType = type;
        _listBox_content!.DeleteList();
        FreshBtn();
        _listBox_title!.RefreshList();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        if (!_running) return;
        _running = false;
        _btn_close!.OnClick.RemoveListener(CloseSelfAction);
        LaunchComponent.Setting.SaveSync(false);
    }

    /// <summary>
    /// The developer key, read once a battle frame: opens the console over the running battle. Without the developer
    /// flag the key is an ordinary key that does nothing.
    /// </summary>
    public static void CheckDeveloperKey()
    {
        if (!DeveloperMode.Enabled || !Input.GetKeyDown(DeveloperKey)) return;
        if (!InBattle || UIUtil.IsOpen(UIFormId.GMUIForm)) return;
        LaunchComponent.UI.OpenUIForm(UIFormId.GMUIForm, null);
    }

    /// <summary>A battle runs: the battle procedure is current and the battle has not ended.</summary>
    public static bool InBattle =>
        LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureGame && !ECSBridgeManager.Instance.TriggerGameOver;
}
