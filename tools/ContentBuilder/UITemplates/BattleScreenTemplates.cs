using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>The two screens that interrupt or end a battle: the pause dialog and the result screen.</summary>
public static class BattleScreenTemplates
{
    const string Ns = "Native.UI.";
    const string CommonAtlas = "Assets/AssetBundleRes/Main/Sprites/CommonIcon/CommonIcon.spriteatlas";

    static TemplateNode IconButton(TemplateNode parent, string name, string sprite, float y, string icon, string caption)
    {
        var (button, label) = Button(parent, name, sprite, 0, y, 560, 140, caption);
        // Replaces the label area that Button set up, to leave the left end free for the icon
        // added next.
        label.Rect(0, 0, 1, 1, 50, 6, -150, 0);
        button.Child("Icon").At(0, 0.5f, 80, 4, 84, 84).Icon(CommonAtlas, icon);
        return button;
    }

    public static string Pause()
    {
        var (root, panel, _) = Popup(Ns + "PauseUIForm", 820, 900, "PauseUIForm.Title");
        var close = CloseButton(panel);
        // The chain goes on to the child label, so the variable holds the text node that is bound
        // below, not the box around it. The text starts empty.
        var wave = panel.Child("Wave").At(0.5f, 1, 0, -170, 600, 110, 0.5f, 1).Image("panel_inner", raycast: false)
            .Child("Label").Fill(10).Label("", 56, Ink);
        // The three buttons sit 170 apart (430, 260, 90) and are 140 high, which leaves gaps of
        // 30.
        var resume = IconButton(panel, "Resume", "btn_green", 430, "play", "PauseUIForm.Resume");
        var setting = IconButton(panel, "Setting", "btn_blue", 260, "settings", "PauseUIForm.Setting");
        var giveUp = IconButton(panel, "GiveUp", "btn_red", 90, "result_lose", "PauseUIForm.GiveUp");
        root.Bind("_btn_close", close, "Button");
        root.Bind("_tMesh_wave", wave, "RichTextLabel");
        root.Bind("_btn_setting", setting, "Button");
        // Binding names differ from node names: Resume is bound as _btn_back and GiveUp as
        // _btn_level.
        root.Bind("_btn_back", resume, "Button");
        root.Bind("_btn_level", giveUp, "Button");
        return root.ToDocument();
    }

    public static string GameEnd()
    {
        var root = new TemplateRoot(Ns + "GameEndUIForm");
        root.Node.Child("Dim").Fill().Tint(Dim);
        var panel = root.Node.Child("Panel").At(0.5f, 0.5f, 0, -60, 900, 1040).Image("popup_frame");
        // The result picture stands over the panel's top edge, the title ribbon across its foot.
        var picture = root.Node.Child("Result").At(0.5f, 0.5f, 0, 600, 420, 420);
        // Order matters to anything that picks by index: the losing picture is 0, the winning one
        // 1.
        MenuTemplates.ImageArray(picture, CommonAtlas, ["result_lose", "result_win"], ["#FFFFFFFF"]);
        var titleRect = root.Node.Child("TitleRect").At(0.5f, 0.5f, 0, 410, 720, 130);
        titleRect.Image("popup_title", raycast: false);
        var title = titleRect.Child("Title").Rect(0, 0, 1, 1, 0, 8, -160, 0).Label("", 60, Light);

        panel.Child("Caption").At(0.5f, 1, 0, -130, 700, 60, 0.5f, 1).Label("GameEndUIForm.Rewards", 40, Ink);
        // Cells plus the gaps between them, one fewer than the columns: three columns would need
        // two gaps. The well adds 60, which matches the list's inset of 20 and padding of 10 on
        // both sides.
        float listWidth = DialogTemplates.RewardColumns * DialogTemplates.RewardCell + (DialogTemplates.RewardColumns - 1) * DialogTemplates.RewardSpace;
        var well = panel.Child("Well").At(0.5f, 1, 0, -200, listWidth + 60, 480, 0.5f, 1).Image("panel_inner", raycast: false);
        var list = DialogTemplates.ListView(well.Child("List").Fill(20), "Bag", 10, 10, 0, 0, DialogTemplates.RewardSpace, DialogTemplates.RewardSpace);

        var (bonus, bonusLabel) = Button(panel, "Bonus", "btn_purple", 0, 250, 600, 140, "GameEndUIForm.Bonus");
        bonusLabel.Rect(0, 0, 1, 1, 50, 6, -150, 0);
        bonus.Child("Icon").At(0, 0.5f, 80, 4, 84, 84).Icon(CommonAtlas, "ad");
        var (back, _) = Button(panel, "Back", "btn_green", 0, 80, 600, 140, "GameEndUIForm.Back");

        root.Bind("_tMesh_gameEnd", title, "RichTextLabel");
        root.Bind("_imgArray_title", picture, Ns + "ImageArray");
        root.Bind("_listBox", list, Ns + "ListBox");
        root.Bind("_rect_title", titleRect, "RectTransform");
        root.Bind("_btn_rewrad", bonus, "Button");
        root.Bind("_btn_back", back, "Button");
        return root.ToDocument();
    }
}
