using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Raylib_cs;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>A compiled shader program with a cache of uniform locations (window thread only).</summary>
public sealed class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    public Shader Shader { get; private set; }
    public string Name { get; }

    ShaderProgram(string name, Shader shader) { Name = name; Shader = shader; }

    /// <summary>Compiles GLSL; throws with the name when the driver rejects it (raylib would fall back to its default shader).</summary>
    public static ShaderProgram Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader '{name}' did not compile");
        return new ShaderProgram(name, shader);
    }

    /// <summary>One of <see cref="InstancedShaders"/> by name.</summary>
    public static ShaderProgram Builtin(string name)
    {
        var src = InstancedShaders.Source(name) ?? throw new ArgumentException($"unknown shader '{name}'", nameof(name));
        return Compile(name, src.Vertex, src.Fragment);
    }

    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
            _locations[uniform] = loc = Raylib.GetShaderLocation(Shader, uniform);
        return loc;
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
        Shader = default;
    }
}

/// <summary>
/// A shader plus named properties (floats, vectors, ints, matrices) and named textures, applied together before a draw.
/// Transparent materials blend without writing depth; opaque ones write depth and still blend, so fade-ins show.
/// Materials of closed meshes cull back faces: the software rasteriser then sets up and shades about half the triangles.
/// </summary>
public sealed unsafe class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector3> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    readonly Dictionary<string, uint> _textures = new(StringComparer.Ordinal);

    public ShaderProgram Program { get; }
    public bool Transparent { get; set; }
    /// <summary>Skip triangles facing away (counter-clockwise is front); only for meshes whose open surfaces carry both faces.</summary>
    public bool CullBackFaces { get; set; }

    public Material(ShaderProgram program) { Program = program; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetInt(string name, int value) => _ints[name] = value;
    public void SetVector(string name, Vector3 value) => _vectors[name] = value;
    /// <summary>A matrix in this engine's row-vector form; it reaches GLSL as the matching column-vector matrix.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => _matrices[name] = value;
    public void SetTexture(string name, uint textureId) => _textures[name] = textureId;
    public void SetTexture(string name, DataTexture texture) => _textures[name] = texture.Id;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public int GetInt(string name, int fallback = 0) => _ints.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>Enables the shader, uploads every property, binds the textures to slots from 0 and sets the render state.</summary>
    public void Apply()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(Program.Shader.Id);
        foreach (var (name, v) in _floats) { float x = v; Set(name, &x, ShaderUniformDataType.Float); }
        foreach (var (name, v) in _ints) { int x = v; Set(name, &x, ShaderUniformDataType.Int); }
        foreach (var (name, v) in _vectors) { var x = v; Set(name, &x, ShaderUniformDataType.Vec3); }
        foreach (var (name, v) in _matrices)
        {
            int loc = Program.Location(name);
            if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(v));
        }
        int slot = 0;
        foreach (var (name, id) in _textures)
        {
            int loc = Program.Location(name);
            if (loc < 0) continue;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(id);
            int s = slot;
            Rlgl.SetUniform(loc, &s, (int)ShaderUniformDataType.Int, 1);
            slot++;
        }
        _boundSlots = slot;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        if (Transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
        if (CullBackFaces) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    int _boundSlots;

    /// <summary>Unbinds the textures and the shader and restores raylib's default state.</summary>
    public void Release()
    {
        for (int s = _boundSlots - 1; s >= 0; s--) { Rlgl.ActiveTextureSlot(s); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        _boundSlots = 0;
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void Set(string name, void* value, ShaderUniformDataType type)
    {
        int loc = Program.Location(name);
        if (loc >= 0) Rlgl.SetUniform(loc, value, (int)type, 1);
    }
}

/// <summary>
/// A material on disk (JSON): the built-in shader's name, whether it is transparent, float properties and texture
/// paths. Texture paths are project-relative ("Assets/AssetBundleRes/Main/...") like every asset path.
/// </summary>
public sealed class MaterialFile
{
    public string Shader { get; set; } = InstancedShaders.Unit;
    public bool Transparent { get; set; }
    public bool CullBackFaces { get; set; }
    public SortedDictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Textures { get; set; } = new(StringComparer.Ordinal);

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    public string ToJson() => JsonSerializer.Serialize(this, Json) + "\n";

    public static MaterialFile FromJson(string json)
        => JsonSerializer.Deserialize<MaterialFile>(json, Json) ?? throw new InvalidDataException("empty material");

    public static MaterialFile Load(string path) => FromJson(File.ReadAllText(path));
}

/// <summary>
/// Loads meshes, animation textures and materials by asset path once each and keeps them (window thread only). Files
/// come from a project folder, or from any opener (for example one that reads the packed bundles).
/// </summary>
public sealed class GraphicsAssets : IDisposable
{
    readonly Func<string, Stream> _open;
    readonly Dictionary<string, ShaderProgram> _shaders = new(StringComparer.Ordinal);
    readonly Dictionary<string, GpuMesh> _meshes = new(StringComparer.Ordinal);
    readonly Dictionary<string, MeshData> _meshData = new(StringComparer.Ordinal);
    readonly Dictionary<string, DataTexture> _animTextures = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimationTexture> _animData = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _materialAnimation = new(StringComparer.Ordinal);
    readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    /// <param name="projectRoot">the folder that holds "Assets"</param>
    public GraphicsAssets(string projectRoot) : this(path => File.OpenRead(Path.Combine(projectRoot, path))) { }

    /// <param name="open">opens the asset at a project-relative path with forward slashes</param>
    public GraphicsAssets(Func<string, Stream> open) { _open = open; }

    /// <summary>Asset paths may use either slash; they are looked up with forward slashes.</summary>
    public static string Normalize(string path) => path.Replace('\\', '/');

    public ShaderProgram Shader(string name) => Once(_shaders, name, ShaderProgram.Builtin);

    public MeshData MeshData(string path) => Once(_meshData, Normalize(path), p => Read(p, Graphics.MeshData.Read));

    public GpuMesh Mesh(string path) => Once(_meshes, Normalize(path), p => new GpuMesh(MeshData(p)));

    /// <summary>
    /// The far-away copy of a mesh, built once per path: the same parts without the reversed copies of its two-faced
    /// triangles (see <see cref="Graphics.MeshData.WithoutBackFaceTwins"/>).
    /// </summary>
    public GpuMesh FarMesh(string path) => Once(_meshes, Normalize(path) + "#far", _ => new GpuMesh(MeshData(path).WithoutBackFaceTwins()));

    public DataTexture AnimationTexture(string path) => Once(_animTextures, Normalize(path), p => AnimationData(p).Upload());

    /// <summary>The rows of an animation texture as read from its file, kept after upload for work on the CPU.</summary>
    public AnimationTexture AnimationData(string path) => Once(_animData, Normalize(path), p => Read(p, Graphics.AnimationTexture.Read));

    // a failed load caches nothing, so the next ask tries again
    static T Once<T>(Dictionary<string, T> cache, string key, Func<string, T> load)
    {
        if (!cache.TryGetValue(key, out var value)) cache[key] = value = load(key);
        return value;
    }

    T Read<T>(string path, Func<Stream, T> read)
    {
        using var stream = _open(path);
        return read(stream);
    }

    /// <summary>The animation texture a loaded material plays ("_AnimTex"), or null for a static one.</summary>
    public AnimationTexture? AnimationOfMaterial(string materialPath)
        => _materialAnimation.TryGetValue(Normalize(materialPath), out var anim) ? AnimationData(anim) : null;

    /// <summary>The material at a path; textures ending in ".vat" load as animation textures.</summary>
    public Material Material(string path)
    {
        path = Normalize(path);
        if (_materials.TryGetValue(path, out var mat)) return mat;
        var file = Read(path, stream => MaterialFile.FromJson(new StreamReader(stream).ReadToEnd()));
        mat = new Material(Shader(file.Shader)) { Transparent = file.Transparent, CullBackFaces = file.CullBackFaces };
        foreach (var (name, value) in file.Floats) mat.SetFloat(name, value);
        foreach (var (name, tex) in file.Textures)
        {
            if (tex.EndsWith(".vat", StringComparison.OrdinalIgnoreCase))
            {
                mat.SetTexture(name, AnimationTexture(tex));
                if (name != "_AnimTex") continue;
                _materialAnimation[path] = Normalize(tex);
                mat.SetFloat("_Animated", 1f);
            }
            else Log.Warning($"[GraphicsAssets] {path}: texture {tex} has no loader, ignored");
        }
        _materials[path] = mat;
        return mat;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        foreach (var t in _animTextures.Values) t.Dispose();
        foreach (var s in _shaders.Values) s.Dispose();
        _meshes.Clear(); _animTextures.Clear(); _shaders.Clear(); _materials.Clear(); _meshData.Clear(); _animData.Clear(); _materialAnimation.Clear();
    }
}
