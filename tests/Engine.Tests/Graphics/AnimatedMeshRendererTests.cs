/*
 * Pins how AnimatedMeshRenderer turns seconds played into a place in its clip. A loop keeps the
 * fraction of played over length, so 1.5 s of a 1.2 s clip is 1.25 and gives 0.25, while a
 * one-shot stops at 1. A clip of zero length must give 0.
 */
using TileLegion.Engine.Graphics;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

public sealed class AnimatedMeshRendererTests
{
    [Theory]
    // seconds played, looping, where in a 1.2 s clip the model is
    [InlineData(0f, true, 0f)]
    [InlineData(0.6f, true, 0.5f)]
    [InlineData(1.5f, true, 0.25f)]
    [InlineData(1.5f, false, 1f)]
    [InlineData(0.3f, false, 0.25f)]
    public void A_looping_clip_wraps_and_a_one_shot_holds_its_end(float played, bool loop, float normalized)
    {
        var model = new AnimatedMeshRenderer { ClipSeconds = 1.2f, Loop = loop, PlayedSeconds = played };
        Assert.Equal(normalized, model.NormalizedTime, 4);
    }

    [Fact]
    public void A_clip_without_rows_or_time_still_names_one_row_and_stands_still()
    {
        var model = new AnimatedMeshRenderer { ClipStartLine = 5, ClipEndLine = 5, ClipSeconds = 0f, PlayedSeconds = 3f };
        // Start and end are both 5, yet the clip must span row 5 with an exclusive end of 6.
        Assert.Equal((5, 6), (model.Clip.StartLine, model.Clip.EndLine));
        Assert.Equal(0f, model.NormalizedTime);
    }
}
