using cfg;
using Native.Event;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace Native;

/// <summary>
/// Runs the tutorial: one guide at a time, each step shown on the overlay once its screen is up and ended by the
/// player's answer. Steps are saved as they advance; a guide left mid-step picks up at that step's resume point.
/// </summary>
public sealed class GameGuideManager : GameManagerBase<GameGuideManager, GameGuideManagerData>
{
    public const float TickTime = 0.1f;

    float _tickTime;
    GameGuideManagerData.GuideHanlder? _currentGuide;
    EventHandler<EventArgsBase>? _onUiChanged;

    /// <summary>The guide being run, or null when none runs.</summary>
    public GameGuideManagerData.GuideHanlder? CurrentGuide { get => _currentGuide; internal set => _currentGuide = value; }

    public override void InitManager()
    {
        base.InitManager();
        if (Data.SData == null) Data.ResetStaticData();
        Data.SData!.GuideFaileJumpRecover();
        Data.ResetRuntimeData();
        _onUiChanged ??= (_, _) => FreshGuide();
        LaunchComponent.Event.Subscribe(OnOpenUISuccess.EventId, _onUiChanged);
        LaunchComponent.Event.Subscribe(OnCloseUISuccess.EventId, _onUiChanged);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        _tickTime += elapseSeconds;
        if (_tickTime >= TickTime)
        {
            _tickTime = 0;
            FreshGuide();
        }
        else if (Input.GetPointerButton(0)) FreshGuide();
    }

    public void FreshGuide()
    {
        var g = _currentGuide;
        if (g != null)
        {
            if (g.State == GameGuideManagerData.GuideHanlder.HandlerState.WaitEnter && g.CheckEnterCondition()) { g.ShowGuide(); return; }
            if (g.WithdrawIfGone()) return;
            if (g.State == GameGuideManagerData.GuideHanlder.HandlerState.WaitEnd && g.CheckEndCondition() && g.GoNextStep())
            {
                _currentGuide = null;
                ReferencePool.Release(g, true);
            }
            return;
        }

        foreach (var id in Data.GetCurrentCheckGuideID())
        {
            var h = GameGuideManagerData.GuideHanlder.Create(id);
            if (h.CheckEnterCondition())
            {
                h.ShowGuide();
                _currentGuide = h;
                return;
            }
            // A guide that could not start this time goes back to the pool rather than piling up ten times a second.
            ReferencePool.Release(h, true);
        }
    }
}
