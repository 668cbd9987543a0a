/*
 * Takes one form tree through a whole round trip: built with the Ui helpers, written to JSON by
 * SceneDocument, read back as a template and instantiated under the same canvas. The copy's
 * components are then compared with what was set on the source. Last, UiSystem.Prepare runs and
 * the world corners of both views are compared, so the restored rectangles must also lay out
 * alike.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Text;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

public sealed class UiDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a host lives for one test and
    /// Dispose ends it.
    /// </summary>
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_form_template_keeps_rectangles_widgets_and_references_through_a_document_and_a_copy()
    {
        var canvas = RootCanvas(scaled: false);
        var form = Node("Form", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(600, 800), new Vector2(0.5f, 1));
        // Anchors span the whole form, so the size delta is a difference from it: 600 x 800 with
        // (-40, -80) gives 560 x 720.
        var view = Area("View", form, Vector2.Zero, Vector2.One, new Vector2(0, -20), new Vector2(-40, -80));
        view.GameObject.AddComponent<RectMask>();
        var content = Area("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 1000), new Vector2(0.5f, 1));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // Four different sides and another number for the spacing, so two values swapped on the
        // way would show.
        group.Padding = new Padding(1, 2, 3, 4);
        group.Spacing = 7;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Elasticity = 0.3f;
        var label = Label(Node("Title", form, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(500, 60)), "Form.Title", 48, Hex("#FFC94A"), TextAnchor.MiddleCenter);
        var img = Image(Node("Bar", form, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(400, 20)), Color.Red);
        // Set after the helper returns, because Image() chooses Simple when it gets no sprite.
        img.Type = ImageType.Filled;
        img.FillAmount = 0.3f;
        var slider = form.GameObject.AddComponent<Slider>();
        slider.MaxValue = 5;
        slider.Value = 2;
        form.GameObject.AddComponent<Canvas>().OverrideSorting = true;

        form.SetParent(null, false);     // a template is written from its own root
        var json = SceneDocument.Write([form.GameObject]);
        // Back under the canvas, so that source and copy share a parent and their corners can be
        // compared below.
        form.SetParent(canvas.Transform, false);
        var template = SceneDocument.ReadTemplate(json, "test");
        var copy = EngineObject.Instantiate(template, canvas.Transform);
        var rt = (RectTransform)copy.Transform;
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(600, 800), new Vector2(0.5f, 1)), (rt.AnchorMin, rt.AnchoredPosition, rt.SizeDelta, rt.Pivot));
        var copyScroll = copy.GetComponentInChildren<ScrollRect>()!;
        // The reference must lead to the copy's own child. One still pointing at the source's
        // content would pass the name check but fail here.
        Assert.NotSame(content, copyScroll.Content);
        Assert.Equal("Content", copyScroll.Content!.Name);
        Assert.True(copyScroll.Content.IsChildOf(copy.Transform));
        Assert.Equal((false, 0.3f), (copyScroll.Horizontal, copyScroll.Elasticity));
        var copyGroup = copy.GetComponentInChildren<VerticalLayoutGroup>()!;
        Assert.Equal((1f, 2f, 3f, 4f, 7f), (copyGroup.Padding.Left, copyGroup.Padding.Right, copyGroup.Padding.Top, copyGroup.Padding.Bottom, copyGroup.Spacing));
        var copyLabel = copy.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(("Form.Title", 48f, TextAnchor.MiddleCenter, label.Color), (copyLabel.Text, copyLabel.FontSize, copyLabel.Alignment, copyLabel.Color));
        var copyImage = copy.GetComponentInChildren<Image>()!;
        Assert.Equal((ImageType.Filled, 0.3f), (copyImage.Type, copyImage.FillAmount));
        Assert.Equal((5f, 2f), (copy.GetComponent<Slider>()!.MaxValue, copy.GetComponent<Slider>()!.Value));
        Assert.True(copy.GetComponent<Canvas>()!.OverrideSorting);
        Assert.NotNull(copy.GetComponentInChildren<RectMask>());

        UiSystem.Prepare();
        // Both views hang from equal forms under one canvas, so the four corners must match
        // exactly.
        Span<Vector3> a = stackalloc Vector3[4], b = stackalloc Vector3[4];
        ((RectTransform)view.Transform).GetWorldCorners(a);
        ((RectTransform)copyScroll.Transform).GetWorldCorners(b);
        Assert.Equal(a.ToArray(), b.ToArray());
    }
}
