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

    static readonly List<UIMaterial> ToWarmUp = new();

    /// <summary>
    /// Has the next UI pass draw the shader once where nobody sees it: one transparent pixel in the window's corner,
    /// beneath everything else. A software GL (llvmpipe) compiles a shader for the state it is drawn in only at its
    /// first draw, about 10 ms on the window's thread; this moves that cost to a frame of the caller's choosing, so
    /// that the frame the material first shows in does not pay it.
    /// </summary>
    public void WarmUp()
    {
        if (IsLoaded && !ToWarmUp.Contains(this)) ToWarmUp.Add(this);
    }

    /// <summary>Draws the materials waiting for their warm-up (the UI pass, before the UI; window thread).</summary>
    internal static void DrawWarmUps()
    {
        foreach (var m in ToWarmUp)
        {
            m.Apply();
            UiDraw.DrawInvisible(m.Shader);
        }
        ToWarmUp.Clear();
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
