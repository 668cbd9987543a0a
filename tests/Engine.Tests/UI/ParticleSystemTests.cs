/*
 * Checks the life of a particle burst: start, flight, end, replay from a seed, pause and hiding.
 * Burst loads the system from a JSON template, so its settings pass through the document reader,
 * and hangs it under a canvas of its own. Most tests drive time by calling Step on the system; the
 * pause test goes through the host, because the time scale has to take part. Corners rebuilds the
 * mesh and returns a snapshot of its vertex positions.
 */
using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Engine.Tests.UI.Ui;

namespace TileLegion.Engine.Tests.UI;

public sealed class ParticleSystemTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>A burst as an effect template configures it: eight particles living 0.5 to 1 s, flying at 100 to 200 units/s.</summary>
    ParticleSystem Burst(uint seed = 7, bool playOnEnable = true)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert values. The
        // flag is written out by hand because a C# bool would print as True, which is not valid
        // JSON.
        var template = SceneDocument.ReadTemplate($$"""
            { "objects": [ { "name": "Fx", "transform": { "type": "TileLegion.Engine.UI.RectTransform" },
              "components": [ { "type": "TileLegion.Engine.UI.ParticleSystem", "_count": 8, "_lifetime": [0.5, 1],
                "_speed": [100, 200], "_startSize": [10, 10], "_endSize": 3, "_endColor": "#FFFFFF00", "_gravity": 50,
                "_seed": {{seed}}, "_playOnEnable": {{(playOnEnable ? "true" : "false")}} } ] } ] }
            """, "test");
        var fx = EngineObject.Instantiate(template);
        fx.Transform.SetParent(RootCanvas(scaled: false).Transform, false);
        return fx.GetComponent<ParticleSystem>()!;
    }

    /// <summary>
    /// Rebuilds first, so the mesh matches the current particles. The result is a new array, which
    /// lets a test hold it and compare it after later steps.
    /// </summary>
    static Vector2[] Corners(ParticleSystem ps)
    {
        ps.Rebuild();
        return ps.Mesh.Vertices.ToArray().Select(v => v.Position).ToArray();
    }

    [Fact]
    public void A_burst_flies_out_grows_and_fades_then_is_gone_after_the_longest_life()
    {
        var ps = Burst();
        Assert.Equal(8, ps.ParticleCount);
        Assert.Equal(8 * 4, Corners(ps).Length);
        float startSpread = Corners(ps).Max(p => p.Length());

        // 0.4 s is below the shortest life of 0.5 s, so all eight must still be there. Even the
        // slowest, at 100 units/s, flies about 40 units in that time.
        ps.Step(0.4f);
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(Corners(ps).Max(p => p.Length()) > startSpread + 30, "the particles left the centre");
        // Reads the mesh that Corners has just rebuilt. The end colour has alpha 0, so partway
        // through life alpha must lie strictly between the two ends.
        Assert.All(ps.Mesh.Vertices.ToArray(), v => Assert.InRange(v.Color.A, 1, 254));

        // Brings the total to 1.05 s, just past the longest life of 1 s.
        ps.Step(0.65f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Empty(Corners(ps));
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst_and_play_starts_it_again_from_the_beginning()
    {
        var a = Burst(seed: 3);
        var b = Burst(seed: 3);
        var c = Burst(seed: 4);
        a.Step(0.3f); b.Step(0.3f); c.Step(0.3f);
        Assert.Equal(Corners(a), Corners(b));
        Assert.NotEqual(Corners(a), Corners(c));

        var fresh = Corners(Burst(seed: 3));
        // After 1.1 s in total the burst is over. Play must then return to the seed, not carry on
        // the random sequence, to match a burst that was never stepped.
        a.Step(0.8f);
        a.Play();
        Assert.Equal(fresh, Corners(a));
    }

    [Fact]
    public void A_paused_game_holds_the_burst_still_and_hiding_the_effect_ends_it()
    {
        var ps = Burst();
        var before = Corners(ps);
        Time.TimeScale = 0;
        // The time scale is global, so it is put back even if a step throws.
        try { _host.Step(30); }
        finally { Time.TimeScale = 1; }
        Assert.Equal(before, Corners(ps));
        _host.Step(5);
        Assert.NotEqual(before, Corners(ps));

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        ps.GameObject.SetActive(true);
        Assert.Equal(8, ps.ParticleCount);
        // Without play on enable the system starts with no particles.
        Assert.Equal(0, Burst(playOnEnable: false).ParticleCount);
    }
}
