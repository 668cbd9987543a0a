using System.Text.Json;
using System.Text.Json.Serialization;

namespace Native.Resource;

/// <summary>A row of "AssetInfo.txt": where one asset lives.</summary>
public sealed class AssetInfo
{
    public enum AssetModeEnum
    {
        Normal = 1,
        Binary = 2,
    }

    public int AssetMode { get; set; } = (int)AssetModeEnum.Normal;
    public string AssetPath { get; set; } = "";
    public string ResoucePath { get; set; } = "";

    public AssetModeEnum GetAssetMode() => (AssetModeEnum)AssetMode;

    public override string ToString() => AssetPath;
}

/// <summary>A row of "ResourceInfo.txt": one bundle and the bundles it needs first.</summary>
public sealed class ResourceInfo
{
    public string ResoucePath { get; set; } = "";
    public List<string> DependResourcePath { get; set; } = new();

    public override string ToString() => ResoucePath;
}

// The readers are generated at build time: working them out by reflection cost the launch's first frame several milliseconds.
[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(List<AssetInfo?>))]
[JsonSerializable(typeof(List<ResourceInfo?>))]
internal sealed partial class CatalogueJson : JsonSerializerContext;

/// <summary>Reads the catalogue texts; anything but a list of well-formed rows is an error, never an empty catalogue.</summary>
public static class CatalogueReader
{
    /// <summary>Does the readers' first-use work ahead, on any thread, so that the launch's first frame does not.</summary>
    public static void Prepare()
    {
        JsonSerializer.Deserialize("[]", CatalogueJson.Default.ListAssetInfo);
        JsonSerializer.Deserialize("[]", CatalogueJson.Default.ListResourceInfo);
    }

    public static List<AssetInfo> ReadAssets(string? text, string source)
    {
        var rows = Read(text, source, CatalogueJson.Default.ListAssetInfo);
        for (int i = 0; i < rows.Count; i++)
            if (string.IsNullOrEmpty(rows[i].AssetPath) || string.IsNullOrEmpty(rows[i].ResoucePath))
                throw new FormatException($"{source}: row {i + 1} has no AssetPath or ResoucePath");
        return rows;
    }

    public static List<ResourceInfo> ReadResources(string? text, string source)
    {
        var rows = Read(text, source, CatalogueJson.Default.ListResourceInfo);
        for (int i = 0; i < rows.Count; i++)
        {
            if (string.IsNullOrEmpty(rows[i].ResoucePath)) throw new FormatException($"{source}: row {i + 1} has no ResoucePath");
            rows[i].DependResourcePath ??= new List<string>();
        }
        return rows;
    }

    static List<T> Read<T>(string? text, string source, System.Text.Json.Serialization.Metadata.JsonTypeInfo<List<T?>> rowsInfo)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{source} is missing or empty");
        List<T?>? rows;
        try { rows = JsonSerializer.Deserialize(text, rowsInfo); }
        catch (JsonException e) { throw new FormatException($"{source} is not a JSON list of rows: {e.Message}", e); }
        if (rows == null) throw new FormatException($"{source} is not a JSON list of rows");
        if (rows.Any(r => r == null)) throw new FormatException($"{source} holds an empty row");
        return rows!;
    }
}
