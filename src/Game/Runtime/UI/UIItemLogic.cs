using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>Base of the logic on the root of every list-item template; items override the hooks and call the base first.</summary>
public abstract class UIItemLogic : Behaviour
{
    public UIFormLogic? UIFormLogic;
    public RectTransform? RectTransform;
    Action? _clickAudio;

    public virtual void OnInitBind()
    {
        RectTransform = GetComponent<RectTransform>();
        BindComponents(GameObject);
    }

    /// <summary>Fills the widget fields from the template's bind list; the content builder writes the override of each item.</summary>
    protected virtual void BindComponents(GameObject go) { }

    public virtual void OnSpawn(UIFormLogic? logic, object? userData)
    {
        UIFormLogic = logic;
        _clickAudio ??= PlayClickedAudio;
        TemplateWiring.Attach(this, _clickAudio);
    }

    public virtual void OnUnsapwn() => TemplateWiring.Detach(this, _clickAudio);

    public virtual void OnUpdate(float elpaseSeconds) { }
    public virtual void OnFixedUpdate(float elpaseSeconds) { }
    public virtual void OnLateUpdate(float elpaseSeconds) { }
    public virtual void OnRefresh(object? userData) { }

    public void PlayClickedAudio() => TemplateWiring.PlayClick();

    public void SetGuideID(int id, RectTransform rect) => UIFormLogic?.SetGuideId(id, rect);
}
