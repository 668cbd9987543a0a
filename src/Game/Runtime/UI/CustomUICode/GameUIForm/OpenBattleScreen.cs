using System.Numerics;
using TileLegion.Engine.Graphics;

namespace Native.UI;

/// <summary>
/// The battle's calls to the battle screen: they reach the screen only while it is open, as the coin layer and the
/// home base's bar live there.
/// </summary>
public sealed class OpenBattleScreen : IBattleScreen
{
    static GameUIForm? OpenForm
        => LaunchComponent.UI?.GetUIForm<GameUIForm>(UIFormId.GameUIForm) is { UIForm.UIState: UIState.Open } form ? form : null;

    public bool IsOpen => OpenForm != null;

    public Vector3 BattleToScreenPoint(Vector3 battlePosition)
    {
        var form = OpenForm;
        if (form == null || Camera.Main is not { } main) return Vector3.Zero;
        var screen = main.WorldToScreenPoint(battlePosition);
        var ui = LaunchComponent.UI.UICamera ?? main;
        var (origin, direction) = ui.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float z = form.Transform.Position.Z;
        float t = MathF.Abs(direction.Z) < 1e-6f ? 0f : (z - origin.Z) / direction.Z;
        return origin + t * direction;
    }

    public void CreateCoinFlyPartical(Vector3 pos, int count) => OpenForm?.CreateCoinFlyPartical(pos, count);

    public void SetHomeHpValue(double current, double max) => OpenForm?.SetHomeHpValue(current, max);
}
