using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>Fades a subtree and switches its interaction as a whole.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float _alpha = 1f;
    /// <summary>False makes every selectable below it ignore the pointer.</summary>
    public bool Interactable = true;
    /// <summary>False lets ray casts pass through the subtree.</summary>
    public bool BlocksRaycasts = true;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether every enabled group from this object up allows interaction.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components.Each())
                if (c is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        return true;
    }
}
