/*
 * Holds the GLSL text of three shader programs as constants and hands out each vertex and fragment
 * pair by name through Source, which returns null for a name it doesn't know. The programs are
 * assembled from strings: the version line comes first, then the shared instance or lighting code,
 * then the shader's own body. The unit and shadow vertex stages read the same three-texel instance
 * records, so a change to that layout has to reach both. Outputs of a vertex stage must keep the
 * names and types of its fragment stage's inputs.
 */
namespace TileLegion.Engine.Graphics;

/// <summary>
/// GLSL 330 sources of the battle's shaders. "unit" draws instanced, vertex-animated models from an instance data
/// texture; "shadow" draws a soft blob under each instance of a batch; "static" draws unanimated scenery.
/// </summary>
public static class BattleShaders
{
    /// <summary>
    /// Source matches these names exactly, case included, so "Unit" gets null where "unit" gets a
    /// pair.
    /// </summary>
    public const string Unit = "unit";
    public const string Shadow = "shadow";
    public const string Static = "static";

    // Shared by the vertex shaders that read instances; texel k of the record texture is at (k mod side, k div side).
    const string InstanceFetch = """
        uniform sampler2D _InstanceDataTex;
        uniform int _Size;
        uniform int _SizeLog2;
        uniform int _InstanceOffset;   // first record of the draw: 0 for instanced draws
        // the side is a power of two: masks and shifts, because the software vertex stage divides integers lane by lane
        vec4 instanceTexel(int k) { return texelFetch(_InstanceDataTex, ivec2(k & (_Size - 1), k >> _SizeLog2), 0); }
        """;

    // Flat facets from screen-space derivatives keep the low-poly look without storing normals per frame.
    const string Lighting = """
        uniform vec3 _LightDir;
        vec3 shade(vec3 albedo, vec3 world) {
            vec3 n = normalize(cross(dFdx(world), dFdy(world)));
            vec3 l = normalize(_LightDir);
            float ndl = dot(n, l);
            // a soft terminator for a painted look, a cool sky from above and a warm sun
            float band = smoothstep(-0.02, 0.3, ndl);
            vec3 sky = mix(vec3(0.34, 0.30, 0.46), vec3(0.66, 0.70, 0.84), n.y * 0.5 + 0.5);
            return albedo * (sky * 0.62 + vec3(1.0, 0.91, 0.76) * (0.1 + 0.72 * band));
        }
        """;

    /// <summary>
    /// Each instance takes three texels: instance 5 at offset 0 reads texels 15 to 17, and with
    /// _Size 256 and _SizeLog2 8, texel 300 lies at (44, 1). When animated, vertexPosition is
    /// ignored and gl_VertexID picks the texture column, so the mesh must keep the vertex order it
    /// was baked with. The blend runs from the last row at 0 to the current row at 1. The 1e-3
    /// stops a product such as 6.9999 from flooring to row 6 instead of 7, and must agree with
    /// AnimationClipInfo.RowOf.
    /// </summary>
    public const string UnitVertex = "#version 330\n" + InstanceFetch + """

        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform sampler2D _AnimTex;
        uniform float _Animated;
        out vec3 fragWorld;
        out vec4 fragColor;
        out float fragFlash;
        out float fragAlpha;

        vec3 animRow(float uvY, int height) {
            int row = clamp(int(floor(uvY * float(height) + 1e-3)), 0, height - 1);
            return texelFetch(_AnimTex, ivec2(gl_VertexID, row), 0).xyz;
        }

        // roll about z, then pitch about x, then yaw about y (the CPU's EulerAngles.Rotate)
        vec3 eulerRotate(vec3 e, vec3 v) {
            float cx = cos(e.x), sx = sin(e.x), cy = cos(e.y), sy = sin(e.y), cz = cos(e.z), sz = sin(e.z);
            vec3 a = vec3(cz * v.x - sz * v.y, sz * v.x + cz * v.y, v.z);
            vec3 b = vec3(a.x, cx * a.y - sx * a.z, sx * a.y + cx * a.z);
            return vec3(cy * b.x + sy * b.z, b.y, -sy * b.x + cy * b.z);
        }

        void main() {
            int k = (gl_InstanceID + _InstanceOffset) * 3;
            vec4 t0 = instanceTexel(k);      // pos.xyz, uvY
            vec4 t1 = instanceTexel(k + 1);  // rot.xyz, scale
            vec4 t2 = instanceTexel(k + 2);  // lastUVY, lerpValue, flashWhite, alpha
            vec3 local = vertexPosition;
            if (_Animated > 0.5) {
                int h = textureSize(_AnimTex, 0).y;
                local = mix(animRow(t2.x, h), animRow(t0.w, h), clamp(t2.y, 0.0, 1.0));
            }
            vec3 world = eulerRotate(t1.xyz, local * t1.w) + t0.xyz;
            fragWorld = world;
            fragColor = vertexColor;
            fragFlash = clamp(t2.z, 0.0, 1.0);
            fragAlpha = clamp(t2.w, 0.0, 1.0);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The flash is mixed in after lighting, so a flash of 1 gives pure white however the facet is
    /// lit. Three alphas multiply: vertex 1, instance 0.5 and _Opacity 0.5 give 0.25.
    /// </summary>
    public const string UnitFragment = "#version 330\n" + Lighting + """

        in vec3 fragWorld;
        in vec4 fragColor;
        in float fragFlash;
        in float fragAlpha;
        uniform float _Unlit;
        uniform float _Opacity;
        out vec4 finalColor;
        void main() {
            vec3 c = mix(shade(fragColor.rgb, fragWorld), fragColor.rgb, _Unlit);
            c = mix(c, vec3(1.0), fragFlash);
            finalColor = vec4(c, fragColor.a * fragAlpha * _Opacity);
        }
        """;

    /// <summary>
    /// Takes only x, z, scale and alpha from the record, so the blob lies flat at y 0.02 whatever
    /// the unit's height or rotation. A _ShadowSize of 0.5 and a scale of 2 stretch the mesh by 1.
    /// fragUv stays unscaled, so the mesh must reach 1 from its origin for the fade to finish
    /// inside it.
    /// </summary>
    public const string ShadowVertex = "#version 330\n" + InstanceFetch + """

        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform float _ShadowSize;
        out vec2 fragUv;
        out float fragAlpha;
        void main() {
            int k = (gl_InstanceID + _InstanceOffset) * 3;
            vec4 t0 = instanceTexel(k);
            vec4 t1 = instanceTexel(k + 1);
            vec4 t2 = instanceTexel(k + 2);
            float r = _ShadowSize * t1.w;
            fragUv = vertexPosition.xz;
            fragAlpha = clamp(t2.w, 0.0, 1.0);
            gl_Position = mvp * vec4(t0.x + vertexPosition.x * r, 0.02, t0.z + vertexPosition.z * r, 1.0);
        }
        """;

    /// <summary>
    /// d is the squared distance from the centre: the blob is darkest up to d 0.15, a radius of
    /// about 0.39, and gone at radius 1. At radius 0.7, d is 0.49 and alpha about 0.36 for an
    /// opaque unit. The colour isn't multiplied by alpha, which leaves that to blending.
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 fragUv;
        in float fragAlpha;
        out vec4 finalColor;
        void main() {
            float d = dot(fragUv, fragUv);
            float a = (1.0 - smoothstep(0.15, 1.0, d)) * 0.55 * fragAlpha;
            finalColor = vec4(0.16, 0.10, 0.18, a);
        }
        """;

    /// <summary>
    /// No instance or model transform is applied, so vertices must already be in world space; the
    /// lighting takes its facets from the same positions.
    /// </summary>
    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main() {
            fragWorld = vertexPosition;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// _LightDir points from the surface towards the light and must not be zero, since shade
    /// normalises it. The sun's share rises from 0.1 on facets turned away to 0.82 once the dot
    /// product reaches 0.3.
    /// </summary>
    public const string StaticFragment = "#version 330\n" + Lighting + """

        in vec3 fragWorld;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(shade(fragColor.rgb, fragWorld), fragColor.a); }
        """;

    /// <summary>Vertex and fragment source of a named shader; null for an unknown name.</summary>
    public static (string Vertex, string Fragment)? Source(string name) => name switch
    {
        Unit => (UnitVertex, UnitFragment),
        Shadow => (ShadowVertex, ShadowFragment),
        Static => (StaticVertex, StaticFragment),
        _ => null,
    };
}
