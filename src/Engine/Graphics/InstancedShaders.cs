/*
 * Supplies the GLSL text of the renderer's shaders, looked up by name through Source, plus a CPU
 * version of their lighting. The instanced vertex stages take no per-instance attributes: they
 * turn gl_InstanceID into a texel index and fetch their record from a float texture, three texels
 * for units, shadows, pictures and bars, two for glyphs. Texel order is therefore a contract with
 * the code that fills those textures, InstanceRecord among them. Within a pair, the vertex outputs
 * must match the fragment inputs in name, type and flat qualifier, or the program does not link.
 * FlatLighting repeats the arithmetic of the Lighting snippet, so a changed constant belongs in
 * both.
 */
using System.Numerics;

namespace TileLegion.Engine.Graphics;

/// <summary>
/// GLSL 330 sources of the instanced-drawing shaders. "unit" draws instanced, vertex-animated models from an instance data
/// texture; "shadow" draws a soft blob under each instance of a batch; "static" draws unanimated scenery.
/// </summary>
public static class InstancedShaders
{
    /// <summary>
    /// Source compares these names exactly, case included. A new shader needs a constant here and
    /// an arm in that switch, otherwise its lookup yields null.
    /// </summary>
    public const string Unit = "unit";
    public const string Shadow = "shadow";
    public const string Static = "static";
    public const string Impostor = "impostor";
    public const string HpBar = "hpbar";
    public const string Glyph = "glyph";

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
    // FlatLighting.Shade is the same light on the CPU, for scenery lit once per face: keep the two alike.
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
    /// The version directive is prepended because GLSL wants it ahead of all other code, and the
    /// blank first line of the literal separates it from the snippet before. Record 5 starts at k =
    /// 15: with a side of 8 its texels are (7, 1), (0, 2) and (1, 2), so a record may wrap to the
    /// next row. When animated, vertexPosition is ignored and gl_VertexID picks the texture column,
    /// so vertex order must match the columns. The 1e-3 stops a row stored as a fraction from
    /// landing one too low, as when row 3 comes back as 2.9999998; uvY = 1 clamps to the last row.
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
    /// The flash is mixed in after the light, so a flash of 1 is pure white even on a shaded face,
    /// and _Unlit = 1 shows the bare vertex colour. Alpha is a product: vertex alpha 1, fade-in 0.5
    /// and opacity 0.8 give 0.4. A uniform nobody sets reads as 0, which would make everything
    /// vanish; that is why InstancedRenderer.Pair fills in a missing _Opacity. shade needs
    /// fragWorld in world space, since it derives the facet's normal from how that position changes
    /// between neighbouring pixels.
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
    /// Reads the same three-texel record as the unit shader, so it can run over mesh and picture
    /// batches alike. The blob ignores the instance's height and rotation: it lies flat at y =
    /// 0.02, just above ground at 0 so that the two do not flicker through each other. With
    /// _ShadowSize 0.5 and scale 2 the radius is 1, so a corner at x = 1 lands one unit from the
    /// instance. fragUv keeps the unscaled corner, which makes the fall-off independent of size.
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
    /// d is the squared distance from the centre, which saves a root but shifts the fall-off: the
    /// core stays at full strength out to a radius of about 0.39 (d = 0.15) and reaches zero at
    /// radius 1, so the quad's edges never show. Halfway, at d = 0.575, alpha is 0.55 * 0.5 =
    /// 0.275. Multiplying by fragAlpha fades the shadow in together with its unit.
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

    // One camera-facing quad per far unit, showing the baked picture of its frame and facing (see ImpostorLayout).
    public const string ImpostorVertex = "#version 330\n" + InstanceFetch + """

        in vec3 vertexPosition;   // quad corner, (0, 0) to (1, 1)
        uniform mat4 mvp;
        uniform vec3 _Eye;
        uniform sampler2D _FrameMap;   // per animation row: its baked frame
        uniform sampler2D _Cells;      // per cell: atlas rectangle (uv), picture-plane rectangle (model units)
        uniform int _Rows;
        uniform int _Directions;
        uniform float _Radius;
        out vec2 fragPlane;
        flat out vec4 planeLast;
        flat out vec4 atlasLast;
        flat out vec4 planeNow;
        flat out vec4 atlasNow;
        out float fragLerp;
        out float fragFlash;
        out float fragAlpha;

        int frameOf(float uvY) {
            int row = clamp(int(floor(uvY * float(_Rows) + 1e-3)), 0, _Rows - 1);
            return int(texelFetch(_FrameMap, ivec2(row, 0), 0).r + 0.5);
        }

        vec4 cellTexel(int i) { int w = textureSize(_Cells, 0).x; return texelFetch(_Cells, ivec2(i % w, i / w), 0); }

        void main() {
            int k = (gl_InstanceID + _InstanceOffset) * 3;
            vec4 t0 = instanceTexel(k);      // pos.xyz, uvY
            vec4 t1 = instanceTexel(k + 1);  // rot.xyz, scale
            vec4 t2 = instanceTexel(k + 2);  // lastUVY, lerpValue, flashWhite, alpha
            vec3 toUnit = t0.xyz - _Eye;
            float dist = max(length(toUnit), 1e-4);
            vec3 forward = toUnit / dist;
            // the facing relative to this unit's own line of sight picks the picture
            float viewYaw = atan(-forward.z, forward.x);
            float d = floor((t1.y - viewYaw) / (6.28318531 / float(_Directions)) + 0.5);
            int dir = int(mod(d, float(_Directions)));
            int last = (frameOf(t2.x) * _Directions + dir) * 2;
            int now = (frameOf(t0.w) * _Directions + dir) * 2;
            atlasLast = cellTexel(last);
            planeLast = cellTexel(last + 1);
            atlasNow = cellTexel(now);
            planeNow = cellTexel(now + 1);
            fragLerp = clamp(t2.y, 0.0, 1.0);
            // a finished cross-fade shows one picture; during one the quad covers both
            vec4 rect = fragLerp > 0.999 ? planeNow : vec4(min(planeLast.xy, planeNow.xy), max(planeLast.zw, planeNow.zw));
            fragPlane = mix(rect.xy, rect.zw, vertexPosition.xy);
            vec3 right = normalize(cross(forward, vec3(0.0, 1.0, 0.0)));
            vec3 up = cross(right, forward);
            // the quad stands just far enough in front of the unit that the ground never cuts the lowest part of its
            // picture (never more than the unit's radius), so neighbours still cover each other in the order they
            // stand; it shrinks to keep its size on screen
            float s = t1.w;
            float tanElevation = max(-forward.y, 0.05) / max(length(forward.xz), 0.05);
            float pull = min(max(-rect.y, 0.0) / tanElevation + 0.05, _Radius) * s;
            vec3 world = t0.xyz - forward * pull + (right * fragPlane.x + up * fragPlane.y) * s * ((dist - pull) / dist);
            fragFlash = clamp(t2.z, 0.0, 1.0);
            fragAlpha = clamp(t2.w, 0.0, 1.0);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// During a cross-fade the quad covers both pictures, so each fragment's plane position is
    /// mapped back into either rectangle separately; outside one it counts as clear, because
    /// sampling there would show a neighbouring cell of the atlas. A pixel covered only by the new
    /// picture has a coverage equal to fragLerp, so the outline switches at the halfway point. The
    /// discard comes before the division and guarantees a divisor of at least 0.5: colour 0.3 at
    /// coverage 0.6 becomes 0.5. Output alpha leaves the coverage out, and no light is applied, as
    /// the colours come straight from the atlas.
    /// </summary>
    public const string ImpostorFragment = """
        #version 330
        in vec2 fragPlane;
        flat in vec4 planeLast;
        flat in vec4 atlasLast;
        flat in vec4 planeNow;
        flat in vec4 atlasNow;
        in float fragLerp;
        in float fragFlash;
        in float fragAlpha;
        uniform sampler2D _Atlas;
        uniform float _Opacity;
        out vec4 finalColor;

        vec4 picture(vec4 plane, vec4 atlas) {
            vec2 t = (fragPlane - plane.xy) / (plane.zw - plane.xy);
            if (any(lessThan(t, vec2(0.0))) || any(greaterThan(t, vec2(1.0)))) return vec4(0.0);
            return texture(_Atlas, mix(atlas.xy, atlas.zw, t));
        }

        void main() {
            vec4 c = picture(planeNow, atlasNow);
            if (fragLerp < 0.999) c = mix(picture(planeLast, atlasLast), c, fragLerp);
            if (c.a < 0.5) discard;
            // clear texels are black: dividing by the filtered coverage keeps the edges from darkening
            vec3 rgb = mix(c.rgb / c.a, vec3(1.0), fragFlash);
            finalColor = vec4(rgb, fragAlpha * _Opacity);
        }
        """;

    /// <summary>
    /// Not instanced: positions go through mvp alone, with no record to move, turn or scale them.
    /// The colour passes through untouched, so the lighting has to be in vertexColor already.
    /// </summary>
    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // scenery arrives lit per face (MeshData.FlatShaded)
    public const string StaticFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // Overlay records (bars, glyphs) come from "_DataTex"; each quad faces the camera.
    const string OverlayFetch = """
        uniform sampler2D _DataTex;
        uniform int _Size;
        uniform vec3 _CamRight;
        uniform vec3 _CamUp;
        vec4 dataTexel(int k) { return texelFetch(_DataTex, ivec2(k % _Size, k / _Size), 0); }
        """;

    /// <summary>
    /// Records start at gl_InstanceID with no offset, so a draw begins at record 0. Only the sign
    /// of a corner decides fragUv (-0.7 gives 0, 0.7 gives 1), which keeps rim and fill
    /// proportional whatever the bar's size; the corner's magnitude sets that size, 1.4 units wide
    /// for a width factor of 1. The height offset is added along world y, while the quad itself
    /// spreads along the camera's axes.
    /// </summary>
    public const string HpBarVertex = "#version 330\n" + OverlayFetch + """

        in vec3 vertexPosition;   // bar quad corner, x in [-0.7, 0.7], y in [-0.2, 0.2]
        uniform mat4 mvp;
        out vec2 fragUv;
        flat out vec3 fragColor;
        flat out vec2 fragFill;   // hit points, shield
        void main() {
            int k = gl_InstanceID * 3;
            vec4 t0 = dataTexel(k);       // colour, height offset
            vec4 t1 = dataTexel(k + 1);   // ratio, shield ratio, width, height
            vec4 t2 = dataTexel(k + 2);   // position, entity index
            fragUv = step(vec2(0.0), vertexPosition.xy);
            fragColor = t0.rgb;
            fragFill = t1.xy;
            vec3 world = t2.xyz + vec3(0.0, t0.w, 0.0) + _CamRight * vertexPosition.x * t1.z + _CamUp * vertexPosition.y * t1.w;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// x and y are rescaled to run from 0 to 1 inside the rim, so a full ratio reaches exactly to
    /// its inner edge. Hit points are tested first and the shield starts where they end: 0.6 and
    /// 0.3 fill up to 0.6 and then 0.9, leaving the last tenth dark. If the two add up to more than
    /// 1, the shield is what gets cut: 0.8 with 0.5 shows only 0.2 of it.
    /// </summary>
    public const string HpBarFragment = """
        #version 330
        in vec2 fragUv;
        flat in vec3 fragColor;
        flat in vec2 fragFill;
        out vec4 finalColor;
        void main() {
            // a dark rim, then hit points, shield and the empty part left to right
            vec2 rim = vec2(0.025, 0.16);
            if (any(lessThan(fragUv, rim)) || any(greaterThan(fragUv, 1.0 - rim))) { finalColor = vec4(0.06, 0.04, 0.08, 0.95); return; }
            float x = (fragUv.x - rim.x) / (1.0 - 2.0 * rim.x);
            float y = (fragUv.y - rim.y) / (1.0 - 2.0 * rim.y);
            vec3 c = vec3(0.22, 0.16, 0.22);
            if (x < fragFill.x) c = fragColor * 1.25;
            else if (x < fragFill.x + fragFill.y) c = vec3(0.86, 0.9, 1.0);
            // a lighter top half reads as a rounded bar
            c *= mix(0.78, 1.12, step(0.5, y));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Cell 13 in an atlas of 10 columns is column 3, row 1. Adding 0.5 rounds the index, which
    /// travels as a float, and the clamp keeps a bad one inside the atlas. Ink rectangles have y up
    /// while atlas rows count the other way, hence 1.0 - uv.y. Offsets are taken from the cell's
    /// centre rather than the ink's, so trimming the quad does not shift a glyph against its
    /// neighbours. A critical hit at scale 1 has a cell side of 0.4 * 1.3 = 0.52.
    /// </summary>
    public const string GlyphVertex = "#version 330\n" + OverlayFetch + """

        in vec3 vertexPosition;   // glyph quad corner, x and y in [-0.2, 0.2]
        uniform mat4 mvp;
        uniform int _AtlasColumns;
        uniform int _AtlasRows;
        uniform sampler2D _Ink;   // per cell: the rectangle its glyph's ink covers (left, bottom, right, top), y up
        const float CellSide = 0.4;   // of a glyph's cell, in world units at scale 1
        out vec2 fragAtlasUv;
        out vec3 fragTint;
        void main() {
            int k = gl_InstanceID * 2;
            vec4 t0 = dataTexel(k);       // position, atlas cell
            vec4 t1 = dataTexel(k + 1);   // scale, critical
            // the cell, the atlas position and the colour ramp are worked out per corner: per pixel, the software
            // rasteriser would divide integers lane by lane for every fragment of a number
            int cell = clamp(int(t0.w + 0.5), 0, _AtlasColumns * _AtlasRows - 1);
            // the quad keeps to the ink of its cell: every pixel of the clear rest would still be shaded and blended
            vec4 ink = texelFetch(_Ink, ivec2(cell, 0), 0);
            vec2 uv = mix(ink.xy, ink.zw, step(vec2(0.0), vertexPosition.xy));
            vec2 origin = vec2(cell % _AtlasColumns, cell / _AtlasColumns);
            fragAtlasUv = (origin + vec2(uv.x, 1.0 - uv.y)) / vec2(_AtlasColumns, _AtlasRows);
            // the atlas is white on a dark outline; the fill takes the hit's colour, warm top to deeper bottom
            bool critical = t1.y > 0.5;
            vec3 top = critical ? vec3(1.0, 0.55, 0.25) : vec3(1.0, 0.98, 0.85);
            vec3 bottom = critical ? vec3(0.95, 0.12, 0.1) : vec3(1.0, 0.78, 0.25);
            fragTint = mix(bottom, top, uv.y);
            float size = t1.x * (critical ? 1.3 : 1.0);
            vec3 world = t0.xyz + (_CamRight * (uv.x - 0.5) + _CamUp * (uv.y - 0.5)) * CellSide * size;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Multiplying by the tint colours the white fill fully and leaves the dark outline nearly
    /// unchanged. Almost clear texels are discarded, so they write neither colour nor depth. Alpha
    /// comes from the atlas alone; the record carries no fade.
    /// </summary>
    public const string GlyphFragment = """
        #version 330
        in vec2 fragAtlasUv;
        in vec3 fragTint;
        uniform sampler2D _Atlas;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(_Atlas, fragAtlasUv);
            if (t.a < 0.02) discard;
            finalColor = vec4(t.rgb * fragTint, t.a);
        }
        """;

    /// <summary>Vertex and fragment source of a named shader; null for an unknown name.</summary>
    public static (string Vertex, string Fragment)? Source(string name) => name switch
    {
        Unit => (UnitVertex, UnitFragment),
        Shadow => (ShadowVertex, ShadowFragment),
        Static => (StaticVertex, StaticFragment),
        Impostor => (ImpostorVertex, ImpostorFragment),
        HpBar => (HpBarVertex, HpBarFragment),
        Glyph => (GlyphVertex, GlyphFragment),
        _ => null,
    };
}

/// <summary>The shaders' light on the CPU, for faces lit once rather than per pixel.</summary>
public static class FlatLighting
{
    /// <summary>
    /// The colour of a face of <paramref name="albedo"/> with unit <paramref name="normal"/> under the sun in unit
    /// direction <paramref name="towardLight"/>: a soft terminator for a painted look, a cool sky from above and a
    /// warm sun (the "shade" of the shaders).
    /// </summary>
    public static Vector3 Shade(Vector3 albedo, Vector3 normal, Vector3 towardLight)
    {
        // Both vectors must have length 1. Unlike the shader, which normalizes _LightDir itself,
        // nothing is normalized here, and a longer vector would move the edge between light and
        // shade.
        float ndl = Vector3.Dot(normal, towardLight);
        // Zero up to a dot product of -0.02, half at 0.14 and full from 0.3 on, so faces within
        // about 72 degrees of the sun's direction get all of its light.
        float band = SmoothStep(-0.02f, 0.3f, ndl);
        // The normal's height, -1 to 1, becomes a weight from 0 to 1: a face looking down takes
        // the first, darker colour, one looking up the second, and a vertical wall their average
        // (0.50, 0.50, 0.65).
        var sky = Vector3.Lerp(new Vector3(0.34f, 0.30f, 0.46f), new Vector3(0.66f, 0.70f, 0.84f), normal.Y * 0.5f + 0.5f);
        // A tenth of the sun's colour remains at band 0, so faces turned away keep some warmth.
        // The result is not clamped: a white face looking up in full sun gets 0.66 * 0.62 + 0.82,
        // about 1.23 in red.
        return albedo * (sky * 0.62f + new Vector3(1.0f, 0.91f, 0.76f) * (0.1f + 0.72f * band));
    }

    /// <summary>
    /// Same curve as GLSL's built-in smoothstep, so that CPU-lit faces match those shaded per
    /// pixel. edge0 must be below edge1, since their difference is the divisor.
    /// </summary>
    static float SmoothStep(float edge0, float edge1, float x)
    {
        // For the band above, x = 0.14 gives 0.16 / 0.32 = 0.5; values beyond either edge are held
        // at 0 or 1, as the cubic below would leave that range.
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        // The cubic is flat at both ends, so the band has no visible crease where it starts or
        // stops: t = 0.25 gives about 0.16 and t = 0.5 gives 0.5.
        return t * t * (3f - 2f * t);
    }
}
