using System.Numerics;

namespace Native;

public sealed partial class PlayerInputSystem
{
    public enum FingerState
    {
        Create = 0,
        Click = 1,
        Dragging = 2,
        Disepose = 3,
    }

    /// <summary>
    /// One finger from press to release. Any movement at all turns the press into a drag; a press released without
    /// one is a click. Pooled: a subscriber must not keep it past the event.
    /// </summary>
    public sealed class FingerData : IReference
    {
        /// <summary>Squared distance below which the finger has not moved: 0.00001 squared in single precision.</summary>
        const float StillSquared = 9.9999994e-11f;

        public int FingerId;
        public Vector2 StartScreenPos;
        public Vector2 LastScreenPos;
        public Vector2 CurrentScreenPos;
        public Vector3 WorldPos;
        public float LifeTime;
        public FingerState State;
        public Vector2 TotalMoveVector;
        public Vector2 FrameMoveVecotr;
        IFingerEventHangler<FingerData>? _handler;

        public static FingerData Create(int id, Vector2 StartScreenPos, IFingerEventHangler<FingerData> handler)
        {
            var data = ReferencePool.Acquire<FingerData>();
            data._handler = handler;
            data.FingerId = id;
            data.StartScreenPos = data.CurrentScreenPos = data.LastScreenPos = StartScreenPos;
            data.LifeTime = 0f;
            data.State = FingerState.Create;
            data.WorldPos = ScreenPosConvert2WorldPos(StartScreenPos);
            return data;
        }

        public void UpdateFingerData(float elapseSeconds, Vector2 currentScreenPos)
        {
            LastScreenPos = CurrentScreenPos;
            CurrentScreenPos = currentScreenPos;
            TotalMoveVector = CurrentScreenPos - StartScreenPos;
            FrameMoveVecotr = CurrentScreenPos - LastScreenPos;
            switch (State)
            {
                case FingerState.Create:
                    Raise(_handler?.PointDown);
                    State = FingerState.Click;
                    break;
                case FingerState.Click:
                    if (Vector2.DistanceSquared(StartScreenPos, currentScreenPos) < StillSquared) break;
                    State = FingerState.Dragging;
                    Raise(_handler?.PointStartDragging);
                    Raise(_handler?.PointDragging);
                    break;
                case FingerState.Dragging:
                    Raise(_handler?.PointDragging);
                    break;
            }
            LifeTime += elapseSeconds;
        }

        /// <summary>The release: click or end of drag, then up.</summary>
        public void Clear()
        {
            if (State == FingerState.Click) Raise(_handler?.PointClick);
            else if (State == FingerState.Dragging) Raise(_handler?.PointEndDragging);
            State = FingerState.Disepose;
            Raise(_handler?.PointUp);
            _handler = null;
        }

        void Raise(Action<FingerData>? callbacks) => callbacks?.Invoke(this);
    }
}
