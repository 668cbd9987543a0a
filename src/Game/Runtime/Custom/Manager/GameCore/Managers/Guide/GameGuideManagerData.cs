using cfg;
using Native;
using Native.Event;
using TileLegion.Engine.Core;

/// <summary>
/// The tutorial's data: the saved part (step reached and completion of every guide) and the list of guides this run
/// may start. Both parts keep themselves up to date from <see cref="OnGuideStepChangedEvent"/>.
/// </summary>
public sealed partial class GameGuideManagerData : IGameManagerData
{
    public StaticData? SData;
    [NotToJson] public RuntimeData? RData;

    public void ResetStaticData()
    {
        if (SData != null) ReferencePool.Release(SData, true);
        SData = StaticData.Create();
    }

    public void ResetRuntimeData()
    {
        if (RData != null) ReferencePool.Release(RData, true);
        RData = RuntimeData.Create();
    }

    public bool GetGuideStep(GuideId id, out int step)
    {
        step = 0;
        return SData != null && SData.TryGetStep(id, out step);
    }

    public bool CheckGuideComplete(GuideId id) => SData != null && SData.IsComplete(id);

    public List<GuideId> GetCurrentCheckGuideID() => RData?.Guides ?? [];

    public void GetCurrentCheckGuideID(out List<GuideId> ids) => ids = GetCurrentCheckGuideID();

    /// <summary>What is saved of the tutorial; its fields, in this order, are the saved document.</summary>
    public sealed class StaticData : IReference
    {
        Dictionary<GuideId, int> _guideStep = new();
        Dictionary<GuideId, bool> _guideComplete = new();
        [NotToJson] EventHandler<EventArgsBase>? _onStep;

        public static StaticData Create()
        {
            var data = ReferencePool.Acquire<StaticData>();
            data._guideStep = new();
            data._guideComplete = new();
            data._onStep ??= data.OnGuideStepChanged;
            // Documents are also read where no game runs (tools, tests of the format): nothing to listen to there.
            if (LaunchComponent.Event == null) return data;
            // A record can be created twice over (loading makes one through here too): one subscription each.
            if (LaunchComponent.Event.CheckHasEvent(OnGuideStepChangedEvent.EventId, data._onStep)) LaunchComponent.Event.UnSubscribe(OnGuideStepChangedEvent.EventId, data._onStep);
            LaunchComponent.Event.Subscribe(OnGuideStepChangedEvent.EventId, data._onStep);
            return data;
        }

        [NotToJson] internal Dictionary<GuideId, int> Steps => _guideStep;
        [NotToJson] internal Dictionary<GuideId, bool> Complete => _guideComplete;

        internal bool TryGetStep(GuideId id, out int step) => _guideStep.TryGetValue(id, out step);
        internal bool IsComplete(GuideId id) => _guideComplete.TryGetValue(id, out var done) && done;

        /// <summary>A guide left in the middle of a step starts again from that step's resume point.</summary>
        public void GuideFaileJumpRecover()
        {
            foreach (var id in _guideStep.Keys.ToList())
            {
                var row = Exl.TB.TbGuideConfig.Get(id);
                int step = _guideStep[id];
                if (step >= 0 && step < row.GuideStep.Count && step < row.GuideFaileJump.Count) _guideStep[id] = row.GuideFaileJump[step];
            }
        }

        void OnGuideStepChanged(object? sender, EventArgsBase e)
        {
            var args = (OnGuideStepChangedEvent)e;
            _guideStep[args.Id] = args.Step;
            _guideComplete[args.Id] = args.Complete;
        }

        public void Clear() { }
    }

    /// <summary>The guides this run may start, in table order.</summary>
    public sealed class RuntimeData : IReference
    {
        List<GuideId> _currentCheckGuideIds = new();
        EventHandler<EventArgsBase>? _onStep;

        internal List<GuideId> Guides => _currentCheckGuideIds;

        public static RuntimeData Create()
        {
            var data = ReferencePool.Acquire<RuntimeData>();
            data._currentCheckGuideIds = ListPool<GuideId>.Get();
            var saved = GameGuideManager.Instance.Data;
            foreach (var row in Exl.TB.TbGuideConfig.DataList)
                if (!saved.CheckGuideComplete(row.GuideId) && row.PreviewGuideId.All(saved.CheckGuideComplete))
                    data._currentCheckGuideIds.Add(row.GuideId);
            data._onStep ??= data.OnGuideStepChanged;
            if (LaunchComponent.Event.CheckHasEvent(OnGuideStepChangedEvent.EventId, data._onStep)) LaunchComponent.Event.UnSubscribe(OnGuideStepChangedEvent.EventId, data._onStep);
            LaunchComponent.Event.Subscribe(OnGuideStepChangedEvent.EventId, data._onStep);
            return data;
        }

        void OnGuideStepChanged(object? sender, EventArgsBase e)
        {
            var args = (OnGuideStepChangedEvent)e;
            if (args.Complete) _currentCheckGuideIds.Remove(args.Id);
        }

        public void Clear()
        {
            if (_onStep != null && LaunchComponent.Event.CheckHasEvent(OnGuideStepChangedEvent.EventId, _onStep)) LaunchComponent.Event.UnSubscribe(OnGuideStepChangedEvent.EventId, _onStep);
            ListPool<GuideId>.Release(_currentCheckGuideIds);
            _currentCheckGuideIds = new();
        }
    }
}
