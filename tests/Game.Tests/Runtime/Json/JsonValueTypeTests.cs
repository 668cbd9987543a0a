/*
 * Checks how JsonMapper handles vectors, quaternions, colours and rectangles, as field values and
 * as dictionary keys, and how registered converters work beside that. Placed gathers the types in
 * one object: one test compares its written text, the other sends it through text and back. The
 * last test registers converters for Version on the static JsonMapper.
 */
using System.Numerics;
using Native;
using TileLegion.Engine.Core;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Json;

public class JsonValueTypeTests
{
    public class Placed
    {
        public Vector2 P2;
        public Vector3 P3;
        public Vector4 P4;
        public Quaternion Q;
        public Color Tint;
        public Rect Area;
        public Dictionary<Vector2, int> Cells = new();
        public Dictionary<Vector3, string> Points = new();
    }

    [Fact]
    public void Engine_value_types_are_written_as_named_components()
    {
        var p = new Placed { P2 = new(1, 2), P3 = new(0.5f, -1, 3), Tint = new Color(1, 0, 0.5f, 1), Area = new Rect(1, 2, 30, 40) };

        string json = JsonMapper.ToJson(p, false);

        Assert.Contains("\"P2\":{\"x\":1.0,\"y\":2.0}", json);
        Assert.Contains("\"P3\":{\"x\":0.5,\"y\":-1.0,\"z\":3.0}", json);
        // Q is left unset above, so this is the default value with w at 0, not the identity
        // rotation.
        Assert.Contains("\"Q\":{\"x\":0.0,\"y\":0.0,\"z\":0.0,\"w\":0.0}", json);
        Assert.Contains("\"Tint\":{\"r\":1.0,\"g\":0.0,\"b\":0.5,\"a\":1.0}", json);
        Assert.Contains("\"Area\":{\"x\":1.0,\"y\":2.0,\"width\":30.0,\"height\":40.0}", json);
    }

    [Fact]
    public void Engine_value_types_and_vector_keys_round_trip_exactly()
    {
        var p = new Placed
        {
            P2 = new(0.1f, 1e-7f), P3 = new(1, 2, 3), P4 = new(1, 2, 3, 4), Q = new(0.1f, 0.2f, 0.3f, 0.9f),
            Tint = new Color(0.3f, 0.6f, 0.9f, 0.25f), Area = new Rect(-1, -2, 3.5f, 4),
        };
        p.Cells[new Vector2(2, 5)] = 7;
        p.Points[new Vector3(1.5f, -2, 0)] = "a";

        var back = JsonMapper.ToObject<Placed>(JsonMapper.ToJson(p, true));

        // The tuples compare without a tolerance, so values such as 0.1f and 1e-7f must be written
        // with enough digits to give the same float again.
        Assert.Equal((p.P2, p.P3, p.P4, p.Q, p.Tint, p.Area), (back.P2, back.P3, back.P4, back.Q, back.Tint, back.Area));
        Assert.Equal(7, back.Cells[new Vector2(2, 5)]);
        Assert.Equal("a", back.Points[new Vector3(1.5f, -2, 0)]);
        // A key is the vector as text in brackets; whole numbers without a decimal point are read
        // too.
        Assert.Equal(new Vector2(3, 4), JsonMapper.ToObject<Dictionary<Vector2, int>>("{\"(3, 4)\":1}").Keys.Single());
    }

    [Fact]
    public void Registered_converters_take_precedence_over_the_built_in_ones()
    {
        JsonMapper.RegisterExporter<Version>((v, w) => w.Write(v.ToString()));
        // Two importers lead to the same type and the kind of JSON value picks one: the text
        // "1.2.3" goes through Version.Parse, the number 4 becomes version 4.0.
        JsonMapper.RegisterImporter<string, Version>(Version.Parse);
        JsonMapper.RegisterImporter<int, Version>(major => new Version(major, 0));

        Assert.Equal("\"1.2.3\"", JsonMapper.ToJson(new Version(1, 2, 3), false));
        Assert.Equal(new Version(1, 2, 3), JsonMapper.ToObject<Version>("\"1.2.3\""));
        Assert.Equal(new Version(4, 0), JsonMapper.ToObject<Version>("4"));

        JsonMapper.RegisterValueTypeBindings(); // a second registration changes nothing
        Assert.Equal("{\"x\":1.0,\"y\":2.0}", JsonMapper.ToJson(new Vector2(1, 2), false));
    }
}
