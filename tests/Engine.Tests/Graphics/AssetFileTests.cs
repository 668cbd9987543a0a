/*
 * Covers what is written to and read from asset files: meshes, baked animation textures and the
 * JSON entity templates. In-memory round trips check that the data comes back equal, and damaged
 * input must end in an exception rather than a half-read object. The last test loads the generated
 * templates from the repository and follows their paths to mesh, material and texture, so it
 * depends on those files being present and agreeing with each other.
 */
using System.Numerics;
using TileLegion.ContentBuilder.Models;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Engine.Tests.Graphics;

public class AssetFileTests
{
    [Fact]
    public void Meshes_and_animation_textures_survive_a_round_trip()
    {
        var model = AnimationBakerTests.Arm();
        var baked = AnimationBaker.Bake(model, new[] { AnimationBakerTests.Swing });
        var ms = new MemoryStream();
        model.Mesh.Write(ms);
        // Writing leaves the stream at its end, so it has to be rewound before reading.
        ms.Position = 0;
        var mesh = MeshData.Read(ms);
        Assert.Equal(model.Mesh.Positions, mesh.Positions);
        Assert.Equal(model.Mesh.Colors, mesh.Colors);
        Assert.Equal(model.Mesh.Indices, mesh.Indices);

        ms = new MemoryStream();
        baked.Texture.Write(ms);
        // A 16-byte header is followed by 8 bytes per texel: six vertices by five rows give 16 +
        // 240 = 256 bytes.
        Assert.Equal(16 + baked.Texture.Width * baked.Texture.Height * 8, ms.Length);
        ms.Position = 0;
        var tex = AnimationTexture.Read(ms);
        Assert.Equal((baked.Texture.Width, baked.Texture.Height), (tex.Width, tex.Height));
        Assert.Equal(baked.Texture.Texels, tex.Texels);
    }

    public static TheoryData<byte[]> BrokenFiles
    {
        get
        {
            var ms = new MemoryStream();
            AnimationBaker.Bake(AnimationBakerTests.Arm(), new[] { AnimationBakerTests.Swing }).Texture.Write(ms);
            var good = ms.ToArray();
            var badSize = (byte[])good.Clone();
            // Overwrites four bytes inside the 16-byte header with a negative number and leaves
            // the file's length intact.
            BitConverter.GetBytes(-3).CopyTo(badSize, 8);
            // The cases are an empty file, eight bytes that end inside the header, a file missing
            // its last ten bytes, and the negative header value.
            return new TheoryData<byte[]> { Array.Empty<byte>(), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, good[..^10], badSize };
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_animation_textures_are_refused_not_misread(byte[] bytes)
    {
        // Either of the two exception types will do. Record.Exception returns null when nothing is
        // thrown, and the test then fails with "no error".
        var e = Record.Exception(() => AnimationTexture.Read(new MemoryStream(bytes)));
        Assert.True(e is InvalidDataException or EndOfStreamException, e?.ToString() ?? "no error");
    }

    [Theory]
    [InlineData("Assets\\A\\b.mat", "Assets/A/b.mat")]
    [InlineData("Assets/A/b.mat", "Assets/A/b.mat")]
    public void Asset_paths_are_looked_up_with_forward_slashes(string path, string expected)
    {
        Assert.Equal(expected, GraphicsAssets.Normalize(path));
    }

    [Fact]
    public void A_mesh_with_an_index_past_its_vertices_is_refused()
    {
        // With one vertex, 0 is the only valid index, so the final 1 is out of range. The four
        // colour bytes fit that one vertex, which leaves the index as the fault under test.
        Assert.Throws<ArgumentException>(() => new MeshData(new[] { Vector3.Zero }, new byte[4], new ushort[] { 0, 0, 1 }));
    }

    /// <summary>
    /// A valid file that the failure cases damage by text replacement, so its spelling and spacing
    /// must keep matching their search strings. EndLine equals the texture height of 10, the
    /// largest value accepted: 11 is refused.
    /// </summary>
    const string Template = """
        {"Split":0.02,"PrefabPool":[{"PrefabId":7,"Name":"A","Kind":"hero","MeshPath":["m"],"MatPath":["t"],
         "TexConfigs":[{"Width":3,"Height":10}],
         "AnimationConfigs":[{"AnimationId":1,"AnimationLoop":true,"StartLine":0,"EndLine":10,"TotalSec":0.2}],
         "EventConfigs":[{"AnimationId":1,"EventId":0,"NormalizeTriggerTime":0.5}]}]}
        """;

    [Fact]
    public void The_template_file_reads_clips_and_events()
    {
        var file = EntityTemplateFile.FromJson(Template);
        var t = Assert.Single(file.PrefabPool);
        Assert.Equal(new AnimationClipInfo(1, true, 0, 10, 0.2f), t.Clip(1));
        Assert.Null(t.Clip(2));
        Assert.Equal(new AnimationEventInfo(1, 0, 0.5f), Assert.Single(t.EventConfigs));
        Assert.Same(t, file.Find(7));
        var again = EntityTemplateFile.FromJson(file.ToJson());
        // The second parse builds a new list, so the clips are compared item by item and not by
        // reference.
        Assert.Equal(t.AnimationConfigs, again.PrefabPool[0].AnimationConfigs);
    }

    /// <summary>
    /// The second case empties MatPath while a mesh remains. The third puts another entry with
    /// PrefabId 7 ahead of the complete one.
    /// </summary>
    [Theory]
    [InlineData("\"EndLine\":10", "\"EndLine\":11", "outside height")]
    [InlineData("\"MatPath\":[\"t\"]", "\"MatPath\":[]", "materials")]
    [InlineData("\"PrefabPool\":[{", "\"PrefabPool\":[{\"PrefabId\":7},{", "twice")]
    public void A_broken_template_file_names_its_fault(string find, string replace, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => EntityTemplateFile.FromJson(Template.Replace(find, replace)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_generated_templates_fit_their_textures_and_files()
    {
        var root = Application.RepositoryRoot ?? throw new InvalidOperationException("repository root not found");
        var file = EntityTemplateFile.Load(Path.Combine(root, UnitsStep.TemplatesPath));
        Assert.Contains(file.PrefabPool, t => t.PrefabId == 1 && t.Kind == "home");
        // Templates without a mesh have no files to follow, so they are left out.
        foreach (var t in file.PrefabPool.Where(t => t.MeshPath.Length > 0))
        {
            var mesh = MeshData.Load(Path.Combine(root, t.MeshPath[0]));
            var mat = MaterialFile.Load(Path.Combine(root, t.MatPath[0]));
            var tex = AnimationTexture.Load(Path.Combine(root, mat.Textures["_AnimTex"]));
            // The texture holds one column per mesh vertex, so a mesh regenerated without its
            // texture fails here when the vertex count changes.
            Assert.Equal(mesh.VertexCount, tex.Width);
            Assert.Equal(new TextureSize(tex.Width, tex.Height), t.TexConfigs[0]);
            // The largest EndLine must equal the height, so no row is left over after the last
            // clip.
            Assert.Equal(tex.Height, t.AnimationConfigs.Max(c => c.EndLine));
            if (t.Kind is "hero" or "monster")
            {
                // Order counts as well as content, since the ids are compared as a sequence.
                Assert.Equal(new[] { ClipIds.Idle, ClipIds.Move, ClipIds.Attack, ClipIds.Dead, ClipIds.Cast }, t.AnimationConfigs.Select(c => c.AnimationId));
                Assert.Contains(t.EventConfigs, e => e.AnimationId == ClipIds.Attack && e.EventId == AnimationEventIds.Attack && e.NormalizeTriggerTime is > 0.2f and < 0.8f);
            }
        }
    }
}
