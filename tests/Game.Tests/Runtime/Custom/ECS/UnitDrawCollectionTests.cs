/*
 * Checks how EntityAnimationDrawSystem gathers units into one batch per mesh and material pair:
 * view culling, shared records, growth, asset loading and model scale. It runs on a full
 * BattleWorld, with two pairs registered by hand and a fixed view from (0, 0) to (10, 10). The
 * camera ray is a static delegate, so it is swapped in the constructor and put back in Dispose.
 * Most tests place bare drawable units, run a frame and inspect Draw.Batches; the last one spawns
 * real templates.
 */
using Native;
using System.Numerics;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class UnitDrawCollectionTests : FrameworkTest
{
    /// <summary>
    /// These ids key both the asset dictionary and the batches.
    /// </summary>
    const int Knight = 901, Shield = 902;

    /// <summary>Records what was asked for; answers only the halves it has.</summary>
    sealed class Loader(bool hasMaterial) : IDrawablePairLoader
    {
        public readonly List<string> Asked = new();
        /// <summary>
        /// The callback runs inside the request itself, so a load has finished by the time the call
        /// returns.
        /// </summary>
        public void LoadMesh(string path, Action<object> loaded) { Asked.Add(path); loaded(new object()); }
        /// <summary>
        /// Without a material the callback is never called, which leaves the pair half loaded.
        /// </summary>
        public void LoadMaterial(string path, Action<object> loaded) { Asked.Add(path); if (hasMaterial) loaded(new object()); }
    }

    readonly BattleWorld _battle = new BattleWorld().StartBattle();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the delegate as it was
    /// before the swap.
    /// </summary>
    readonly Func<Vector2, Ray?> _ray = PlayerInputSystem.MainCameraRay;
    World World => _battle.World;
    EntityAnimationDrawSystem Draw => World.GetSystem<EntityAnimationDrawSystem>();

    public UnitDrawCollectionTests()
    {
        var dict = World.GetManaged<EntityAnimationRendererAssetDictComponentData>(World.GetSingletonEntity<EntityPoolTag>());
        // The backslashes matter: the loading test expects these paths to reach the loader with
        // forward slashes.
        dict.AssetDict[Knight] = new() { MeshPath = @"Assets\Battle\Knight.mesh", MatPath = @"Assets\Battle\Knight.mat" };
        dict.AssetDict[Shield] = new() { MeshPath = "Assets/Battle/Shield.mesh", MatPath = "Assets/Battle/Shield.mat" };
        // the ground under the screen's corners: (0, 0) lower-left, (10, 10) upper-right
        ref var bounds = ref World.Get<EntityCommonUseComponentData>(World.GetSystem<PlayerInputSystem>().OwnEntity);
        // bounds is a ref local, so these writes land in the component itself; a plain copy would
        // leave the system's view unchanged.
        bounds._leftDownScreen2WorldPoint = Vector2.Zero;
        bounds._rightTopScreen2WorldPoint = new Vector2(10f, 10f);
        // no camera: the input keeps these bounds
        PlayerInputSystem.MainCameraRay = _ => null;
    }

    public override void Dispose()
    {
        // The delegate outlives this test, so leaving the null ray in place would affect whatever
        // runs next.
        PlayerInputSystem.MainCameraRay = _ray;
        _battle.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Carries only what drawing needs, with the position written straight into the instance
    /// component. Each pair adds a buffer entry and so puts the unit in one more batch.
    /// </summary>
    Entity Unit(Vector3 pos, params int[] pairs)
    {
        var e = World.CreateEntity();
        World.Add(e, new InstanceData { Self = e });
        World.Add(e, new EntityAnimationInstanceComponentData { pos = pos, scale = 1f, uvY = 0.25f, Alpha = 1f });
        World.AddBuffer<MeshAndMatIndexBuffer>(e);
        foreach (int p in pairs) World.GetBuffer<MeshAndMatIndexBuffer>(e).Add(new MeshAndMatIndexBuffer { MeshAndMatIndex = p });
        return e;
    }

    /// <summary>
    /// A pair that was never seen has no batch, which counts as 0 here.
    /// </summary>
    int Drawn(int pair) => Draw.Batches.TryGetValue(pair, out var b) ? b.Length : 0;

    /// <summary>
    /// The margins are uneven. In X a unit is kept at -6 but not at -6.5, and at 13 but not at 14;
    /// in Z it is kept at 13 but not at 13.5.
    /// </summary>
    [Theory]
    [InlineData(-5f, 5f, true)]
    [InlineData(-6f, -6f, true)]
    [InlineData(-6.5f, 5f, false)]
    [InlineData(13f, 13f, true)]
    [InlineData(14f, 5f, false)]
    [InlineData(5f, 13.5f, false)]
    public void Units_are_kept_within_the_view_and_its_margins(float x, float z, bool drawn)
    {
        Unit(new Vector3(x, 0f, z), Knight);
        _battle.Frame();
        Assert.Equal(drawn ? 1 : 0, Drawn(Knight));
    }

    [Fact]
    public void A_unit_of_two_pairs_is_in_both_batches_with_the_same_record()
    {
        var unit = Unit(new Vector3(2f, 0f, 3f), Knight, Shield);
        _battle.Frame();
        var knight = Assert.Single(Draw.Batches[Knight].Records.ToArray());
        var shield = Assert.Single(Draw.Batches[Shield].Records.ToArray());
        Assert.Equal(knight, shield);
        Assert.Equal(new Vector3(2f, 0f, 3f), knight.Pos);
        Assert.Equal(0.25f, knight.UvY);
    }

    [Fact]
    public void A_batch_grows_in_the_frame_its_units_outgrow_it_and_keeps_its_list_when_none_is_seen()
    {
        // Integer division puts Z between 0 and 8 and X runs from 0 to 9, so all 342 units are in
        // view.
        var units = Enumerable.Range(0, 342).Select(i => Unit(new Vector3(i % 10, 0f, i / 40), Knight)).ToArray();
        _battle.Frame();
        var batch = Draw.Batches[Knight];
        Assert.Equal(342, batch.Length);
        Assert.Equal(64, InstanceBatch.SideFor(32, batch.Length));
        // Moves them all far outside the margins, so the next frame collects nobody.
        foreach (var u in units) World.Get<EntityAnimationInstanceComponentData>(u).pos = new Vector3(50f, 0f, 50f);
        _battle.Frame();
        Assert.Same(batch, Draw.Batches[Knight]);
        Assert.Equal(0, batch.Length);
        // Length follows the current frame, while TrulyDataLength stays at the size already
        // reached.
        Assert.Equal(342, batch.TrulyDataLength);
    }

    [Theory]
    [InlineData(true, AssetState.Loadone)]
    [InlineData(false, AssetState.Loading)]
    public void A_pair_loads_once_with_forward_slashes_and_stays_unseen_until_both_halves_arrive(bool hasMaterial, AssetState expected)
    {
        var loader = new Loader(hasMaterial);
        // The loader has to be in place before the first frame that sees the pair, since that is
        // when its assets are requested.
        Draw.Loader = loader;
        Unit(new Vector3(1f, 0f, 1f), Knight);
        // Three frames with only two recorded paths show that a pair is not requested again, even
        // while its material is still missing.
        for (int i = 0; i < 3; i++) _battle.Frame();
        Assert.Equal(["Assets/Battle/Knight.mesh", "Assets/Battle/Knight.mat"], loader.Asked);
        var batch = Draw.Batches[Knight];
        Assert.Equal(expected, batch.AssetData.State);
        Assert.Equal(hasMaterial, batch.OnUpdate(loader));
        // a pair nobody sees is never asked for
        Assert.False(Draw.Batches.ContainsKey(Shield));
    }

    [Fact]
    public void A_unit_is_drawn_at_its_templates_model_scale_times_its_own()
    {
        var templates = EntityTemplateFile.Load(Path.Combine(TileLegion.Game.Tests.Data.ConfigFixture.RepoRoot, EntityPoolAuthroing.TemplatePath));
        int[] ids = [1001, 10701, 10703];
        foreach (int id in ids) _battle.Queue(id, cfg.EntityTeam.Team2, position: new Vector3(5f, 0f, 5f));
        // Sixty frames give the queued units time to appear before they are looked up.
        for (int i = 0; i < 60; i++) _battle.Frame();
        var scales = new HashSet<float>();
        foreach (int id in ids)
        {
            var unit = Assert.Single(_battle.Live(id));
            float model = templates.Find((int)World.Get<InstanceData>(unit).PrefabId)!.Scale;
            // The scales are collected because the product below proves little if each model scale
            // is 1: a draw scale that ignored the template would pass too.
            scales.Add(model);
            Assert.Equal(World.Get<LocalTransform>(unit).Scale * model, World.Get<EntityAnimationInstanceComponentData>(unit).scale, 5);
        }
        // a footman, a soldier and a lord: not all of one size
        Assert.True(scales.Count > 1 && !scales.Contains(1f), string.Join(", ", scales));
    }
}
