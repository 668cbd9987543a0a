using cfg;
using cfg.guideConfig;
using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;

public sealed partial class GameGuideManagerData
{
    /// <summary>One running guide: which step it is on and whether that step is waiting to show or waiting to end.</summary>
    public sealed class GuideHanlder : IReference
    {
        public enum HandlerState
        {
            WaitEnter = 0,
            WaitEnd = 1,
            Complete = 2,
        }

        GuideId _id;
        GuideConfig _config = null!;
        int _step;
        PointerEventData _checkEventData = new();
        RectTransform? _targetHoleRect;
        HandlerState _state;
        [NotToJson] long _enteredFrame = -1;
        [NotToJson] readonly List<RaycastResult> _hits = new();

        public GuideId GuideID => _id;
        public HandlerState State { get => _state; internal set => _state = value; }
        public int Step => _step;
        public RectTransform? Target => _targetHoleRect;

        public static GuideHanlder Create(GuideId id)
        {
            var h = ReferencePool.Acquire<GuideHanlder>();
            h._id = id;
            h._config = Exl.TB.TbGuideConfig.Get(id);
            h._checkEventData = new PointerEventData();
            h._targetHoleRect = null;
            h._state = HandlerState.WaitEnter;
            h._enteredFrame = -1;
            h._step = GameGuideManager.Instance.Data.GetGuideStep(id, out int saved) ? saved : 0;
            return h;
        }

        public bool CheckEnterCondition()
        {
            if (_state != HandlerState.WaitEnter) return false;
            var condition = At(_config.GuideEnterCondition, _step);
            bool holds = condition switch
            {
                UIElementEnableCondition c => OpenForm(c.UIForm) is { } form && form.GetGuideRect(c.UIFormGuideId, out var rect) && Keep(rect),
                UIEnableCondition c => OpenForm(c.UIForm) is { } form && KeepIfAny(form, c.UIFormGuideId),
                _ => false,
            };
            if (!holds) return false;
            _state = HandlerState.WaitEnd;
            _enteredFrame = Time.FrameCount;
            return true;
        }

        public bool CheckEndCondition()
        {
            if (_state != HandlerState.WaitEnd) return false;
            return At(_config.GuideEndCondition, _step) switch
            {
                ClickedCondition c => Clicked(c),
                LocateValueCondition c => LaunchComponent.Setting.GetInt(c.Key, -1) == c.EqulasValue,
                _ => false,
            };
        }

        /// <summary>
        /// A shown step whose screen has closed or been covered goes back to waiting for it: otherwise its catcher
        /// would keep every press from whatever screen came up instead. True when the step was withdrawn.
        /// </summary>
        public bool WithdrawIfGone()
        {
            if (_state != HandlerState.WaitEnd) return false;
            if (At(_config.GuideEnterCondition, _step) is UIFormGuideCondition c && OpenForm(c.UIForm) != null) return false;
            HideGuide();
            _state = HandlerState.WaitEnter;
            return true;
        }

        bool Clicked(ClickedCondition c)
        {
            // A press made before the hole was shown (earlier in the frame the step entered) is not an answer to it.
            if (!Input.GetPointerButtonDown(0) || Time.FrameCount == _enteredFrame) return false;
            if (OpenForm(c.UIForm) is not { } form || !form.GetGuideRect(c.UIFormGuideId, out var rect) || rect == null) return false;
            var pos = Input.PointerPosition;
            _checkEventData.Position = pos;
            _checkEventData.PressPosition = pos;
            _hits.Clear();
            _hits.AddRange(UiSystem.RaycastAll(pos));
            bool onTarget = false;
            foreach (var hit in _hits) if (hit.GameObject == rect.GameObject) { onTarget = true; break; }
            _hits.Clear();
            if (!onTarget) return false;
            _targetHoleRect = rect;
            // The overlay's catcher takes the real press, so the element hears of it once, from here.
            var click = new PointerEventData { Position = pos, PressPosition = pos, PointerPress = rect.GameObject, RawPointerPress = rect.GameObject };
            ExecuteEvents.Execute(rect.GameObject, click, ExecuteEvents.Click);
            // The overlay goes with this step, possibly before the event system reads this frame's press: the
            // element must not also be pressed by it and clicked a second time when the finger lifts.
            EventSystem.Current?.ClaimPress();
            return true;
        }

        // The screen alone is enough; its element, when it has one, becomes the target.
        bool KeepIfAny(UIFormLogic form, int guideId)
        {
            if (form.GetGuideRect(guideId, out var rect)) Keep(rect);
            return true;
        }

        bool Keep(RectTransform? rect)
        {
            if (rect != null) _targetHoleRect = rect;
            return rect != null;
        }

        static UIFormLogic? OpenForm(int formId)
        {
            var form = LaunchComponent.UI.GetUIForm((UIFormId)formId);
            return form != null && form.UIForm.UIState == UIState.Open && !form.Cover && form.GameObject.ActiveInHierarchy ? form : null;
        }

        static T? At<T>(IReadOnlyList<T> list, int step) where T : class => step >= 0 && step < list.Count ? list[step] : null;

        public void ShowGuide()
        {
            if (LaunchComponent.UI.GetUIForm<GuideUIForm>(UIFormId.GuideUIForm) is not { } overlay) return;
            int d = Math.Clamp(_step, 0, Math.Max(0, _config.Dialog.Count - 1));
            int h = Math.Clamp(_step, 0, Math.Max(0, _config.DialogHeight.Count - 1));
            var action = _step >= 0 && _step < _config.GuideAction.Count ? _config.GuideAction[_step] : GuideAction.None;
            overlay.ShowGuide(_targetHoleRect, action, true,
                _config.Dialog.Count > 0 ? _config.Dialog[d] : "", _config.DialogHeight.Count > 0 ? _config.DialogHeight[h] : 0);
        }

        public void HideGuide() => LaunchComponent.UI.GetUIForm<GuideUIForm>(UIFormId.GuideUIForm)?.HideGuide();

        /// <summary>Moves past the shown step, records it and saves; true when that was the last step.</summary>
        public bool GoNextStep()
        {
            _step += 1;
            bool complete = _step >= _config.GuideStep.Count;
            _state = complete ? HandlerState.Complete : HandlerState.WaitEnter;
            HideGuide();
            LaunchComponent.Event.FireNow(OnGuideStepChangedEvent.EventId, OnGuideStepChangedEvent.Create(_id, _step, complete));
            GameGuideManager.Instance.SaveData();
            return complete;
        }

        public void Clear()
        {
            _targetHoleRect = null;
            _hits.Clear();
        }
    }
}
