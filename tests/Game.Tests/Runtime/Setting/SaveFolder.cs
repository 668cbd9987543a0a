/*
 * Gives a settings test its own data folder under the temp path, hands out setting managers that
 * work in it, and records the log lines written meanwhile. The constructor redirects the data
 * folder before a manager can be made, so managers from NewManager and Load read and write the
 * files named by Main and Backup; Dispose ends the recording and the redirection. FailingStream is
 * a separate write-only wrapper with which a test breaks a save off after a chosen number of
 * bytes.
 */
using Native.Setting;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace TileLegion.Game.Tests.Runtime.Setting;

/// <summary>A fresh data folder for one test, with the log lines written while it is alive.</summary>
sealed class SaveFolder : IDisposable
{
    readonly IDisposable _override;
    readonly IDisposable _listen;
    readonly List<LogEntry> _log = new();

    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tl-setting-" + Guid.NewGuid().ToString("N"));
        _override = AppPaths.OverrideDataFolder(Path);
        Directory.CreateDirectory(Path);
        // The getters below take the same lock, so a line logged from another thread cannot change
        // the list during a count or a copy.
        _listen = Log.Listen(e => { lock (_log) _log.Add(e); });
    }

    public string Path { get; }
    public string Main => System.IO.Path.Combine(Path, SettingManager.FileName);
    public string Backup => Main + ".bak";

    public SettingManager NewManager()
    {
        var manager = new SettingManager();
        manager.Init();
        return manager;
    }

    /// <summary>A manager that has read whatever the folder holds.</summary>
    public SettingManager Load()
    {
        var manager = NewManager();
        manager.ReadSync();
        return manager;
    }

    /// <summary>
    /// The wildcard before ".damaged" also matches ".bak", so set-aside copies of the backup are
    /// counted with those of the main file.
    /// </summary>
    public string[] DamagedFiles() => Directory.GetFiles(Path, SettingManager.FileName + "*.damaged*");

    public int Warnings
    {
        get { lock (_log) return _log.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[SettingManager", StringComparison.Ordinal)); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_log) return _log.Select(e => e.Message).ToList(); }
    }

    public void Dispose()
    {
        _listen.Dispose();
        _override.Dispose();
        // A file still held open must not fail the test. DirectoryNotFoundException derives from
        // IOException, so a folder that is already gone passes too.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Passes a fixed number of bytes to the real file and then fails, like a full disk; the partial file stays
/// behind as it would after a killed process.
/// </summary>
sealed class FailingStream(Stream inner, int failAfter) : Stream
{
    long _written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _written;
    public override long Position { get => _written; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With failAfter 4, a first write of 10 bytes passes 4 on and throws; a later write has no
        // room left and throws at once. A write that exactly fills the room succeeds.
        int room = (int)Math.Max(0, failAfter - _written);
        int take = Math.Min(room, buffer.Length);
        inner.Write(buffer[..take]);
        inner.Flush();
        _written += take;
        if (take < buffer.Length) throw new IOException("No space left on device");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
