using cfg;
using Native.Event;

namespace Native.UI;

/// <summary>
/// The result of a battle: victory or defeat, the rewards it brought, a bonus of treasures after a rewarded advert
/// (free coins and souls in the first tutorial battle), and the way back to the menu.
/// </summary>
public partial class GameEndUIForm : UIFormLogic
{
    Action? _back, _bonus;
    Action<object?>? _advertWatched;

    public bool BonusShown => _btn_rewrad!.GameObject.ActiveSelf;
    public bool TitleShown => _rect_title!.GameObject.ActiveSelf;
    public ListBox Rewards => _listBox!;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // The battle is over: the back key must not uncover a finished battle screen.
        _enableCloseSelfByESC = false;
        _back = OnBtnbtn_backClicked;
        _bonus = OnBtnRewardClicked;
        _advertWatched = ShowAD;
    }

    static bool InFirstPlayGuide() =>
        GameGuideManager.IsCreated && GameGuideManager.Instance.CurrentGuide is { GuideID: GuideId.NewPlayer };

    static float Misc(MiscellaneousType type) => Exl.TB.TbMiscellaneousConfig.GetOrDefault(type)?.Value ?? 0;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_back!.OnClick.AddListener(_back!);
        _btn_rewrad!.OnClick.AddListener(_bonus!);

        var data = GameDataManager.Instance.Data;
        bool guide = InFirstPlayGuide();
        _btn_rewrad.GameObject.SetActive(guide || data.GetGameTime() >= Misc(MiscellaneousType.EndGiftShowTime));
        _rect_title!.GameObject.SetActive(!guide);

        _listBox!.DeleteList();
        foreach (var reward in data.GetGameReward()) _listBox.AddItem<GetRewardUIItem>(reward);

        bool win = data.CheckGameWin();
        _imgArray_title!.SetSpriteIndex(win ? 1 : 0, true);
        _tMesh_gameEnd!.Text = ConfigManager.Instance.GetKey(win ? "GameEndUIForm.Title2" : "GameEndUIForm.Title");
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_back!.OnClick.RemoveListener(_back!);
        _btn_rewrad!.OnClick.RemoveListener(_bonus!);
        _listBox!.DeleteList();
    }

    void OnBtnbtn_backClicked()
    {
        CloseSelf();
        LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
    }

    void OnBtnRewardClicked()
    {
        if (InFirstPlayGuide())
        {
            var list = new List<GetRewardUIForm.RewardSingleData>
            {
                GetRewardUIForm.RewardSingleData.Create((int)PropEnum.Prop_1, (int)Misc(MiscellaneousType.ShopGetCoinByAD), PropType.Normal),
                GetRewardUIForm.RewardSingleData.Create((int)PropEnum.Prop_2, 1, PropType.Normal),
                GetRewardUIForm.RewardSingleData.Create((int)PropEnum.Prop_3, 1, PropType.Normal),
            };
            UIUtil.ShowGetRewardUIForm(list, true);
            _btn_rewrad!.GameObject.SetActive(false);
            return;
        }
        GoogleGameServerManager.Instance.ShowAD(GoogleGameServerManager.AdType.Reward, _advertWatched);
    }

    /// <summary>The advert was watched: draw the bonus treasures, level them up and show them.</summary>
    public void ShowAD(object? userData)
    {
        var data = GameDataManager.Instance.Data;
        int draws = Math.Max(1, (int)Misc(MiscellaneousType.GameEndGiftCount));
        int group = (int)Misc(MiscellaneousType.GameEndGiftTreasureGroup);
        var list = new List<GetRewardUIForm.RewardSingleData>();
        for (int i = 0; i < draws; i++)
        {
            var treasure = data.GetTreasureFromTreasureGroup(group);
            var same = list.Find(r => r.PropId == (int)treasure);
            if (same != null) same.Number += 1;
            else list.Add(GetRewardUIForm.RewardSingleData.Create((int)treasure, 1, PropType.Treasure));
            data.AddTreasureUpgrade(treasure, 1);
        }
        // An advert's reward is kept even when the game is closed before the battle is left.
        GameDataManager.Instance.SaveData();
        UIUtil.ShowGetRewardUIForm(list, false);
        _btn_rewrad!.GameObject.SetActive(false);
    }
}
