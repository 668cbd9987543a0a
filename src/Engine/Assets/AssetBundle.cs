/*
 * Stores many asset files in one bundle file and reads them back singly. Write lays down the index
 * and then the bytes; Open checks the index and keeps it as a dictionary from path to position.
 * Read and ReadAsync look a path up there and open the file anew for each call, so no handle stays
 * open between reads and concurrent reads share no stream position.
 */
using System.Text;

namespace TileLegion.Engine.Assets;

/// <summary>
/// A packed bundle file: the magic "TLBUNDLE", a format version, the number of entries, then per entry its asset path,
/// offset (from the end of the index) and length, then the files' bytes one after another.
/// Opening reads only the index; each file is read on demand.
/// </summary>
public sealed class AssetBundle : IAssetFileSource
{
    const string Magic = "TLBUNDLE";
    const int Version = 1;
    /// <summary>
    /// 1,048,576 entries. The count is checked against this before it sizes the dictionary, so a
    /// damaged header can't ask for a huge allocation.
    /// </summary>
    const int MaxEntries = 1 << 20;

    readonly Dictionary<string, (long Offset, long Length)> _entries;
    readonly long _dataStart;

    AssetBundle(string filePath, Dictionary<string, (long, long)> entries, long dataStart)
    {
        FilePath = filePath;
        _entries = entries;
        _dataStart = dataStart;
    }

    public string FilePath { get; }
    public IReadOnlyCollection<string> AssetPaths => _entries.Keys;
    public bool Contains(string assetPath) => _entries.ContainsKey(assetPath);

    /// <summary>Reads the index of a bundle file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static AssetBundle Open(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var reader = new BinaryReader(stream, Encoding.UTF8);
        // A file shorter than the magic yields fewer bytes here instead of an exception, and then
        // fails the comparison.
        var magic = Encoding.ASCII.GetString(reader.ReadBytes(Magic.Length));
        if (magic != Magic) throw new InvalidDataException($"{filePath} is not a bundle");
        int version = reader.ReadInt32();
        if (version != Version) throw new InvalidDataException($"{filePath}: bundle version {version}, expected {Version}");
        int count = reader.ReadInt32();
        if (count < 0 || count > MaxEntries) throw new InvalidDataException($"{filePath}: bad entry count {count}");
        var entries = new Dictionary<string, (long, long)>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string path = reader.ReadString();
            long offset = reader.ReadInt64(), length = reader.ReadInt64();
            if (offset < 0 || length < 0) throw new InvalidDataException($"{filePath}: bad entry {path}");
            // If a path occurs twice in the index, the later entry wins.
            entries[path] = (offset, length);
        }
        // The index has been read to its end, so this is where the first file's bytes begin. With
        // an index ending at 100, an entry with offset 10 is read from position 110.
        long dataStart = stream.Position;
        foreach (var (path, (offset, length)) in entries)
            if (dataStart + offset + length > stream.Length) throw new InvalidDataException($"{filePath}: entry {path} runs past the end");
        return new AssetBundle(filePath, entries, dataStart);
    }

    public static Task<AssetBundle> OpenAsync(string filePath) => Task.Run(() => Open(filePath));

    public byte[] Read(string assetPath)
    {
        var (offset, length) = Entry(assetPath);
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        stream.Position = _dataStart + offset;
        var bytes = new byte[length];
        // Throws if the file ends early, for instance because it was shortened after Open, rather
        // than returning a partly filled array.
        stream.ReadExactly(bytes);
        return bytes;
    }

    public async Task<byte[]> ReadAsync(string assetPath)
    {
        var (offset, length) = Entry(assetPath);
        await using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        stream.Position = _dataStart + offset;
        var bytes = new byte[length];
        await stream.ReadExactlyAsync(bytes);
        return bytes;
    }

    (long, long) Entry(string assetPath) =>
        _entries.TryGetValue(assetPath, out var e) ? e : throw new FileNotFoundException($"{assetPath} is not in bundle {FilePath}");

    /// <summary>Writes a bundle of the given files (asset path, bytes) in the given order.</summary>
    public static void Write(string filePath, IReadOnlyList<(string AssetPath, byte[] Bytes)> files)
    {
        // GetFullPath comes first so that a bare file name also has a folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        // Written beside the target and moved over it at the end, so a failure midway leaves an
        // existing bundle as it was. The inner block closes the stream before the move.
        string temp = filePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var writer = new BinaryWriter(stream, Encoding.UTF8))
        {
            writer.Write(Encoding.ASCII.GetBytes(Magic));
            writer.Write(Version);
            writer.Write(files.Count);
            // Running sum of the lengths so far: files of 10, 30 and 5 bytes get offsets 0, 10 and
            // 40.
            long offset = 0;
            foreach (var (path, bytes) in files)
            {
                writer.Write(path);
                writer.Write(offset);
                writer.Write((long)bytes.Length);
                offset += bytes.Length;
            }
            // Must follow the same order as the index loop, because the offsets were summed in
            // that order.
            foreach (var (_, bytes) in files) writer.Write(bytes);
        }
        File.Move(temp, filePath, overwrite: true);
    }
}
