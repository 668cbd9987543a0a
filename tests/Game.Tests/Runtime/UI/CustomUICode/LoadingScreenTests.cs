/*
 * Steps the loading form with frames of known length and compares its value, label and slider with
 * the progress the test sets. ProgressData.Instance links the two: a test writes progress or
 * callbacks into it, and the form picks them up on its next frame. Normal progress is eased in
 * over several frames, while a jump to 1 is shown as done at once.
 */
using Native;
using Native.UI;
using TileLegion.Engine.UI;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The loading screen over its template, fed by the shared progress record.</summary>
public class LoadingScreenTests : ShippedUITest
{
    ProgressUIForm OpenLoading()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.ProgressUIForm, null);
        return OpenedForm<ProgressUIForm>(UIFormId.ProgressUIForm);
    }

    /// <summary>
    /// The slider runs from 0 to 100, while CurrentValue runs from 0 to 1.
    /// </summary>
    static (string Text, float Slider) Shown(ProgressUIForm form) =>
        (form.GetComponentInChildren<RichTextLabel>()!.Text, form.GetComponentInChildren<Slider>()!.Value);

    [Fact]
    public void The_shown_progress_eases_towards_the_real_one_and_lands_on_it_when_close()
    {
        var data = ProgressData.Instance;
        var form = OpenLoading();
        data.SetProgress(0.5f);
        UIFrame(0.1f);
        // A tenth of a second closes three tenths of the gap.
        Assert.Equal(0.15f, form.CurrentValue, 5);
        Assert.Equal(("Loading...15%", 15f), (Shown(form).Text, MathF.Round(Shown(form).Slider, 3)));
        // Each frame leaves 70% of the gap, so easing alone would only come near; exact equality
        // needs the final snap.
        for (int i = 0; i < 200 && form.CurrentValue != 0.5f; i++) UIFrame(0.1f);
        Assert.Equal(0.5f, form.CurrentValue);
        Assert.Equal("Loading...50%", Shown(form).Text);
    }

    [Fact]
    public void A_jump_to_the_end_completes_in_the_same_frame_and_only_once()
    {
        var data = ProgressData.Instance;
        int completed = 0, opened = 0;
        data.CompleteAction = () => completed++;
        data.OpenAction = () => opened++;
        var form = OpenLoading();
        UIFrame();
        int openedBefore = opened;
        data.SetProgress(1f);
        UIFrame();
        Assert.Equal(1, completed);
        // The eased value has moved only one frame, about 0.05, although label and slider already
        // show the end.
        Assert.InRange(form.CurrentValue, 0f, 0.1f);
        Assert.Equal(("Loading Done", 100f), Shown(form));
        UIFrame();
        UIFrame();
        Assert.Equal(1, completed);
        Assert.Equal("Loading Done", Shown(form).Text);
        // The open action runs every frame while its owner leaves it set.
        Assert.Equal(openedBefore + 3, opened);
    }
}
