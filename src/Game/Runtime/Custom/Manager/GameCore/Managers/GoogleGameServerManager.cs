using cfg;
using Native.UI;

namespace Native;

/// <summary>Pays the game's bonuses: with an ad card when the player holds one, otherwise with a rewarded advert.</summary>
public sealed class GoogleGameServerManager : GameManagerBase<GoogleGameServerManager, GoogleGameServerManagerData>
{
    public enum AdType { Banner = 0, Reward = 1 }

    public override void InitManager()
    {
        base.InitManager();
        Data.SData ??= GoogleGameServerManagerData.StaticData.Create();
        SaveData();
    }

    /// <summary>
    /// Grants a bonus: spends an ad card (saved at once, with a toast) and calls back before returning, or plays a
    /// rewarded advert and calls back only when the host reports it watched. A skipped or failed advert calls nothing.
    /// </summary>
    public void ShowAD(AdType Type, Action<object?>? callBack, object? userData = null)
    {
        var data = GameDataManager.Instance.Data;
        int cards = data.GetPropCount(PropEnum.Prop_4)?.IValue ?? 0;
        if (cards > 0)
        {
            data.AddProp(PropEnum.Prop_4, -1);
            UIUtil.ShowToast("Toast.CostADCard", 1);
            callBack?.Invoke(userData);
            return;
        }
        SdkBridge.Instance.ShowRewarded(() => callBack?.Invoke(userData));
    }
}
