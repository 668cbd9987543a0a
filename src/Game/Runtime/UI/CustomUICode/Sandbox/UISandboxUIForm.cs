/*
 * Pairs each button with an action once in OnInit, attaches the pairs in OnOpen and detaches them
 * in OnClose. OnOpen also refills both lists. OnUpdate drives two timed jobs: it takes down the
 * network overlay that ShowNetWait put up, and it centres the carousel after a drag. The second
 * job runs on _carouselMoved and _settle: movement arms it, a short rest fires it, and firing
 * disarms it until the next movement.
 */
using cfg;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>A workbench for the UI kit: a button per standard pop-up, a 200-entry list and a carousel that glides to its centre card.</summary>
public partial class UISandboxUIForm : UIFormLogic
{
    public const int ListCount = 200;
    public const int CardCount = 12;
    /// <summary>
    /// OnClose must hand RemoveListener the same delegates that OnOpen added. Several are lambdas,
    /// and one written afresh in OnClose would not match, so the pairs are kept here.
    /// </summary>
    readonly List<(TileLegion.Engine.UI.Button Button, Action Action)> _handlers = new();
    float _settle;
    float _netWait;
    bool _carouselMoved;
    TileLegion.Engine.UI.ScrollRect? _carouselScroll;

    public ListBox List => _listBox_list!;
    public ListBox Carousel => _listBox_carousel!;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _enableCloseSelfByESC = false;
        _handlers.Add((_btn_toast!, () => UIUtil.ShowToast("Toast.BlockDoorTime", 2)));
        _handlers.Add((_btn_warn!, () => UIUtil.ShowWarnningToast("Not enough coins!", 1.5f)));
        _handlers.Add((_btn_msg!, () => UIUtil.ShowMsg("Message", "Every pop-up of the game opens through one call.")));
        _handlers.Add((_btn_confirm1!, () => UIUtil.ShowConfirme("Leave the battle?", "OK", null, ConfirmeUIForm.ButtonColor.blue)));
        _handlers.Add((_btn_confirm2!, () => UIUtil.ShowConfirme("Spend 100 coins on a box?", "No", "Yes", null, f => f.CloseSelf())));
        _handlers.Add((_btn_net!, ShowNetWait));
        _handlers.Add((_btn_input!, () => UIUtil.ShowInputField(texts => UIUtil.ShowToast("You typed " + string.Join(", ", texts)), ["Name", "Wave"])));
        _handlers.Add((_btn_reward!, ShowRewards));
        _handlers.Add((_btn_badges!, () => LaunchComponent.UI.OpenUIForm(RedDotSandboxUIForm.FormPath, "Normal", false, null)));
    }

    // The overlay stands in for a request that answers after a moment.
    void ShowNetWait()
    {
        UIUtil.ShowNetConnectionUIForm();
        _netWait = 1.5f;
    }

    static void ShowRewards()
    {
        var list = new List<GetRewardUIForm.RewardSingleData>
        {
            GetRewardUIForm.RewardSingleData.Create(PropEnum.Prop_1, 150),
            GetRewardUIForm.RewardSingleData.Create(105, 2, PropType.Treasure),
            GetRewardUIForm.RewardSingleData.Create(PropEnum.Prop_2, 30),
            GetRewardUIForm.RewardSingleData.Create(106, 1, PropType.Treasure),
            GetRewardUIForm.RewardSingleData.Create(PropEnum.Prop_4, 2.9f),
        };
        UIUtil.ShowGetRewardUIForm(list, false);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        foreach (var (button, action) in _handlers) button.OnClick.AddListener(action);
        // Emptied first because the form can open more than once; without this a second opening
        // would leave 400 rows here and, below, 24 cards.
        List.DeleteList();
        for (int i = 0; i < ListCount; i++) List.AddItem<SandboxRowUIItem>(i);
        Carousel.DeleteList();
        for (int i = 0; i < CardCount; i++) Carousel.AddItem<SandboxCardUIItem>(i);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        // The subtraction runs only while the wait is above 0, so the overlay is closed once, on
        // the frame that reaches 0 or less. The unscaled clock keeps a changed time scale from
        // stretching the wait.
        if (_netWait > 0 && (_netWait -= Time.UnscaledDeltaTime) <= 0) UIUtil.CloseNetConnectionUIForm();
        // Once the carousel rests after a drag, glide the card nearest the middle to the middle.
        if (!Carousel.TemplateArrived) return;
        var scroll = _carouselScroll ??= Carousel.GetComponent<TileLegion.Engine.UI.ScrollRect>()!;
        // The squared length saves a root: 25 means a speed of 5, so a velocity of (3, 4) already
        // counts as rest.
        if (scroll.IsDragging || scroll.Velocity.LengthSquared() > 25f) { _settle = 0; _carouselMoved = true; return; }
        // Without the flag, a resting carousel would start a new glide every tenth of a second,
        // and opening the form would set one off too.
        if (!_carouselMoved || Carousel.IsGliding) return;
        _settle += elapseSeconds;
        if (_settle < 0.1f) return;
        _carouselMoved = false;
        int center = Carousel.GetCenterIndex();
        // In a view 400 wide, card 4 gets the offset 140 + 120 - 200 = 60. A negative index
        // scrolls nowhere, and as the flag is already cleared, nothing is tried again until the
        // carousel moves.
        if (center >= 0) Carousel.ScrollToIndex(center, false, CardOffset(center));
    }

    /// <summary>The scroll offset that brings a card's centre to the middle of the view.</summary>
    public float CardOffset(int index) => 140f + 30f * index - Carousel.ViewSize.X / 2;

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        foreach (var (button, action) in _handlers) button.OnClick.RemoveListener(action);
    }
}
