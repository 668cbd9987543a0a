using Native;

// Stand-in of the tutorial's manager: it takes its place in the start-up order, keeps an empty entry for its
// document and offers the running guide that the back key looks at. The guide steps come with the tutorial, whose
// saved data class takes this one's place (a document's key is its class's simple name, whatever the namespace).
namespace Native
{
    public sealed class GameGuideManagerData : IGameManagerData
    {
        /// <summary>One guide being run and the state of its current step.</summary>
        public sealed class GuideHanlder
        {
            public enum HandlerState
            {
                WaitEnter = 0,
                WaitEnd = 1,
                Complete = 2,
            }

            public HandlerState State { get; set; }
            /// <summary>The guide this step belongs to.</summary>
            public cfg.GuideId GuideId { get; set; }
        }

        public void ResetStaticData() { }
        public void ResetRuntimeData() { }
    }
}

/// <summary>The tutorial's manager; its document is first written when a guide step advances, so a start leaves it empty.</summary>
public sealed class GameGuideManager : GameManagerBase<GameGuideManager, Native.GameGuideManagerData>
{
    /// <summary>The guide being run, or null when none runs.</summary>
    public Native.GameGuideManagerData.GuideHanlder? CurrentGuide { get; set; }
}
