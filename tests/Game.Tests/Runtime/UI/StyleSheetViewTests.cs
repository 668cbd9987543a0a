/*
 * Checks the style sheet scene against the sprite files on disk, by drawing it in a rendering test
 * host. One test compares the sprites on its pages with the committed atlases and pictures and
 * samples pixels of each page, one adds an atlas through a second asset source, and one clicks the
 * page arrows. The GL work runs inside GlThread.Run, where each test makes its host, resets the
 * asset library, mounts what it needs and only then loads the scene. The helpers at the end turn
 * rectangles into click points and edges and collect pixel mismatches.
 */
using System.Text.Json;
using Native.UI;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public sealed class StyleSheetViewTests : IDisposable
{
    /// <summary>
    /// The asset library is static state, so mounts are cleared before each test and again after
    /// it; xUnit builds a new instance of the class for each test case.
    /// </summary>
    public StyleSheetViewTests() => AssetLibrary.Reset();

    public void Dispose() => AssetLibrary.Reset();

    /// <summary>What the committed art holds, read straight from the atlas files: (asset path, sprite name or null for a whole picture).</summary>
    static HashSet<(string Path, string? Name)> CommittedSprites()
    {
        var root = Paths.RepoRoot;
        var folder = Path.Combine(root, StyleSheetView.SpritesFolder);
        var expected = new HashSet<(string, string?)>();
        var sheets = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*.spriteatlas", SearchOption.AllDirectories))
        {
            // Asset paths are relative to the repository root with forward slashes, so the
            // separators Windows returns are replaced before the paths are compared.
            var path = Path.GetRelativePath(root, file).Replace('\\', '/');
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // The slice keeps the atlas's folder with its trailing slash, so an atlas
            // "A/B/C.spriteatlas" with the texture "C.png" adds "A/B/C.png".
            sheets.Add(path[..(path.LastIndexOf('/') + 1)] + doc.RootElement.GetProperty("texture").GetString());
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
                expected.Add((path, s.GetProperty("name").GetString()));
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(root, file).Replace('\\', '/');
            // A picture that serves as an atlas texture is expected only through its named
            // sprites; other pictures are expected whole, with a null name. The atlases must
            // therefore be read first.
            if (!sheets.Contains(path)) expected.Add((path, null));
        }
        return expected;
    }

    [GLTheory]
    [InlineData("packed")]
    [InlineData("loose")]
    public void Every_committed_sprite_is_drawn_on_a_page(string content)
    {
        var expected = CommittedSprites();
        // Without this floor, a wrong folder or an empty scan would leave nothing to miss and the
        // comparison below would pass.
        Assert.True(expected.Count > 200, $"only {expected.Count} sprites found in the repository");
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            AssetLibrary.Reset();
            // Packed: the bundles built next to the test binaries. Loose: the repository's files, as the edit mode reads them.
            if (content == "loose") AssetLibrary.Mount(new FolderAssetSource(Paths.RepoRoot));
            var problems = new List<string>();
            // Anything logged above or below Info from here on is kept and fails the test at its
            // end. The lock allows for messages that come from other threads.
            using var listen = Log.Listen(e => { if (e.Level != LogLevel.Info) lock (problems) problems.Add(e.Message); });

            host.LoadScene("Assets/Scenes/StyleSheet.scene");
            host.Step(5);
            var view = SceneManager.FindFirst<StyleSheetView>()!;
            Assert.NotNull(view);

            // Passing true takes in inactive objects, so sprites on pages that are not being shown
            // count as well. The pairs have the same shape as the expected set, which makes the
            // lookup an exact match of path and name.
            var shown = view.GetComponentsInChildren<Image>(true)
                .Where(i => i.Sprite != null)
                .Select(i => (i.Sprite!.AssetPath, i.Sprite.SubName))
                .ToHashSet();
            var missing = expected.Where(e => !shown.Contains(e)).Select(e => $"{e.Path} {e.Name}").ToList();
            Assert.True(missing.Count == 0, "not shown:\n" + string.Join("\n", missing));
            Assert.True(view.PageCount >= 2);
            // 9-slices are shown stretched past their own picture, so a border that does not slice cleanly shows.
            var unstretched = view.GetComponentsInChildren<Image>(true)
                .Where(i => i.Sprite is { Border: var b } && b != System.Numerics.Vector4.Zero && i.GameObject.Name == "Sprite")
                .Where(i => i.Type != ImageType.Sliced || ((RectTransform)i.Transform).SizeDelta.X <= i.Sprite!.Rect.Width)
                .Select(i => i.Sprite!.Name).ToList();
            Assert.True(unstretched.Count == 0, "9-slices not stretched: " + string.Join(", ", unstretched));

            var wrong = new List<string>();
            // Mismatches are gathered in a list over all pages and asserted once after the loop,
            // so one run reports every bad page.
            for (int page = 0; page < view.PageCount; page++)
            {
                view.ShowPage(page);
                // The page change needs frames of its own before the capture, or the picture could
                // still show the page before.
                host.Step(2);
                // Only one of the two cases saves pictures, since both would write the same file
                // names.
                if (content == "packed") host.SaveScreenshot($"style-sheet-scene-{page + 1}");
                var frame = host.Capture();
                // The title ribbon (beside its text), the first panel's parchment and the page arrows are drawn over the scenery.
                CheckPixel(wrong, page, frame, 130, 50, p => p.R > 150 && p.G < 110, "title ribbon");
                CheckPixel(wrong, page, frame, 660, 150, p => p.R > 200 && p.G > 180 && p.B > 140, "parchment");
                CheckPixel(wrong, page, frame, 160, 1210, p => p.R > 180 && p.G > 120 && p.B < 120, "previous-page arrow");
                // Every panel stays between the title and the page arrows.
                var area = (RectTransform)view.Transform.Children.Single(c => c.Name == $"Page {page + 1}");
                // Y grows upwards, so a panel runs too far when its lower edge has the smaller
                // value. With the page's edge at 100 and the panel's at 88 it is reported as 12
                // px; half a pixel is allowed for rounding.
                foreach (var panel in area.Children.Cast<RectTransform>())
                    if (Bottom(panel) < Bottom(area) - 0.5f) wrong.Add($"page {page + 1}: \"{panel.Name}\" runs {Bottom(area) - Bottom(panel):0} px into the footer");
            }
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        });
    }

    [GLFact]
    public void A_new_atlas_gets_a_section_of_its_own_without_code()
    {
        // The random part of the name keeps parallel or repeated runs from sharing a folder; the
        // finally block deletes it even when an assertion fails.
        var extra = Path.Combine(Path.GetTempPath(), "tl-art-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(extra, StyleSheetView.SpritesFolder, "Badges");
        Directory.CreateDirectory(folder);
        // A committed picture is borrowed as the texture. The atlas written next cuts two 128 x
        // 128 sprites out of it, side by side.
        File.Copy(Paths.FromRepo(StyleSheetView.SpritesFolder + "PropIcon/PropIcon.png"), Path.Combine(folder, "Badges.png"));
        File.WriteAllText(Path.Combine(folder, "Badges.spriteatlas"),
            """{ "texture": "Badges.png", "sprites": [ { "name": "star", "x": 0, "y": 0, "w": 128, "h": 128 }, { "name": "moon", "x": 128, "y": 0, "w": 128, "h": 128 } ] }""");
        try
        {
            GlThread.Run(() =>
            {
                using var host = new TestHost(render: true);
                AssetLibrary.Reset();
                // Both sources are mounted together: the repository still provides the scene and
                // its art, and the temporary folder adds the Badges atlas at the same relative
                // path.
                AssetLibrary.Mount(new FolderAssetSource(Paths.RepoRoot), new FolderAssetSource(extra));
                host.LoadScene("Assets/Scenes/StyleSheet.scene");
                host.Step(2);
                var view = SceneManager.FindFirst<StyleSheetView>()!;
                var pages = view.Transform.Children.Where(c => c.Name.StartsWith("Page ", StringComparison.Ordinal)).ToList();
                // The position in this list is later passed to ShowPage, so it relies on the page
                // objects being children in page order.
                int page = pages.FindIndex(p => p.Children.Any(c => c.Name == "Badges"));
                Assert.True(page >= 0, "no page has a Badges section");

                var section = pages[page].Children.Single(c => c.Name == "Badges");
                var names = section.GetComponentsInChildren<Image>(true).Where(i => i.GameObject.Name == "Sprite").Select(i => i.Sprite!.Name);
                // The atlas lists star before moon, so this also checks that the section does not
                // just follow the order in the file.
                Assert.Equal(["moon", "star"], names);
                view.ShowPage(page);
                // The title has to name the sections of the page on show, so the page is switched
                // before its labels are read.
                Assert.All(GameObject.Find("Title")!.GetComponentsInChildren<TextLabel>(), l => Assert.Contains("Badges", l.Text));
            });
        }
        finally { Directory.Delete(extra, true); }
    }

    [GLFact]
    public void The_arrows_turn_the_pages_round()
    {
        GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            AssetLibrary.Reset();
            host.LoadScene("Assets/Scenes/StyleSheet.scene");
            host.Step(2);
            var view = SceneManager.FindFirst<StyleSheetView>()!;
            var next = (RectTransform)GameObject.Find("Next")!.Transform;
            var previous = (RectTransform)GameObject.Find("Previous")!.Transform;

            // Going back from the first page wraps to the last, and two steps forward wrap again.
            // With four pages the current page runs 0, 3, 0, 1.
            host.Click(Centre(previous));
            Assert.Equal(view.PageCount - 1, view.CurrentPage);
            host.Click(Centre(next));
            host.Click(Centre(next));
            Assert.Equal(1, view.CurrentPage);
            var pages = view.Transform.Children.Where(c => c.Name.StartsWith("Page ", StringComparison.Ordinal)).ToList();
            // The first page must be inactive and the second active, which checks the objects
            // themselves and not only the page number.
            Assert.Equal([false, true], pages.Take(2).Select(p => p.GameObject.ActiveSelf));
        });
    }

    /// <summary>
    /// Averages two opposite corners, so (100, 40) and (180, 80) give (140, 60). The result is
    /// handed to the host's click as it is, so world units and click coordinates must agree in this
    /// scene.
    /// </summary>
    static System.Numerics.Vector2 Centre(RectTransform rt)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        return new((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Corner 0 lies on the lower edge, so its Y is the bottom of an unrotated rectangle.
    /// </summary>
    static float Bottom(RectTransform rt)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        return corners[0].Y;
    }

    /// <summary>
    /// Adds to the list instead of asserting, so the caller can go on to the remaining pixels and
    /// pages. The message counts pages from one, like the names of the page objects.
    /// </summary>
    static void CheckPixel(List<string> wrong, int page, CapturedFrame frame, int x, int y, Func<(byte R, byte G, byte B, byte A), bool> check, string what)
    {
        var p = frame.GetPixel(x, y);
        if (!check(p)) wrong.Add($"page {page + 1}: {what} at ({x}, {y}) is {p}");
    }
}
