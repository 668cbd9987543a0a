/*
 * Lets badge values be changed by hand and watched through GameRedDotManager. OnInit fills two
 * lists, the rectangles that carry a badge and the buttons that toggle one. OnOpen and OnClose
 * walk the same lists to attach and detach both, so the lists must not change while the form is
 * open. A tap only writes a value to the manager; the form redraws nothing itself.
 */
using cfg;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// A workbench for the badges: the menu buttons and tabs show the totals of their kinds, each cell its own key;
/// tapping a cell marks it new or seen, and every total above it follows.
/// </summary>
public partial class RedDotSandboxUIForm : UIFormLogic
{
    public const string FormPath = "Assets/AssetBundleRes/Main/Prefabs/UIForms/Normal/RedDotSandboxUIForm.prefab";

    readonly List<(RectTransform Rect, RedDot Kind, int SecondId)> _badges = new();
    readonly List<(Button Button, Action Toggle)> _cells = new();

    public IReadOnlyList<(RectTransform Rect, RedDot Kind, int SecondId)> Badges => _badges;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Total(_btn_treasure!, RedDot.Treasure);
        Total(_btn_soldier!, RedDot.Soldier_Main);
        Total(_btn_gift!, RedDot.GiftPack);
        Total(_btn_tabSkill!, RedDot.Treasure_Skill);
        Total(_btn_tabBuff!, RedDot.Treasure_Buff);
        Total(_btn_tabArcher!, RedDot.Soldier_Archer);
        Total(_btn_tabBerserker!, RedDot.Soldier_Berserker);
        Total(_btn_tabCaster!, RedDot.Soldier_Caster);
        Total(_btn_tabSaber!, RedDot.Soldier_Saber);
        // Cells are named "kind:second id".
        foreach (var button in _rect_cells!.GetComponentsInChildren<Button>(true))
        {
            var parts = button.Name.Split(':');
            // "Treasure_Skill:3" gives kind Treasure_Skill and second id 3. A name without exactly
            // one colon, or with an unknown kind, is skipped; a second part that is no integer
            // throws in the parse below.
            if (parts.Length != 2 || !Enum.TryParse(parts[0], out RedDot kind)) continue;
            int second = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            _badges.Add(((RectTransform)button.Transform, kind, second));
            // The delegate is stored so that OnClose can remove the very instance OnOpen added.
            // Both captured variables are new in each pass, so each cell toggles its own key.
            _cells.Add((button, () => Toggle(kind, second)));
        }
        // Total has already listed this button's badge, so only the toggle is added, under the
        // same id of -1.
        _cells.Add((_btn_gift!, () => Toggle(RedDot.GiftPack, -1)));
    }

    void Total(Button button, RedDot kind) => _badges.Add(((RectTransform)button.Transform, kind, -1));

    static void Toggle(RedDot kind, int second)
    {
        var badges = GameRedDotManager.Instance;
        badges.SetRedDotValue(kind, badges.GetRedDotValue(kind, second) > 0 ? 0 : 1, second);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_close!.OnClick.AddListener(CloseSelfAction);
        foreach (var (button, toggle) in _cells) button.OnClick.AddListener(toggle);
        foreach (var (rect, kind, second) in _badges) GameRedDotManager.Instance.ShowRedDot(kind, rect, second);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_close!.OnClick.RemoveListener(CloseSelfAction);
        foreach (var (button, toggle) in _cells) button.OnClick.RemoveListener(toggle);
        foreach (var (rect, _, _) in _badges) GameRedDotManager.Instance.RemoveRedDot(rect);
    }
}
