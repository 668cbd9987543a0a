using System.Numerics;
using cfg.waveConfig;

namespace Native.UI;

/// <summary>A wave card of the main menu's carousel: the wave's picture, greyed while locked, shrinking away from the middle.</summary>
public partial class MainMenuLevelUIItem : UIItemLogic
{
    MainMenuUIForm? _uiForm;
    WaveConfig? _config;

    public WaveConfig? Config => _config;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _uiForm = logic as MainMenuUIForm;
        OnRefresh(userData);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _uiForm = null;
        _config = null;
    }

    public override void OnRefresh(object? userData)
    {
        base.OnRefresh(userData);
        _config = userData as WaveConfig;
        if (_config == null) return;
        int position = _config.Wave - 1;
        _imgArray_level!.SetSpriteIndex(position, true);
        _imgArray_level.SetColorIndex(GameDataManager.Instance.Data.GetMaxWave() < position ? 1 : 0, true);
    }

    public override void OnUpdate(float elpaseSeconds)
    {
        base.OnUpdate(elpaseSeconds);
        if (_uiForm == null || _config == null) return;
        float k = CardScale(_uiForm.GetDistance(_config.Wave - 1));
        Transform.LocalScale = new Vector3(k, k, k);
    }

    /// <summary>
    /// The card's scale at world distance <paramref name="distance"/> from the middle: a quarter cosine over 3 units,
    /// never below 0.35. The cosine repeats, so a card 12 units out is full size again.
    /// </summary>
    public static float CardScale(float distance) => Math.Clamp(MathF.Cos(distance / 3f * 1.5707964f), 0.35f, 1f);
}
