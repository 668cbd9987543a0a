namespace TileLegion.Engine.Documents;

/// <summary>How documents turn an asset reference ({"$asset": path, "name": sub}) into a loaded asset.</summary>
public static class DocumentAssets
{
    /// <summary>Loads an asset for a field of the given type; returns null when it can't. Set by the asset loaders.</summary>
    public static Func<string, string?, Type, object?>? Resolver { get; set; }

    internal static object? Resolve(string path, string? subName, Type fieldType, string context)
    {
        if (Resolver == null)
        {
            Core.Log.Warning($"[Document] {context}: no asset loader for \"{path}\"");
            return null;
        }
        var asset = Core.Guard.Run(() => Resolver(path, subName, fieldType), null, $"[Document] {context}: loading \"{path}\"");
        if (asset == null) Core.Log.Warning($"[Document] {context}: asset \"{path}\"{(subName != null ? $" ({subName})" : "")} not found");
        return asset;
    }
}
