namespace Native;

/// <summary>Stand-in of the tutorial state: only the running guide's state, which the back key looks at.</summary>
public sealed class GameGuideManagerData
{
    public sealed class GuideHanlder
    {
        public enum HandlerState
        {
            WaitEnter = 0,
            WaitEnd = 1,
            Complete = 2,
        }

        public HandlerState State { get; set; }
    }
}
