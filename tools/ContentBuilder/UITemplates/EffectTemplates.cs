using System.Text.Json.Nodes;

namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>
/// Effect templates drawn on the UI layer. They are authored in effect units: the board places an effect at a scale
/// of 150 canvas units per effect unit, so a fireball of about 3.5 units covers a boom's three-by-three tiles.
/// </summary>
public static class EffectTemplates
{
    const string Board = "Assets/AssetBundleRes/Main/Sprites/GameUIForm/GameUIForm.spriteatlas";

    /// <summary>The boom: a white flash, the fireball cooling into smoke, smaller puffs thrown out and falling sparks.</summary>
    public static string Explosion()
    {
        var root = new TemplateNode("ExplosionFireballFire").At(0.5f, 0.5f, 0, 0, 0, 0);
        Burst(root.Child("Flash"), ["fireball_0"], seed: 11, count: 1, life: (0.2f, 0.2f), speed: (0, 0), size: (3.4f, 3.4f), endSize: 1.4f,
            color: "#FFFBE8E6", endColor: "#FFE68000");
        Burst(root.Child("Puffs"), Frames("fireball_", 1, 5), seed: 23, count: 8, life: (0.55f, 0.8f), speed: (4f, 6f), size: (1.1f, 1.5f), endSize: 1.4f,
            color: "#FFFFFFFF", endColor: "#FFFFFF00", fadeFrom: 0.5f, drag: 3f, rotation: (180, 120));
        Burst(root.Child("Fireball"), Frames("fireball_", 0, 5), seed: 5, count: 1, life: (0.85f, 0.85f), speed: (0, 0), size: (2.7f, 2.7f), endSize: 1.5f,
            color: "#FFFFFFFF", endColor: "#FFFFFF00", fadeFrom: 0.55f, rotation: (25, 40));
        Burst(root.Child("Sparks"), ["sparkle"], seed: 41, count: 18, life: (0.35f, 0.65f), speed: (5.5f, 9f), size: (0.55f, 0.8f), endSize: 0.4f,
            color: "#FFD040FF", endColor: "#FF6A1A00", fadeFrom: 0.5f, drag: 1.8f, gravity: 8f, rotation: (180, 360));
        return root.ToDocument();
    }

    static string[] Frames(string prefix, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(i => prefix + i).ToArray();

    static void Burst(TemplateNode node, string[] frames, uint seed, int count, (float Min, float Max) life, (float Min, float Max) speed,
        (float Min, float Max) size, float endSize, string color, string endColor, float fadeFrom = 0, float drag = 0, float gravity = 0,
        (float Start, float Spin) rotation = default)
    {
        var sprites = new JsonArray();
        foreach (var f in frames) sprites.Add(TemplateNode.SpriteRef(f, Board));
        node.At(0.5f, 0.5f, 0, 0, 0, 0).Add("ParticleSystem",
            ("_color", color), ("RaycastTarget", false), ("_frames", sprites), ("_count", count),
            ("_lifetime", TemplateNode.V(life.Min, life.Max)), ("_speed", TemplateNode.V(speed.Min, speed.Max)),
            ("_startSize", TemplateNode.V(size.Min, size.Max)), ("_endSize", endSize), ("_endColor", endColor), ("_fadeFrom", fadeFrom),
            ("_gravity", gravity), ("_drag", drag), ("_rotation", TemplateNode.V(rotation.Start, rotation.Spin)), ("_seed", seed));
    }
}
