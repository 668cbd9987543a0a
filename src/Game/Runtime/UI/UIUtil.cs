using cfg;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>One call for each standard pop-up: toasts, message and confirmation boxes, the network wait, text input, rewards.</summary>
public static class UIUtil
{
    /// <summary>Work to run once the network-wait overlay is open (closing it must not outrun its opening).</summary>
    public static readonly List<Action> WaitCloseNetConnection = new();

    public static Func<bool> CheckCloseNetConnection = () =>
        LaunchComponent.UI.GetUIForm(UIFormId.NetConnectionUIForm) is { } logic && logic.UIForm.UIState == UIState.Open;

    internal static void ResetState() => WaitCloseNetConnection.Clear();

    public static void ShowToast(string key, float lifeTime = 1, ToastUIForm.ToastType type = ToastUIForm.ToastType.Normal) =>
        LaunchComponent.UI.OpenUIForm(UIFormId.ToastUIForm, new object[] { key, lifeTime, type });

    /// <summary>Whether a toast can show yet: it needs the tables (its texts and its form row) and the catalogue listing its template.</summary>
    public static bool ToastsReady() =>
        ConfigManager.Instance.LoadConfigDone && Exl.IsLoaded
        && Exl.TB.TbUIFormConfig.GetOrDefault((int)UIFormId.ToastUIForm) is { } row && LaunchComponent.Resource.CheckHasAsset(UIForm.PathOf(row));

    public static void ShowNormalToast(string content, float lifeTime = 1) => ShowToast(content, lifeTime, ToastUIForm.ToastType.Normal);

    public static void ShowWarnningToast(string content, float lifeTime = 1) => ShowToast(content, lifeTime, ToastUIForm.ToastType.Warnning);

    /// <summary>
    /// Opens another screen by its id. A screen whose template this build does not ship answers with a toast in the
    /// player's language instead of an error, so no button is a dead end.
    /// </summary>
    public static void OpenScreen(UIFormId id, string captionKey)
    {
        var row = cfg.Exl.TB.TbUIFormConfig.GetOrDefault((int)id);
        if (row == null || !LaunchComponent.Resource.CheckHasAsset(UIForm.PathOf(row)))
        {
            var config = ConfigManager.Instance;
            ShowToast(config.GetKey("Toast.ScreenUnavailable", config.GetKey(captionKey)), 1.5f);
            return;
        }
        LaunchComponent.UI.OpenUIForm(id, null);
    }

    /// <summary>Whether the single form of this id is open now.</summary>
    public static bool IsOpen(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } form && form.UIForm.UIState == UIState.Open;

    public static void ShowMsg(string title, string desc) => LaunchComponent.UI.OpenUIForm(UIFormId.MsgUIForm, new object[] { title, desc });

    public static void ShowConfirme(string content, string txt, Action<UIFormLogic>? btnAction,
        ConfirmeUIForm.ButtonColor btnColor = ConfirmeUIForm.ButtonColor.gray) =>
        LaunchComponent.UI.OpenUIForm(UIFormId.ConfirmeUIForm, ConfirmeUIForm.UIFormData.Create(content, txt, btnAction, btnColor));

    public static void ShowConfirme(string content, string leftTxt, string rightTxt, Action<UIFormLogic>? leftBtnAction, Action<UIFormLogic>? rightBtnAction,
        ConfirmeUIForm.ButtonColor leftBtnColor = ConfirmeUIForm.ButtonColor.red, ConfirmeUIForm.ButtonColor rightBtnColor = ConfirmeUIForm.ButtonColor.green) =>
        LaunchComponent.UI.OpenUIForm(UIFormId.ConfirmeUIForm,
            ConfirmeUIForm.UIFormData.Create(content, leftTxt, leftBtnAction, rightTxt, rightBtnAction, leftBtnColor, rightBtnColor));

    public static void ShowNetConnectionUIForm() => LaunchComponent.UI.OpenUIForm(UIFormId.NetConnectionUIForm, null);

    public static void CloseNetConnectionUIForm() =>
        WaitCloseNetConnection.Add(() => LaunchComponent.UI.GetUIForm(UIFormId.NetConnectionUIForm)?.CloseSelf());

    public static void ShowInputField(Action<object[]> callback, string[] preText) =>
        LaunchComponent.UI.OpenUIForm(UIFormId.UserInputUIForm, UserInputUIForm.InternalData.Create(callback, preText));

    public static int ShowGetRewardUIForm(List<GetRewardUIForm.RewardSingleData>? param, bool autoAddToData)
    {
        if (autoAddToData && param != null)
        {
            var data = GameDataManager.Instance.Data;
            bool savedAfterLast = true;
            foreach (var entry in param)
            {
                switch (entry.Type)
                {
                    case PropType.Treasure:
                        savedAfterLast &= !data.AddTreasureUpgrade((Treasure)entry.PropId, (int)entry.Number);
                        break;
                    case PropType.Normal:
                        data.AddProp(entry.PropId, entry.Number);
                        savedAfterLast = true;
                        break;
                }
            }
            // Treasure levels are not saved by the crediting itself; a quit before the next save would lose them.
            if (!savedAfterLast) GameDataManager.Instance.SaveData();
        }
        return LaunchComponent.UI.OpenUIForm(UIFormId.GetRewardUIForm, param ?? new List<GetRewardUIForm.RewardSingleData>());
    }
}
