/*
 * Checks that scene documents turn into game objects and back without losing fields, poses, active
 * states or references. Most tests read a JSON text with ReadTemplate and inspect the objects, or
 * pass objects through Write and ReadTemplate and compare the two sides. Others cover malformed
 * text, fetching assets ahead of a load, unknown component types and a rendered scene. Each test
 * class holds a TestHost for the length of a test.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Tests.Core;
using TileLegion.TestKit;
using Xunit;

namespace TileLegion.Engine.Tests.Documents;

public sealed class SceneDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts with its own
    /// host.
    /// </summary>
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Root's references point to a child that comes later in the text and to root itself, so they
    /// can be resolved only once those objects exist. The marker type is named once in full and
    /// once by its short name, and both forms must find the same class.
    /// </summary>
    const string Doc = """
    { "objects": [
      { "name": "root", "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
        "components": [ { "type": "TileLegion.Engine.Tests.Core.Marker", "Value": 7, "_hidden": 3, "Numbers": [1, 2],
                          "Target": { "$ref": "root/child" },
                          "Peer": { "$ref": "root/child", "component": "Marker" },
                          "Peers": [ { "$ref": "root", "component": "Marker" } ] } ],
        "children": [ { "name": "child", "active": false,
                        "components": [ { "type": "Marker", "enabled": false, "Value": 8 } ] } ] }
    ] }
    """;

    [Fact]
    public void A_template_reads_fields_references_and_poses()
    {
        var root = SceneDocument.ReadTemplate(Doc, "test");
        var m = root.GetComponent<Marker>()!;
        var child = root.Transform.Find("child")!.GameObject;

        Assert.Equal(7, m.Value);
        Assert.Equal(3, m.Hidden);
        Assert.Equal([1, 2], m.Numbers);
        // Same rather than Equal: the reference must lead to the very object in this hierarchy,
        // not to a lookalike.
        Assert.Same(child, m.Target);
        Assert.Same(child.GetComponent<Marker>(), m.Peer);
        Assert.Same(m, m.Peers[0]);
        Assert.False(child.ActiveSelf);
        Assert.False(child.GetComponent<Marker>()!.Enabled);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 2);
        Assert.False(root.ActiveInHierarchy);                  // templates stay detached and asleep
    }

    [Fact]
    public void Writing_and_reading_back_gives_the_same_document()
    {
        var root = SceneDocument.ReadTemplate(Doc, "test");
        string once = SceneDocument.Write(root);
        // Compares two written texts instead of comparing with Doc, whose layout and short type
        // name need not match what Write produces.
        string twice = SceneDocument.Write(SceneDocument.ReadTemplate(once, "again"));
        Assert.Equal(once, twice);
        Assert.Contains("\"$ref\": \"root/child\"", once);
    }

    [Theory]
    [InlineData("{ }", "no \"objects\"")]
    [InlineData("{ \"objects\": [ ", "")]
    [InlineData("{ \"objects\": [ { \"name\": 5 } ] }", "String")]
    [InlineData("{ \"objects\": [ { \"name\": \"x\", \"children\": [ { \"active\": \"yes\" } ] } ] }", "Boolean")]
    public void Malformed_documents_fail_with_a_format_error_naming_the_source(string json, string expected)
    {
        // Two of the cases hold a value of the wrong JSON kind, a number for "name" and a string
        // for "active" on a nested child; there the message must name the kind that was expected,
        // along with the source.
        var e = Assert.Throws<FormatException>(() => SceneDocument.ReadObjects(json, "broken.scene"));
        Assert.Contains("broken.scene", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "a", "components": [ { "type": "Marker", "Look": { "$asset": "Assets/a.png" } } ], "children": [ { "name": "b", "components": [ { "type": "Marker", "Looks": [ { "$asset": "Assets/b.png", "name": "x" } ] } ] } ] } ] }""",
                "Assets/a.png|Assets/b.png")]
    [InlineData("""{ "objects": [ { "name": "a" """, "")]
    [InlineData("""{ "things": [] }""", "")]
    [InlineData(null, "")]
    public void Reading_ahead_in_a_scene_fetches_what_it_names_and_leaves_failures_to_the_load(string? text, string fetched)
    {
        string path = Path.Combine(Path.GetTempPath(), "tl-ahead-" + Guid.NewGuid().ToString("N") + ".scene");
        // A null text leaves the file unwritten, so ReadAhead gets a path that does not exist. An
        // exception from it would fail the test, while the delete below accepts a missing file.
        if (text != null) File.WriteAllText(path, text);
        var asked = new List<string>();
        // The prefetcher is static, so the old one is put back even when ReadAhead throws;
        // otherwise later tests would add to this list.
        var previous = DocumentAssets.Prefetcher;
        DocumentAssets.Prefetcher = paths => asked.AddRange(paths);
        try { SceneDocument.ReadAhead(path); }
        finally
        {
            DocumentAssets.Prefetcher = previous;
            File.Delete(path);
        }
        // Sorted first, so the order of the requests does not matter, but an asset asked for twice
        // would still show up twice.
        Assert.Equal(fetched, string.Join('|', asked.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void Unknown_component_types_are_logged_and_skipped()
    {
        var errors = new List<string>();
        // Stays attached until the method ends, so it covers the read below.
        using var _ = Log.Listen(e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); });
        var root = SceneDocument.ReadTemplate("""{ "objects": [ { "name": "x", "components": [ { "type": "No.Such.Type" }, { "type": "Marker", "Value": 1 } ] } ] }""", "t");
        // The unknown type comes first in the list, so finding this value shows that reading went
        // on to the next component of the same object.
        Assert.Equal(1, root.GetComponent<Marker>()!.Value);
        Assert.Contains(errors, m => m.Contains("No.Such.Type"));
    }

    [GLFact]
    public void A_loaded_scene_draws_its_camera_background()
    {
        // Creating the host, loading, stepping and capturing all happen inside one GlThread call;
        // only the pixel value leaves it, to be asserted outside.
        var pixel = GlThread.Run(() =>
        {
            using var host = new TestHost(render: true);
            var path = Path.Combine(Path.GetTempPath(), $"cam-{Guid.NewGuid():N}.scene");
            File.WriteAllText(path, """{ "objects": [ { "name": "cam", "tag": "MainCamera", "components": [ { "type": "TileLegion.Engine.Graphics.Camera", "BackgroundColor": "#336699FF" } ] } ] }""");
            host.LoadScene(path);
            host.Step(3);
            File.Delete(path);
            Assert.NotNull(Camera.Main);
            return host.Capture().GetPixel(10, 10);
        });
        // The colour text is read as pairs in the order red, green, blue, alpha: "#336699FF" gives
        // 0x33, 0x66, 0x99, 0xFF. The scene holds nothing but the camera, so the sampled pixel
        // shows the background.
        Assert.Equal((0x33, 0x66, 0x99, 0xFF), ((int)pixel.R, (int)pixel.G, (int)pixel.B, (int)pixel.A));
    }
}

public sealed class SceneDocumentSubtreeTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Writing_an_object_that_is_not_a_scene_root_keeps_its_internal_references()
    {
        var root = new GameObject("canvas");
        var form = new GameObject("form");
        form.Transform.SetParent(root.Transform, false);
        var button = new GameObject("button");
        button.Transform.SetParent(form.Transform, false);
        form.AddComponent<Marker>().Target = button;

        var text = SceneDocument.Write(form);
        var copy = SceneDocument.ReadTemplate(text, "subtree");

        // Paths start at the object being written. With "canvas/form/button" the reference could
        // not be resolved in the copy, whose root is form.
        Assert.Contains("\"$ref\": \"form/button\"", text);
        Assert.Same(copy.Transform.Find("button")!.GameObject, copy.GetComponent<Marker>()!.Target);
    }
}

public class BaseMark : Behaviour { }
public sealed class DerivedMark : BaseMark { }
/// <summary>
/// Pick accepts a BaseMark or anything derived from it and AnyPick accepts any component, so the
/// field's type alone does not tell which component a reference means.
/// </summary>
public sealed class Picker : Behaviour { public BaseMark? Pick; public Component? AnyPick; }

public sealed class SceneDocumentReferenceTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_reference_to_a_component_comes_back_to_the_same_component_beside_derived_ones(int picked)
    {
        // A derived component placed before its base type must not take the reference meant for the other one.
        var root = new GameObject("root");
        // All three count as BaseMark. For index 1 a search by base type would stop too early, at
        // the DerivedMark in index 0; for index 2 even a search by exact type must pass over the
        // first BaseMark.
        var marks = new BaseMark[] { root.AddComponent<DerivedMark>(), root.AddComponent<BaseMark>(), root.AddComponent<BaseMark>() };
        var picker = root.AddComponent<Picker>();
        picker.Pick = marks[picked];
        picker.AnyPick = marks[picked];

        var copy = SceneDocument.ReadTemplate(SceneDocument.Write(root), "refs");
        // Using the same index on the copy relies on components coming back in the order in which
        // they were added.
        var copied = copy.GetComponents<BaseMark>();
        var copiedPicker = copy.GetComponent<Picker>()!;

        Assert.Same(copied[picked], copiedPicker.Pick);
        Assert.Same(copied[picked], copiedPicker.AnyPick);
    }
}
