/*
 * Checks that the UI templates on disk, the binding lists they carry and the generated binding
 * code agree with each other. The theory loads each form and item template through the resource
 * manager, runs its binding method on a copy and compares the fields with the list. The other test
 * runs the content builder's generators in memory and compares their text with the committed
 * files, without writing anything.
 */
using System.Reflection;
using Native.UI;
using TileLegion.ContentBuilder.UIBind;
using TileLegion.ContentBuilder.UITemplates;
using TileLegion.Engine.Core;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.UI;

public class TemplateBindingTests : ShippedUITest
{
    static string MainRoot => Path.Combine(ConfigFixture.RepoRoot, "Assets", "AssetBundleRes", "Main");

    /// <summary>
    /// Turns files on disk into asset paths with forward slashes, the form in which the resource
    /// manager and the registry name them. Sorting within each folder keeps the order of the test
    /// cases stable.
    /// </summary>
    static IEnumerable<string> TemplatePaths() =>
        new[] { "Prefabs/UIForms", "Prefabs/UIItems" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(MainRoot, folder), "*.prefab", SearchOption.AllDirectories).Order())
            .Select(file => "Assets/AssetBundleRes/Main/" + Path.GetRelativePath(MainRoot, file).Replace('\\', '/'));

    public static TheoryData<string> Templates() => new(TemplatePaths());

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_binds_each_entry_of_its_list_to_the_field_of_that_name(string path)
    {
        object? loaded = null;
        // The load may finish in a later frame, so the callback only stores the asset and the wait
        // below runs frames until it is there.
        Manager.LoadAsset(path, new Native.Resource.LoadAssetCallback((_, asset, _, _) => loaded = asset), null);
        Assert.True(FramesUntil(() => loaded != null));
        var template = Assert.IsType<GameObject>(loaded);
        // Binding writes to fields, so it is done on a copy and the loaded template stays as it
        // was.
        var copy = EngineObject.Instantiate(template);
        var bind = copy.GetComponent<UIAutoBind>();
        Assert.NotNull(bind);
        // A template root carries either form logic or item logic. The cast to the common base
        // gives both sides of the ?? one type.
        var logic = (TileLegion.Engine.Core.Component?)copy.GetComponent<UIFormLogic>() ?? copy.GetComponent<UIItemLogic>();
        Assert.NotNull(logic);
        Assert.Equal(Path.GetFileNameWithoutExtension(path), logic.GetType().Name);

        // The method is not public, hence the reflection. A class without it would fail at the
        // call below.
        var method = logic.GetType().GetMethod("BindComponents", BindingFlags.Instance | BindingFlags.NonPublic)!;
        method.Invoke(logic, [copy]);

        for (int i = 0; i < bind.BindDatas.Count; i++)
        {
            var entry = bind.BindDatas[i];
            Assert.NotNull(entry.component);
            var field = logic.GetType().GetField(entry.componentName, BindingFlags.Instance | BindingFlags.NonPublic);
            Assert.NotNull(field);
            Assert.Same(entry.component, field.GetValue(logic));
        }
        Assert.Empty(Logged.Where(e => e.Level >= LogLevel.Warning && e.Message.StartsWith("[Document]")).Select(e => e.Message));
    }

    [Fact]
    public void The_committed_templates_and_binding_code_are_what_the_content_builder_writes()
    {
        foreach (var (path, text) in UITemplatesStep.All(MainRoot))
            Assert.True(File.ReadAllText(Path.Combine(MainRoot, path)) == text, path + " is stale: run the content builder's uitemplates step");
        // a template made by hand, outside the registry, would be lost at the next rebuild
        var registered = UITemplatesStep.Registry.Select(t => "Assets/AssetBundleRes/Main/" + t.Path).ToHashSet();
        Assert.DoesNotContain(TemplatePaths(), path => !registered.Contains(path));
        var output = Path.Combine(ConfigFixture.RepoRoot, BindCodeGenerator.OutputFolder);
        var generated = BindCodeGenerator.Generate(MainRoot);
        // Comparing whole name lists catches a missing file and also a leftover one whose template
        // is gone. The generator's keys must come in ordinal order for this to hold.
        Assert.Equal(generated.Keys, Directory.EnumerateFiles(output, "*.g.cs").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var (name, text) in generated)
            Assert.True(File.ReadAllText(Path.Combine(output, name)) == text, name + " is stale: run the content builder's bind step");
    }
}
