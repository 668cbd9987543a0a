/*
 * Create fills a pooled instance with guide, step and completion flag together; a new property
 * must be set there too, because Clear resets nothing.
 */
using cfg;

namespace Native.Event;

/// <summary>A tutorial guide moved to another step.</summary>
public sealed class OnGuideStepChangedEvent : GameEventArgs<OnGuideStepChangedEvent>
{
    public GuideId Id { get; private set; }
    public int Step { get; private set; }
    public bool Complete { get; private set; }

    public static OnGuideStepChangedEvent Create(GuideId id, int step, bool complete)
    {
        var e = Acquire();
        e.Id = id;
        e.Step = step;
        e.Complete = complete;
        return e;
    }
}
