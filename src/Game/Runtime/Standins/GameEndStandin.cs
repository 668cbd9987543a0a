// Stand-in of the game-end screen until it lands: it goes with its one call in the battle bridge.
using Native.Event;
using Native.UI;

namespace Native;

/// <summary>While the game has no end-screen template, a battle's end shows its result in a box whose button leaves the battle.</summary>
public static class GameEndStandin
{
    public static bool Needed => !LaunchComponent.Resource.CheckHasAsset(UIForm.PathOf(cfg.Exl.TB.TbUIFormConfig.Get((int)UIFormId.GameEndUIForm)));

    public static void Show(bool win) => UIUtil.ShowConfirme(win ? "GameEndUIForm.Title2" : "GameEndUIForm.Title", "UserInputUIForm.Done",
        _ => LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create()));
}
