/*
 * Carries the form in a pooled instance; the inherited Clear is empty, so the reference stays
 * until Create overwrites it.
 */
namespace Native.Event;

/// <summary>A form has closed.</summary>
public sealed class OnCloseUISuccess : GameEventArgs<OnCloseUISuccess>
{
    public Native.UI.IUIForm? UIForm { get; private set; }

    public static OnCloseUISuccess Create(Native.UI.IUIForm? uiForm)
    {
        var e = Acquire();
        e.UIForm = uiForm;
        return e;
    }
}
