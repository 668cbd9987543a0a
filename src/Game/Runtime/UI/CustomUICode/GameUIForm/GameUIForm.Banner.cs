using System.Numerics;

namespace Native.UI;

public partial class GameUIForm
{
    float _bannerRoom;

    // The screen's root stretches over the whole canvas; raising its bottom edge lifts the board and the build queue
    // clear of the banner. The banner can come and go during a battle (the developer console toggles it).
    void KeepClearOfBanner()
    {
        float room = BattleLayout.BannerInset;
        if (room == _bannerRoom || RectTransform == null) return;
        var rect = RectTransform;
        rect.SizeDelta += new Vector2(0, _bannerRoom - room);
        rect.AnchoredPosition += new Vector2(0, (room - _bannerRoom) * (1 - rect.Pivot.Y));
        _bannerRoom = room;
    }
}
