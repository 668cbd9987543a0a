/*
 * Runs one board tile from spawn to dissolve. OnSpawn takes the board position from the spawn
 * data, asks the parent form which profession lies there, and sets the icon, boom marks and
 * background from the answer. A drag on the icon is reduced to one of four directions on release
 * and passed to the form with the tile's position; the tile itself moves nothing.
 * PlayDissolveAnimation shrinks the tile, starts its boom effect if it has one, and reports to a
 * shared wait handler. OnUnsapwn must undo the drag handlers that OnSpawn adds.
 */
using System.Globalization;
using System.Numerics;
using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.Tween;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// A tile of the battle board: shows its profession and boom, turns a drag on its icon into a swap request, and
/// plays its own dissolve.
/// </summary>
public partial class GameUIItem : UIItemLogic
{
    public const string IconPath = "Assets/AssetBundleRes/Main/Sprites/ProfessionalIcon/{0}.png";
    public const float DissolveScale = 0.6f;
    public const float DissolveSeconds = 0.2f;
    public const int EffectMilliseconds = 1000;
    // Within 45 degrees of an axis; the margin keeps an exactly diagonal drag from slipping between two axes.
    static readonly float AxisCos = MathF.Cos(MathF.PI / 4) - 1e-6f;
    const float LaserReach = 400;

    Vector2 _pos;
    ProfessionalType _type;
    Vector2 _startPos;
    public GameUIForm? Parent;
    public GameBoomType BoomType;

    Action<PointerEventData>? _onBeginDrag;
    Action<PointerEventData>? _onDrag;
    Action<PointerEventData>? _onEndDrag;

    public Vector2 Pos => _pos;
    public ProfessionalType Type => _type;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        // Each delegate is created once and kept, so a respawned tile adds the same instances that
        // OnUnsapwn removes.
        _onBeginDrag ??= OnBeginDrag;
        _onDrag ??= OnDrag;
        _onEndDrag ??= OnEndDrag;
        var trigger = UIEventTrigger.Get(_img_Icon!.GameObject);
        trigger.onBeginDrag += _onBeginDrag;
        trigger.onDrag += _onDrag;
        trigger.onEndDrag += _onEndDrag;

        Parent = logic as GameUIForm;
        // The position has to be in place before GetIconId looks up the profession by it. Only X
        // and Y of the spawn vector are used.
        if (userData is Vector3 data) _pos = new Vector2(data.X, data.Y);
        if (Parent != null && Parent.GetIconId(_pos, out var type))
        {
            _type = type;
            UISpriteHelper.LoadIcon(_img_Icon, string.Format(CultureInfo.InvariantCulture, IconPath, (int)type), false);
        }
        else
        {
            _type = ProfessionalType.None;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "位置:{0} 未生成对应的type类型", _pos));
        }
        ShowBoom();
        if (ColorIndex(_type) is int index) SetColor(index);
        else Log.Error("[GameUIItem.OnSpawn] " + _type);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        var trigger = UIEventTrigger.Get(_img_Icon!.GameObject);
        trigger.onBeginDrag -= _onBeginDrag;
        trigger.onDrag -= _onDrag;
        trigger.onEndDrag -= _onEndDrag;
        // Stops a dissolve that is still scaling, so it does not go on changing a tile that has
        // been given back.
        Transform.KillTweens();
    }

    internal void ShowBoom()
    {
        _imgArray_boom!.GameObject.SetActive(BoomType == GameBoomType.Boom);
        if (BoomType != GameBoomType.None)
        {
            // The enum value less one is the index, so the sprite and colour lists must keep the
            // order of GameBoomType.
            _imgArray_boom.SetSpriteIndex((int)BoomType - 1, true);
            _imgArray_boom.SetColorIndex((int)BoomType - 1, true);
        }
        _rect_boom_effect!.GameObject.SetActive(BoomType != GameBoomType.None);
        bool line = BoomType is GameBoomType.HorizontalBoom or GameBoomType.VerticalBoom;
        // Child 0 of the animation is the horizontal sweep and child 1 the vertical one, so their
        // order in the layout matters.
        _rect_boom_animation!.GameObject.SetActive(line);
        _rect_boom_animation.Transform.GetChild(0).GameObject.SetActive(BoomType == GameBoomType.HorizontalBoom);
        _rect_boom_animation.Transform.GetChild(1).GameObject.SetActive(BoomType == GameBoomType.VerticalBoom);
    }

    static int? ColorIndex(ProfessionalType type) => type switch
    {
        ProfessionalType.Archer => 0,
        ProfessionalType.Berserker => 1,
        ProfessionalType.Caster => 2,
        ProfessionalType.Saber => 3,
        _ => null,
    };

    // The background's look per index is a sprite and a colour of the same list: the professions' tiles, then the disabled one.
    void SetColor(int index)
    {
        _imgArray_color!.SetSpriteIndex(index, false);
        _imgArray_color.SetColorIndex(index, false);
    }

    /// <summary>
    /// Index 4 is the disabled look. An enabled Caster gets 2 and a disabled one 4; a type without
    /// a colour of its own gets 4 either way.
    /// </summary>
    public void SetGameUIItemEnable(bool enable) => SetColor(enable ? ColorIndex(_type) ?? 4 : 4);

    /// <summary>
    /// Changes only the board coordinate sent with later swap requests; the transform and the
    /// profession stay as they are.
    /// </summary>
    public void RefreshPos(Vector2 newPos) => _pos = newPos;

    public void OnBeginDrag(PointerEventData e) => _startPos = e.Position;

    /// <summary>
    /// Movement in between is ignored, since the direction comes from the start and end points
    /// alone.
    /// </summary>
    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e)
    {
        var op = DragDirection(e.Position - _startPos);
        if (op != GameUIItemDissolveOp.None) Parent?.GameUIItemOp(_pos, op);
    }

    /// <summary>The first axis within 45 degrees of the drag, in the order right, left, up, down; None for no drag.</summary>
    public static GameUIItemDissolveOp DragDirection(Vector2 drag)
    {
        // A zero vector cannot be normalized (it gives NaN), so a drag of almost no length ends
        // here.
        if (drag.Length() <= 0.00001f) return GameUIItemDissolveOp.None;
        var d = Vector2.Normalize(drag);
        // A drag of (30, 40) normalizes to (0.6, 0.8): X falls short of about 0.707 and Y passes,
        // giving Top. An exact diagonal such as (30, 30) passes on both axes, and the earlier test
        // makes it Right.
        if (d.X >= AxisCos) return GameUIItemDissolveOp.Right;
        if (-d.X >= AxisCos) return GameUIItemDissolveOp.Left;
        if (d.Y >= AxisCos) return GameUIItemDissolveOp.Top;
        if (-d.Y >= AxisCos) return GameUIItemDissolveOp.Down;
        return GameUIItemDissolveOp.None;
    }

    /// <summary>Shrinks the tile (with its boom's effect and sound) and counts it done on the handler 10 ms after.</summary>
    public void PlayDissolveAnimation(WaitAllDoneHandler waitHandler)
    {
        if (BoomType != GameBoomType.None) PlayBoomEffect();
        // The handler is counted from the tween's completion, so whoever waits on it gets this
        // tile's count only after the 0.2 second shrink and the short delay.
        Transform.ScaleTo(DissolveScale, DissolveSeconds)
            .OnComplete(() => LaunchComponent.Scheduler.Scheduler_Time(waitHandler.Add, 10, 0, 1));
    }

    void PlayBoomEffect()
    {
        string path = BoomType == GameBoomType.Boom ? GamePool.BoomEffect : GamePool.Laser;
        var effects = BoardServices.Effects;
        var effect = effects.Spawn(path);
        if (effect == null) return;
        Parent?.TrackEffect(path, effect, EffectMilliseconds);
        var t = effect.Transform;
        // The effect hangs beside the tile under the same parent, so the tile's shrinking does not
        // scale it too.
        t.SetParent(Transform.Parent, false);
        t.Position = Transform.Position;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        effects.PlayParitical(effect);
        var local = Transform.LocalPosition;
        switch (BoomType)
        {
            case GameBoomType.VerticalBoom:
            case GameBoomType.HorizontalBoom:
                // With the effect at the parent's origin, the tile's local coordinates can serve
                // as line ends. A vertical boom at local (120, -60) runs from (120, 400) to (120,
                // -400).
                t.LocalPosition = Vector3.Zero;
                var line = effect.GetComponentInChildren<UILine>();
                if (BoomType == GameBoomType.VerticalBoom) line?.SetPositions(new Vector3(local.X, LaserReach, 0), new Vector3(local.X, -LaserReach, 0));
                else line?.SetPositions(new Vector3(LaserReach, local.Y, 0), new Vector3(-LaserReach, local.Y, 0));
                effects.SetLaserTime(effect, 0.1f, 0.4f, 0.15f);
                LaunchComponent.Audio.PlayAudio(AudioId.LineTile, false);
                break;
            case GameBoomType.Boom:
                // Replaces the unit scale set above; the explosion keeps the tile's position,
                // unlike the lasers.
                t.LocalScale = new Vector3(150);
                LaunchComponent.Audio.PlayAudio(AudioId.ExplosionTile, false);
                break;
        }
    }
}
