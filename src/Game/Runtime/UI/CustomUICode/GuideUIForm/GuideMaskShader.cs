using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// The tutorial mask: darkens everything but a round or rectangular hole. "_MaskType" 0 round, 1 rectangle, 2 no hole;
/// "_Origin" the hole's centre and radius or half size in the UI root's space; "_Blur" how soft its edge is.
/// </summary>
static class GuideMaskShader
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float _MaskType;
        uniform vec4 _Origin;
        uniform float _Blur;
        uniform vec4 _RootToWindow;
        out vec4 finalColor;

        void main()
        {
            vec2 local = (gl_FragCoord.xy - _RootToWindow.xy) / _RootToWindow.zw;
            float outside = 1.0;
            float soft = max(_Blur * 0.25, 1.0);
            if (_MaskType < 0.5)
            {
                float d = length(local - _Origin.xy) - _Origin.z;
                outside = smoothstep(-2.0, soft, d);
            }
            else if (_MaskType < 1.5)
            {
                vec2 q = abs(local - _Origin.xy) - _Origin.zw;
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
                outside = smoothstep(-2.0, soft, d);
            }
            vec4 c = fragColor * colDiffuse;
            finalColor = vec4(c.rgb, c.a * outside);
        }
        """;

    /// <summary>The mask's material; without a window (a headless run) it only keeps its values and the mask draws plain.</summary>
    public static UIMaterial Create() =>
        TileLegion.Engine.Graphics.GraphicsContext.IsCurrent ? UIMaterial.FromSource(null, Fragment) : new UIMaterial(default);
}
