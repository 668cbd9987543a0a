/*
 * Chooses a decoder by file extension and holds the built-in ones for text, images, atlases,
 * templates, scenes and sounds. AssetLoad calls Find, runs Prepare on a worker, and later calls
 * Finish, or Discard if the path has been cached by then. The prepared value travels as a plain
 * object, so Finish and Discard cast it to what the same decoder's Prepare returned. Raylib images
 * and waves are unmanaged memory, so whichever of the two runs must free them.
 */
using Raylib_cs;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;

namespace TileLegion.Engine.Assets;

/// <summary>
/// Turns a file into an asset in two steps: <see cref="Prepare"/> runs on a worker (file bytes to decoded data),
/// <see cref="Finish"/> on the window's thread (GPU and audio objects, scene objects).
/// </summary>
public interface IAssetDecoder
{
    /// <summary>
    /// The source lets a decoder read further files its asset depends on, as the atlas does for its
    /// sheet. An exception thrown here becomes the load's error.
    /// </summary>
    object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source);
    /// <summary>
    /// Takes over the prepared data and must free it, since Discard is not called after Finish.
    /// </summary>
    object Finish(string assetPath, object? prepared);
    /// <summary>Frees what <see cref="Prepare"/> made when it will not be finished (the path got cached meanwhile).</summary>
    void Discard(object? prepared) { }
}

/// <summary>Decoders by file extension (lower case, with the dot).</summary>
public static class AssetDecoders
{
    /// <summary>
    /// Ignores case, so "Icon.PNG" finds the decoder registered for ".png".
    /// </summary>
    static readonly Dictionary<string, IAssetDecoder> ByExtension = new(StringComparer.OrdinalIgnoreCase);

    static AssetDecoders()
    {
        var text = new TextDecoder();
        foreach (var ext in new[] { ".json", ".txt", ".csv", ".xml", ".bytes", ".md" }) ByExtension[ext] = text;
        ByExtension[".png"] = new TextureDecoder();
        ByExtension[".spriteatlas"] = new AtlasDecoder();
        ByExtension[".prefab"] = new TemplateDecoder();
        ByExtension[".scene"] = new SceneDecoder();
        ByExtension[".wav"] = new ClipDecoder();
    }

    /// <summary>Adds or replaces the decoder of an extension (other areas register meshes, materials, fonts here).</summary>
    public static void Register(string extension, IAssetDecoder decoder) => ByExtension[extension] = decoder;

    /// <summary>
    /// Looks at the last extension only and returns null for an unknown one, which AssetLoad
    /// reports as a failed load.
    /// </summary>
    public static IAssetDecoder? Find(string assetPath) => ByExtension.GetValueOrDefault(Path.GetExtension(assetPath));

    sealed class TextDecoder : IAssetDecoder
    {
        public object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source) => bytes;
        public object Finish(string assetPath, object? prepared) => new TextAsset(assetPath, (byte[])prepared!);
    }

    sealed class TemplateDecoder : IAssetDecoder
    {
        public object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source) => TextAsset.DecodeUtf8(bytes);
        /// <summary>
        /// Reading the template creates scene objects, so it waits for the window's thread; only
        /// the text decoding is done on the worker.
        /// </summary>
        public object Finish(string assetPath, object? prepared) => SceneDocument.ReadTemplate((string)prepared!, assetPath);
    }

    sealed class SceneDecoder : IAssetDecoder
    {
        public object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source) => TextAsset.DecodeUtf8(bytes);
        public object Finish(string assetPath, object? prepared) => new SceneAsset(assetPath, (string)prepared!);
    }

    /// <summary>
    /// The caller owns the returned image and must unload it. Raylib signals a failed decode with
    /// an invalid image, which is turned into an exception here.
    /// </summary>
    internal static Image DecodeImage(string assetPath, byte[] bytes)
    {
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(assetPath).ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image)) throw new InvalidDataException($"{assetPath} is not a readable image");
        return image;
    }

    /// <summary>
    /// Takes ownership of the image: it is unloaded even when creating the texture throws, so
    /// callers must not use it afterwards.
    /// </summary>
    internal static Texture Upload(string assetPath, Image image)
    {
        try { return Texture.FromImage(image, assetPath); }
        finally { Raylib.UnloadImage(image); }
    }

    sealed class TextureDecoder : IAssetDecoder
    {
        public object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source) => DecodeImage(assetPath, bytes);
        public object Finish(string assetPath, object? prepared) => Upload(assetPath, (Image)prepared!);
        public void Discard(object? prepared) => Raylib.UnloadImage((Image)prepared!);
    }

    sealed record AtlasParts(SpriteAtlas.Layout Layout, Image? Image);

    sealed class AtlasDecoder : IAssetDecoder
    {
        public object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source)
        {
            var layout = SpriteAtlas.ParseLayout(assetPath, TextAsset.DecodeUtf8(bytes));
            // The sheet may already be loaded on its own; it is decoded anyway and dropped in Finish then.
            if (!source.Contains(layout.TexturePath)) throw new FileNotFoundException($"{assetPath}: sheet {layout.TexturePath} not found");
            // Reading and decoding the sheet here keeps both off the window's thread.
            return new AtlasParts(layout, DecodeImage(layout.TexturePath, source.Read(layout.TexturePath)));
        }

        public object Finish(string assetPath, object? prepared)
        {
            var parts = (AtlasParts)prepared!;
            Texture texture;
            // The sheet and the atlas share one texture object. If the sheet is cached already,
            // that texture is used and the copy decoded here is freed.
            if (AssetLibrary.TryGetCached(parts.Layout.TexturePath, out var cached) && cached is Texture t)
            {
                texture = t;
                if (parts.Image is { } img) Raylib.UnloadImage(img);
            }
            else
            {
                texture = Upload(parts.Layout.TexturePath, parts.Image!.Value);
                // Cached under the sheet's own path, so a separate load of that image still under
                // way finds it in Poll and discards its own copy.
                AssetLibrary.AddToCache(parts.Layout.TexturePath, texture);
            }
            return SpriteAtlas.Build(assetPath, parts.Layout, texture);
        }

        public void Discard(object? prepared)
        {
            // Only the image needs freeing; the layout is left to the garbage collector.
            if (((AtlasParts)prepared!).Image is { } img) Raylib.UnloadImage(img);
        }
    }

    sealed class ClipDecoder : IAssetDecoder
    {
        public object? Prepare(string assetPath, byte[] bytes, IAssetFileSource source)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"{assetPath} is not a readable wave file");
            return wave;
        }

        public object Finish(string assetPath, object? prepared)
        {
            var wave = (Wave)prepared!;
            // The wave is freed whether or not the clip could be made.
            try { return AudioClip.FromWave(wave, assetPath); }
            finally { Raylib.UnloadWave(wave); }
        }

        public void Discard(object? prepared) => Raylib.UnloadWave((Wave)prepared!);
    }
}
