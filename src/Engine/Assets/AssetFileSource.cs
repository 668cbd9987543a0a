namespace TileLegion.Engine.Assets;

/// <summary>Somewhere asset files can be read by their asset path ("Assets/...").</summary>
public interface IAssetFileSource
{
    bool Contains(string assetPath);
    byte[] Read(string assetPath);
    Task<byte[]> ReadAsync(string assetPath);
}

/// <summary>Loose files under a folder that holds the "Assets" folder (the repository, or the folder next to the executable).</summary>
public sealed class FolderAssetSource : IAssetFileSource
{
    public FolderAssetSource(string root) => Root = root;

    /// <summary>The folder that asset paths are relative to.</summary>
    public string Root { get; }

    public string FullPath(string assetPath)
    {
        if (Path.IsPathRooted(assetPath) || assetPath.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"asset path \"{assetPath}\" must be relative and stay inside its folder");
        return Path.Combine(Root, assetPath);
    }

    public bool Contains(string assetPath)
    {
        try { return File.Exists(FullPath(assetPath)); }
        catch (ArgumentException) { return false; }
    }

    public byte[] Read(string assetPath) => File.ReadAllBytes(FullPath(assetPath));
    public Task<byte[]> ReadAsync(string assetPath) => File.ReadAllBytesAsync(FullPath(assetPath));
}
