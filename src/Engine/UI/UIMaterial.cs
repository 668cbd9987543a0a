using System.Numerics;
using Raylib_cs;

namespace TileLegion.Engine.UI;

/// <summary>A shader for UI drawing with named properties, set before each draw that uses it.</summary>
public sealed class UIMaterial
{
    enum Kind { Float, Vector }

    sealed class Property
    {
        public int Location = -2;
        public Kind Kind;
        public Vector4 Value;
    }

    readonly Dictionary<string, Property> _properties = new();

    public UIMaterial(Shader shader) { Shader = shader; }

    /// <summary>Compiles a fragment shader (and optionally a vertex shader) for UI drawing; needs the GL context.</summary>
    public static UIMaterial FromSource(string? vertex, string fragment) => new(Raylib.LoadShaderFromMemory(vertex, fragment));

    public Shader Shader { get; }
    public bool IsLoaded => Shader.Id != 0;

    public void SetFloat(string name, float value) => Set(name, Kind.Float, new Vector4(value, 0, 0, 0));
    public void SetVector(string name, Vector4 value) => Set(name, Kind.Vector, value);
    public void SetColor(string name, Core.Color value) => Set(name, Kind.Vector, value.ToVector4());
    public float GetFloat(string name) => _properties.TryGetValue(name, out var p) ? p.Value.X : 0f;
    public Vector4 GetVector(string name) => _properties.TryGetValue(name, out var p) ? p.Value : Vector4.Zero;
    public bool HasProperty(string name) => _properties.ContainsKey(name);

    void Set(string name, Kind kind, Vector4 value)
    {
        if (!_properties.TryGetValue(name, out var p)) _properties[name] = p = new Property();
        p.Kind = kind;
        p.Value = value;
    }

    internal unsafe void Apply()
    {
        foreach (var (name, p) in _properties)
        {
            if (p.Location == -2) p.Location = Raylib.GetShaderLocation(Shader, name);
            if (p.Location < 0) continue;
            var v = p.Value;
            if (p.Kind == Kind.Float) Raylib.SetShaderValue(Shader, p.Location, &v.X, ShaderUniformDataType.Float);
            else Raylib.SetShaderValue(Shader, p.Location, &v, ShaderUniformDataType.Vec4);
        }
    }
}
