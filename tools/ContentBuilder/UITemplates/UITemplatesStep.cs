namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>Writes the templates of the standard pop-ups, the toast, the UI sandbox and the board's explosion under Prefabs.</summary>
public sealed class UITemplatesStep : IContentStep
{
    public string Name => "uitemplates";
    // Before "bind", which generates the binding code from these templates.
    public int Order => 40;

    public const string Ink = "#5A3A22FF";
    public const string Light = "#FFF6E4FF";
    public const string Dim = "#0B0E18B4";

    public void Run(ContentContext context) => Write(context.MainRoot, All());

    /// <summary>Writes each template under the content root, leaving files that already hold the same text untouched.</summary>
    public static void Write(string mainRoot, IEnumerable<(string Path, string Text)> templates)
    {
        foreach (var (path, text) in templates) Art.ContentOut.WriteIfChanged(Path.Combine(mainRoot, path), text);
    }

    public static IEnumerable<(string Path, string Text)> All()
    {
        yield return ("Prefabs/UIForms/Popup/MsgUIForm.prefab", DialogTemplates.Msg());
        yield return ("Prefabs/UIForms/Popup/ConfirmeUIForm.prefab", DialogTemplates.Confirme());
        yield return ("Prefabs/UIForms/Popup/UserInputUIForm.prefab", DialogTemplates.UserInput());
        yield return ("Prefabs/UIItems/UserInputUIItem.prefab", DialogTemplates.UserInputItem());
        yield return ("Prefabs/UIForms/Popup/GetRewardUIForm.prefab", DialogTemplates.GetReward());
        yield return ("Prefabs/UIItems/GetRewardUIItem.prefab", DialogTemplates.GetRewardItem());
        yield return ("Prefabs/UIForms/Tip/ToastUIForm.prefab", DialogTemplates.Toast());
        yield return ("Prefabs/UIForms/Tip/NetConnectionUIForm.prefab", DialogTemplates.NetConnection());
        yield return ("Prefabs/UIItems/RedPointUIItem.prefab", DialogTemplates.RedPointItem());
        yield return ("Prefabs/UIForms/Normal/UISandboxUIForm.prefab", SandboxTemplates.Form());
        yield return ("Prefabs/UIItems/SandboxRowUIItem.prefab", SandboxTemplates.Row());
        yield return ("Prefabs/UIItems/SandboxCardUIItem.prefab", SandboxTemplates.Card());
        yield return ("Prefabs/Effects/ExplosionFireballFire.prefab", EffectTemplates.Explosion());
        yield return ("Prefabs/UIForms/Normal/RedDotSandboxUIForm.prefab", SandboxTemplates.RedDot());
    }

    /// <summary>A popup frame with a title ribbon over a dimmed, input-blocking background.</summary>
    public static (TemplateRoot Root, TemplateNode Panel, TemplateNode Title) Popup(string logicType, float width, float height, string titleText = "")
    {
        var root = new TemplateRoot(logicType);
        root.Node.Child("Dim").Fill().Tint(Dim);
        var panel = root.Node.Child("Panel").At(0.5f, 0.5f, 0, 0, width, height).Image("popup_frame");
        var ribbon = panel.Child("Ribbon").At(0.5f, 1, 0, -10, Math.Min(width - 80, 680), 120).Image("popup_title", raycast: false);
        var title = ribbon.Child("Title").Fill().Rect(0, 0, 1, 1, 0, 8, -160, 0).Label(titleText, 50, Light);
        return (root, panel, title);
    }

    public static (TemplateNode Button, TemplateNode Label) Button(TemplateNode parent, string name, string sprite, float x, float y, float w, float h, string text)
    {
        var button = parent.Child(name).At(0.5f, 0, x, y, w, h).Image(sprite).Button();
        var label = button.Child("Label").Rect(0, 0, 1, 1, 0, 6, -24, 0).Label(text, 46, Light);
        return (button, label);
    }

    public static TemplateNode CloseButton(TemplateNode panel) =>
        panel.Child("Close").At(1, 1, -18, -18, 104, 104).Image("btn_close", sliced: false).Button();
}
