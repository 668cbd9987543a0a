/*
 * Tests the gallery scene document in three ways: by drawing it at several window sizes, by
 * reading its JSON for the expected widgets, and by driving it with a scripted pointer and
 * keyboard. The two tests that need graphics run inside GlThread.Run, each with its own TestHost
 * that loads the scene and is stepped before anything is checked. The JSON test only parses the
 * file and needs no host. Widgets are looked up by type, or by object name through Find, so
 * renaming objects in the document can break the tests.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.UI.Gallery;

/// <summary>The widget gallery scene, loaded from its document and drawn in the game's skin.</summary>
public sealed class GalleryTests
{
    const string Scene = "tests/Fixtures/Scenes/Gallery.scene";

    [GLTheory]
    [InlineData(720, 1280, "gallery-720x1280")]
    [InlineData(1280, 900, "gallery-1280x900")]
    [InlineData(1080, 1920, "gallery-1080x1920")]
    public void Gallery_draws_every_widget_and_letterboxes_wide_windows(int width, int height, string name)
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true, width, height);
            var missing = new List<string>();
            // Collects warnings and errors from the document and asset loaders only. The listener
            // is disposed at the end of the block, so just the load and the first three steps
            // count.
            using (Log.Listen(e => { if (e.Level >= LogLevel.Warning && (e.Message.StartsWith("[Document]") || e.Message.StartsWith("[Assets]"))) missing.Add(e.Message); }))
            {
                host.LoadScene(Scene);
                host.Step(3);
            }
            Assert.Empty(missing);   // every type and asset the document names was found
            Assert.NotNull(SceneManager.FindFirst<RawImage>()!.Material);
            Assert.True(File.Exists(host.SaveScreenshot(name)));

            var frame = host.Capture();
            float scale = MathF.Min(width / 1080f, height / 1920f);
            // Width of the left bar once the 1080 x 1920 layout is scaled to fit. For 1280 x 900
            // the scale is 0.46875, the layout is 506.25 wide and the bar is 387; the other two
            // sizes give 0.
            int left = (int)MathF.Round((width - 1080 * scale) / 2);
            var letterbox = (0x1A, 0x13, 0x29);
            // Sampling three pixels to each side of the edge allows for rounding, and the limit of
            // 4 keeps left - 3 inside the picture.
            if (left > 4)
            {
                Assert.Equal(letterbox, Rgb(frame.GetPixel(left - 3, height / 2)));
                Assert.NotEqual(letterbox, Rgb(frame.GetPixel(left + 3, height / 2)));   // the landscape starts at the bar's edge
            }
            else Assert.NotEqual(letterbox, Rgb(frame.GetPixel(2, height / 2)));
        });
    }

    [Fact]
    public void The_gallery_document_holds_every_widget()
    {
        var types = new HashSet<string>();
        // Walks the whole JSON tree and records the short name of each "type" string, so nesting
        // depth does not matter. "A.B.Image" gives "Image", and a name without a dot is kept whole
        // because LastIndexOf returns -1.
        void Collect(JsonNode? node)
        {
            if (node is JsonObject o)
            {
                if (o["type"] is JsonValue v && v.TryGetValue<string>(out var t))
                {
                    string name = t[(t.LastIndexOf('.') + 1)..];
                    types.Add(name);
                    // Images get a second entry with their variant, such as "Image:Sliced" or
                    // "Image:Filled:Radial360".
                    if (name == "Image") types.Add(o["_type"]?.ToString() == "Filled" ? $"Image:Filled:{o["_fillMethod"]}" : $"Image:{o["_type"]}");
                    // A missing "_interactable" reads as null, which is not equal to false, so
                    // such a button does not count as locked.
                    if (name == "Button" && o["_interactable"]?.GetValue<bool>() == false) types.Add("Button:locked");
                }
                foreach (var (_, child) in o) Collect(child);
            }
            else if (node is JsonArray a) foreach (var child in a) Collect(child);
        }
        Collect(JsonNode.Parse(File.ReadAllText(Paths.FromRepo(Scene))));
        string[] widgets =
        [
            "Image:Simple", "Image:Sliced", "Image:Filled:Horizontal", "Image:Filled:Radial360", "Button:locked", "RawImage", "TextLabel", "RichTextLabel", "Button", "Toggle", "Slider", "ScrollRect", "RectMask", "CanvasGroup",
            "InputField", "HorizontalLayoutGroup", "VerticalLayoutGroup", "Canvas", "CanvasScaler", "EventSystem", "GraphicRaycaster",
        ];
        // Except leaves the expected names that were not found, so a failure lists them; extra
        // types in the document are allowed.
        Assert.Empty(widgets.Except(types));
    }

    [GLFact]
    public void The_gallery_answers_the_pointer_and_the_keyboard()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true, 720, 1280);
            host.LoadScene(Scene);
            host.Step(2);
            var play = Find<Button>("PlayButton");
            var locked = Find<Button>("LockedButton");
            int plays = 0, lockedClicks = 0;
            play.OnClick.AddListener(() => plays++);
            // The locked button gets a listener too, so the count of 0 below shows that the click
            // was refused.
            locked.OnClick.AddListener(() => lockedClicks++);
            var toggle = SceneManager.FindFirst<Toggle>()!;
            var scroll = SceneManager.FindFirst<ScrollRect>()!;
            var input = SceneManager.FindFirst<InputField>()!;

            host.Click(Centre(play));
            host.Click(Centre(locked));
            Assert.Equal((1, 0), (plays, lockedClicks));
            host.Click(Centre(toggle));
            Assert.False(toggle.IsChecked);

            var start = scroll.Content!.AnchoredPosition.Y;
            var p = Centre(scroll);
            host.Scripted.MovePointer(p);
            host.Step();
            host.Scripted.PointerDown();
            host.Step();
            // Ten moves of 20 with a step after each make a drag of 200, which the scene sees as
            // gradual movement rather than one jump.
            for (int i = 1; i <= 10; i++) { host.Scripted.MovePointer(p + new Vector2(0, 20 * i)); host.Step(); }
            host.Scripted.PointerUp();
            // Gives the list time to glide on after the release.
            host.Step(20);
            Assert.True(scroll.Content.AnchoredPosition.Y > start + 150, "the list follows the drag and glides on");

            // The click gives the field focus; the typed text is then expected after the existing
            // text.
            host.Click(Centre(input));
            host.Scripted.Type(" ñ");
            host.Step(2);
            Assert.Equal("Commander Lin 林 ñ", input.Text);
            host.SaveScreenshot("gallery-after-input");
        });
    }

    /// <summary>
    /// Single throws when no active object or more than one has the name, so a lookup cannot
    /// silently pick the wrong widget.
    /// </summary>
    static T Find<T>(string name) where T : Component =>
        SceneManager.FindAll<T>(includeInactive: false).Single(c => c.GameObject.Name == name);

    /// <summary>
    /// Drops alpha and widens the bytes to int, so the result compares with the letterbox tuple.
    /// </summary>
    static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    /// <summary>
    /// Averages two opposite corners: (100, 200) and (300, 260) give (200, 230). The component must
    /// sit on a RectTransform, or the cast throws.
    /// </summary>
    static Vector2 Centre(Component c)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
