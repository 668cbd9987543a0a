using System.Text;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Assets;

/// <summary>A text or data file loaded as is (tables, catalogues, any JSON).</summary>
public sealed class TextAsset : IAsset
{
    string? _text;

    public TextAsset(string assetPath, byte[] bytes)
    {
        AssetPath = assetPath;
        Bytes = bytes;
    }

    public string AssetPath { get; }
    public string? SubName => null;
    public byte[] Bytes { get; }
    /// <summary>The bytes as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    public static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Text;
}
