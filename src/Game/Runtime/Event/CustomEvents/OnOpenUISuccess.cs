/*
 * Hands the form, possibly null, to handlers in a pooled instance that they must not keep after
 * they return.
 */
namespace Native.Event;

/// <summary>A form has opened.</summary>
public sealed class OnOpenUISuccess : GameEventArgs<OnOpenUISuccess>
{
    public Native.UI.IUIForm? UIForm { get; private set; }

    public static OnOpenUISuccess Create(Native.UI.IUIForm? uiForm)
    {
        var e = Acquire();
        e.UIForm = uiForm;
        return e;
    }
}
