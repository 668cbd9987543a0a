using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace TileLegion.Engine.Tests.UI.Gallery;

/// <summary>
/// Gives the raw image on its object a round, soft-edged window through a shader. Materials are not saved in
/// documents, so the gallery scene carries this component to build its material when the scene wakes.
/// </summary>
public sealed class PortholeMaterial : Behaviour
{
    /// <summary>Radius of the clear circle in texture coordinates (0.5 touches the edges).</summary>
    public float Radius = 0.47f;
    /// <summary>Width of the fade at the circle's edge, in texture coordinates.</summary>
    public float Softness = 0.03f;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Window;
        uniform float _Radius;
        uniform float _Soft;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            // _Window is the shown part of the texture (centre, size), so distances come out in units of the rectangle.
            float r = length((fragTexCoord - _Window.xy) / _Window.zw);
            finalColor = vec4(c.rgb, c.a * (1.0 - smoothstep(_Radius - _Soft, _Radius, r)));
        }
        """;

    UIMaterial? _material;

    protected override void Awake()
    {
        var raw = GetComponent<RawImage>();
        if (raw == null)
        {
            Log.Warning($"[Gallery] {GameObject.Name}: the porthole needs a raw image");
            return;
        }
        _material = UIMaterial.FromSource(null, Fragment);
        var uv = raw.UvRect;
        _material.SetVector("_Window", new System.Numerics.Vector4(uv.X + uv.Width / 2, uv.Y + uv.Height / 2, uv.Width, uv.Height));
        _material.SetFloat("_Radius", Radius);
        _material.SetFloat("_Soft", Softness);
        raw.Material = _material;
    }

    protected override void OnDestroy()
    {
        if (_material is { IsLoaded: true }) Raylib_cs.Raylib.UnloadShader(_material.Shader);
        _material = null;
    }
}
