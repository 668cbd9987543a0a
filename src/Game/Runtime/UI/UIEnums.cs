namespace Native.UI;

/// <summary>Where a form record is in its life.</summary>
public enum UIState
{
    None = 0,
    Open = 1,
    Close = 2,
}

/// <summary>Every screen of the game; each member is named after the logic class its template carries.</summary>
public enum UIFormId
{
    MainMenuUIForm = 1001,
    ProgressUIForm = 1002,
    GameUIForm = 1003,
    SoldierUIForm = 1004,
    TreasureUIForm = 1005,
    SettingUIForm = 1006,
    PauseUIForm = 1007,
    GMUIForm = 1008,
    RewardWeekUIForm = 1009,
    ShopUIForm = 1010,
    TalentUIForm = 1011,
    GiftPackUIForm = 1012,
    LanguageUIForm = 2001,
    GameEndUIForm = 2002,
    MsgUIForm = 2003,
    ConfirmeUIForm = 2004,
    UserInputUIForm = 2005,
    GetRewardUIForm = 2006,
    ToastUIForm = 3001,
    NetConnectionUIForm = 3002,
    GuideUIForm = 4001,
}
