/*
 * Checks committed hero assets against the configuration tables and the battle templates. HeroRows
 * picks the hero ids from the runtime table and feeds both the per-hero theory and the comparison
 * with the content builder's output. The tables and battle templates are loaded once into static
 * fields and read by the tests. A table change without regenerated assets makes these tests fail.
 */
using cfg;
using Native;
using Native.UI;
using TileLegion.ContentBuilder.Models;
using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;
using TileLegion.Game.Tests.Data;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.Render;

/// <summary>The hero screen's model templates and card portraits, one per hero row of the runtime table.</summary>
public sealed class SoldierModelTemplateTests
{
    static readonly Tables Tb = ConfigFixture.Shipped().Build();
    static readonly EntityTemplateFile Battle = EntityTemplateFile.FromJson(ConfigFixture.ReadAsset(EntityPoolAuthroing.TemplatePath));

    /// <summary>
    /// Heroes are the rows with one of these four professions; ids keep table order, which the
    /// builder comparison depends on. A new hero profession must be added here.
    /// </summary>
    static List<int> HeroRows() => Tb.TbEntityRuntimeConfig.DataList
        .Where(row => row.Professional is ProfessionalType.Archer or ProfessionalType.Berserker or ProfessionalType.Caster or ProfessionalType.Saber)
        .Select(row => row.Id).ToList();

    public static TheoryData<int> HeroIds() => new(HeroRows());

    [Theory]
    [MemberData(nameof(HeroIds))]
    public void Every_hero_has_a_template_that_plays_its_battle_mesh_in_its_idle_loop(int id)
    {
        string path = string.Format(SoldierUIForm.SoldierModelPath, id);
        var model = SceneDocument.ReadTemplate(ConfigFixture.ReadAsset(path), path);
        var renderer = model.GetComponent<AnimatedMeshRenderer>();
        Assert.NotNull(renderer);
        var battle = Battle.Find(Tb.TbEntityConfig.Get(id).PrefabId)!;
        // Clip 0 serves as the idle loop, and its line range and length must match the renderer's.
        var idle = battle.Clip(0)!.Value;
        Assert.Equal((battle.MeshPath[0], battle.MatPath[0]), (renderer!.MeshPath, renderer.MaterialPath));
        Assert.Equal((idle.StartLine, idle.EndLine, idle.TotalSec, true), (renderer.ClipStartLine, renderer.ClipEndLine, renderer.ClipSeconds, renderer.Loop));
        // only the model camera sees it, never the battle's or the UI's
        Assert.Equal(SoldierModelsStep.ModelLayer, model.Layer);
    }

    [Fact]
    public void The_committed_templates_and_portraits_are_what_the_content_builder_writes_for_the_tables()
    {
        var heroes = SoldierModelsStep.Heroes(ConfigFixture.RepoRoot);
        Assert.Equal(HeroRows(), heroes.Select(h => h.EntityId));
        // Compares whole file texts, so even a formatting difference in a template counts as
        // stale.
        foreach (var hero in heroes)
            Assert.Equal(SoldierModelsStep.Template(hero), ConfigFixture.ReadAsset(string.Format(SoldierUIForm.SoldierModelPath, hero.EntityId)));
        var atlas = SpriteAtlasFile(SoldierUIForm.PortraitPath);
        // Both sides are sorted as strings because sprite order in the atlas does not matter,
        // while a missing, extra or duplicated portrait still fails.
        Assert.Equal(heroes.Select(h => h.EntityId.ToString()).Order(), atlas.Order());
    }

    /// <summary>Names of the sprites in the atlas of a sprite path's folder.</summary>
    static IEnumerable<string> SpriteAtlasFile(string spritePath)
    {
        // The atlas is named after its folder: a sprite path a/b/c leads to a/b/b.spriteatlas.
        string folder = Path.GetDirectoryName(spritePath)!.Replace('\\', '/');
        string atlas = folder + "/" + Path.GetFileName(folder) + ".spriteatlas";
        using var doc = System.Text.Json.JsonDocument.Parse(ConfigFixture.ReadAsset(atlas));
        // The list must be built before the document is disposed, since its elements cannot be
        // read afterwards.
        return doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToList();
    }
}
