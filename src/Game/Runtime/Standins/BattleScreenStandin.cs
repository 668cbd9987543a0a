// Stand-in of the battle screen's side of the battle: coins fly on the open battle screen as the board's do, the home
// base's HP is kept until the screen shows it. Goes when the battle screen implements IBattleScreen itself.
using System.Numerics;
using Native.UI;
using TileLegion.Engine.Graphics;

namespace Native;

public sealed class BattleScreenStandin : IBattleScreen
{
    public double HomeHp { get; private set; }
    public double HomeMaxHp { get; private set; }

    static GameUIForm? OpenForm
        => LaunchComponent.UI?.GetUIForm((int)UIFormId.GameUIForm) is { UIState: UIState.Open, UIFormLogic: GameUIForm form } ? form : null;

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

    public void SetHomeHpValue(double current, double max)
    {
        HomeHp = current;
        HomeMaxHp = max;
    }
}
