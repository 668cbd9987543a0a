using static TileLegion.ContentBuilder.UITemplates.UITemplatesStep;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>
/// The developer console: a dialog over the dimmed screen below it, a row of command families as tabs and the chosen
/// family's commands as a grid of buttons. Its captions are set by the code (fixed developer texts, not language keys).
/// </summary>
public static class ConsoleTemplates
{
    const string Ns = "Native.UI.";

    public const float Width = 1000, Height = 1560;
    public const float TabWidth = 176, TabHeight = 110, TabSpace = 8;
    public const float CommandWidth = 440, CommandHeight = 124, CommandSpace = 20;

    public static string Console()
    {
        var (root, panel, title) = Popup(Ns + "GMUIForm", Width, Height);
        float tabsWidth = 5 * TabWidth + 4 * TabSpace;
        var tabs = DialogTemplates.ListView(panel.Child("Families").At(0.5f, 1, 0, -140, tabsWidth, TabHeight + 10, 0.5f, 1),
            "Horizontal", 5, 5, 0, 0, TabSpace, 0);
        // A well behind the commands sets them apart from the tabs; two columns fill it.
        var well = panel.Child("Commands").Rect(0, 0, 1, 1, 0, -100, -80, -330).Image("panel_inner", raycast: false);
        float gridWidth = 2 * CommandWidth + CommandSpace;
        var grid = DialogTemplates.ListView(well.Child("Grid").Rect(0.5f, 0, 0.5f, 1, 0, 0, gridWidth, -40),
            "Bag", 10, 20, 0, 0, CommandSpace, CommandSpace);
        var close = CloseButton(panel);
        root.Bind("_listBox_title", tabs, Ns + "ListBox");
        root.Bind("_listBox_content", grid, Ns + "ListBox");
        root.Bind("_tMesh_title", title, "RichTextLabel");
        root.Bind("_btn_close", close, "Button");
        return root.ToDocument();
    }

    public static string FamilyTab()
    {
        var root = new TemplateRoot(Ns + "GMTitleUIItem", TabWidth, TabHeight);
        var button = root.Node.Child("Button").Fill().Image("tab_off").Button();
        // The family on show is the light tab with a dark caption.
        root.Node.Child("Chosen").Fill().Image("tab_on", raycast: false).Inactive();
        var label = root.Node.Child("Label").Rect(0, 0, 1, 1, 0, 2, -16, 0).Label("", 36, Light, rich: false);
        root.Bind("_txt", label, "TextLabel");
        root.Bind("_btn", button, "Button");
        return root.ToDocument();
    }

    public static string Command()
    {
        var root = new TemplateRoot(Ns + "GMBtnUIItem", CommandWidth, CommandHeight);
        var button = root.Node.Child("Button").Fill().Image("btn_blue").Button();
        var label = button.Child("Label").Rect(0, 0, 1, 1, 0, 6, -30, 0).Label("", 40, Light, rich: false);
        root.Bind("_txt", label, "TextLabel");
        root.Bind("_btn", button, "Button");
        return root.ToDocument();
    }
}
