/*
 * Runs the built game as a child process and checks how it ends when no window can be opened: exit
 * code 2, the no-display message at the end of stderr, and the same message closing its log.
 * StartGame launches the game with a chosen DISPLAY and hands back exit code, both streams and the
 * log text. For the case where the display answers once and then refuses, FullXServer listens on a
 * local Unix socket and speaks just enough of the X11 handshake. Its accept loop and client
 * handlers run on background tasks and share counters with the test, which reads them after the
 * game has exited.
 */
using System.Diagnostics;
using System.Net.Sockets;
using TileLegion.Engine.Platform;
using Xunit;

namespace TileLegion.Game.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// The whole of stderr must equal the message, so a stack trace or a second line fails the
    /// test. The log may hold earlier lines, hence the check on its end.
    /// </summary>
    [Theory]
    // DISPLAY as the game finds it: unset, or naming a display that nobody serves
    [InlineData(null)]
    [InlineData(":4719")]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_exits_with_an_error(string? display)
    {
        var (exit, output, errors, log) = await StartGame(display);

        Assert.Equal(2, exit);
        Assert.Equal(WindowHost.NoDisplayMessage, errors.Trim());
        Assert.Equal("", output.Trim());
        Assert.EndsWith(WindowHost.NoDisplayMessage, log.Trim());
    }

    [Fact]
    public async Task A_display_that_refuses_the_window_after_the_display_check_ends_the_start_with_the_same_message()
    {
        // The window library died with a segmentation fault here: its own connection refused, it went on into GL.
        using var server = FullXServer.Start();
        var (exit, _, errors, log) = await StartGame(server.DisplayName);

        // Exactly one admitted client shows that the display check succeeded, so the exit came
        // from the later refusal and not from the path tested above. Refusals have a lower bound
        // only, leaving the number of connection attempts open.
        Assert.Equal(1, server.Admitted);
        Assert.True(server.Refused >= 1, "the window library never asked the display");
        Assert.Equal(2, exit);
        // the X library prints the server's refusal itself before the game's line
        Assert.EndsWith(WindowHost.NoDisplayMessage, errors.Trim());
        Assert.Contains("Failed to initialize GLFW", log);
        Assert.EndsWith(WindowHost.NoDisplayMessage, log.Trim());
    }

    /// <summary>
    /// Each run gets its own directory under a fresh GUID, so parallel or repeated runs never read
    /// each other's log. A game that wrote no log makes ReadAllText throw, which fails the test
    /// too.
    /// </summary>
    static async Task<(int Exit, string Output, string Errors, string Log)> StartGame(string? display)
    {
        var temp = Path.Combine(Path.GetTempPath(), "TileLegion.Tests", "nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(Native.Program).Assembly.Location);
            // The child inherits the environment of the test run, so DISPLAY is removed first;
            // with null it then stays unset even on a desktop machine.
            start.Environment.Remove("DISPLAY");
            if (display != null) start.Environment["DISPLAY"] = display;
            start.Environment["TMPDIR"] = temp;
            // The log is read back from TileLegion/game.log below this directory, so the two paths
            // must stay in step.
            start.Environment["XDG_DATA_HOME"] = temp;
            using var game = Process.Start(start)!;
            // Both reads start before the wait: a child that fills a redirected pipe nobody drains
            // would block and never exit.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            // A game that hangs, for instance by opening a window after all, ends in a
            // cancellation exception after 60 seconds instead of stalling the test run.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(timeout.Token);
            return (game.ExitCode, await output, await errors, File.ReadAllText(Path.Combine(temp, "TileLegion", "game.log")));
        }
        finally { Directory.Delete(temp, true); }
    }

    /// <summary>
    /// A stand-in for an X server at its client limit: the first client (the game's display check) gets in and is
    /// answered, every later one is refused with the server's "maximum number of clients" reply.
    /// </summary>
    sealed class FullXServer : IDisposable
    {
        readonly Socket _listener;
        readonly string _socketPath;
        readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Changed from several tasks, hence the Interlocked increments and the volatile reads.
        /// _connections counts accepted sockets, the other two count clients whose whole greeting
        /// was read.
        /// </summary>
        int _connections, _admitted, _refused;

        FullXServer(int display)
        {
            DisplayName = ":" + display;
            _socketPath = $"/tmp/.X11-unix/X{display}";
            Directory.CreateDirectory("/tmp/.X11-unix");
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint(_socketPath));
            // Listening begins inside the constructor, so a client can connect as soon as Start
            // returns, even if the accept task has not run yet.
            _listener.Listen(8);
            _ = Task.Run(AcceptAll);
        }

        public string DisplayName { get; }
        public int Admitted => Volatile.Read(ref _admitted);
        public int Refused => Volatile.Read(ref _refused);

        public static FullXServer Start()
        {
            // Starts somewhere in 4800 to 4899 and walks upwards past displays that have a socket
            // or a lock file. It thus stays clear of 4719, which the first test needs unserved.
            for (int display = 4800 + Random.Shared.Next(100); ; display++)
                if (!File.Exists($"/tmp/.X11-unix/X{display}") && !File.Exists($"/tmp/.X{display}-lock")) return new FullXServer(display);
        }

        async Task AcceptAll()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptAsync(_stop.Token);
                    // The order of acceptance decides who is first, not the order in which
                    // greetings arrive.
                    bool first = Interlocked.Increment(ref _connections) == 1;
                    // Each client has its own task because the first may keep its connection open
                    // while later ones wait for their refusal.
                    _ = Task.Run(() => Serve(client, first));
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        }

        async Task Serve(Socket client, bool admit)
        {
            using var stream = new NetworkStream(client, ownsSocket: true);
            try
            {
                // The X11 greeting has 12 fixed bytes, with the lengths of the authorization name
                // and data at offsets 6 and 8, low byte first. Both strings follow, each padded to
                // four bytes, and must be consumed before the first request can be read. Lengths
                // 18 and 16 mean 20 + 16 = 36 more bytes.
                var hello = new byte[12];
                await stream.ReadExactlyAsync(hello, _stop.Token);
                await stream.ReadExactlyAsync(new byte[Padded(hello[6] | hello[7] << 8) + Padded(hello[8] | hello[9] << 8)], _stop.Token);
                if (admit) Interlocked.Increment(ref _admitted);
                else
                {
                    Interlocked.Increment(ref _refused);
                    await stream.WriteAsync(Refusal("Maximum number of clients reached"), _stop.Token);
                    // Returning disposes the stream, which owns the socket, so the refused client
                    // sees the connection close after the reply.
                    return;
                }
                await stream.WriteAsync(Setup(), _stop.Token);
                // Every request gets an empty reply with its sequence number: enough for the check to open and close.
                var header = new byte[4];
                // Runs until the client hangs up or Dispose cancels, both of which surface as
                // exceptions caught below. Numbering starts at 1 because X11 counts the first
                // request after the handshake as 1.
                for (ushort sequence = 1; ; sequence++)
                {
                    await stream.ReadExactlyAsync(header, _stop.Token);
                    // The length field counts four-byte units and includes the header: a value of
                    // 3 means 12 bytes, of which 8 are still to be read.
                    int length = (header[2] | header[3] << 8) * 4;
                    if (length > 4) await stream.ReadExactlyAsync(new byte[length - 4], _stop.Token);
                    var reply = new byte[32];
                    reply[0] = 1;
                    BitConverter.TryWriteBytes(reply.AsSpan(2), sequence);
                    await stream.WriteAsync(reply, _stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or EndOfStreamException or OperationCanceledException or SocketException) { }
        }

        /// <summary>
        /// Rounds up to a multiple of four, as X11 pads its strings: 33 becomes 36, while 36 stays
        /// 36.
        /// </summary>
        static int Padded(int n) => (n + 3) & ~3;

        /// <summary>
        /// Byte 0 stays 0, which marks a failed setup. Byte 1 holds the unpadded text length, so
        /// the reason must fit in 255 bytes, and offset 6 the padded length in four-byte units. The
        /// 33 characters used here give 36 bytes of text, a length field of 9 and 44 bytes in all.
        /// </summary>
        static byte[] Refusal(string reason)
        {
            var text = System.Text.Encoding.ASCII.GetBytes(reason);
            var bytes = new byte[8 + Padded(text.Length)];
            bytes[1] = (byte)text.Length;
            bytes[2] = 11;
            BitConverter.TryWriteBytes(bytes.AsSpan(6), (ushort)(Padded(text.Length) / 4));
            text.CopyTo(bytes, 8);
            return bytes;
        }

        // One 1280 x 1024 screen of depth 24 with one true-colour visual.
        static byte[] Setup()
        {
            var body = new MemoryStream();
            var w = new BinaryWriter(body);
            // Client ids are built from base and mask, 0x200000 to 0x3fffff here, so the server's
            // own ids below (0x20, 0x21, 0x100) cannot collide with them.
            w.Write(1u); w.Write(0x200000u); w.Write(0x1fffffu); w.Write(256u);   // release, id base, id mask, motion buffer
            w.Write((ushort)4); w.Write((ushort)65535);                           // vendor length, longest request
            w.Write((byte)1); w.Write((byte)1);                                   // screens, pixmap formats
            w.Write((byte)0); w.Write((byte)0); w.Write((byte)32); w.Write((byte)32); // byte orders, scanline unit and pad
            w.Write((byte)8); w.Write((byte)255); w.Write(0u);                    // keycodes, unused
            // The span overload writes the four raw bytes; a string would get a length prefix and
            // shift every later field. The vendor length above must match.
            w.Write("Test"u8);
            w.Write((byte)24); w.Write((byte)32); w.Write((byte)32); w.Write(new byte[5]); // pixmap format
            w.Write(0x100u); w.Write(0x20u); w.Write(0xffffffu); w.Write(0u); w.Write(0u); // root, colormap, white, black, masks
            w.Write((ushort)1280); w.Write((ushort)1024); w.Write((ushort)300); w.Write((ushort)240);
            w.Write((ushort)1); w.Write((ushort)1); w.Write(0x21u);               // installed maps, root visual
            w.Write((byte)0); w.Write((byte)0); w.Write((byte)24); w.Write((byte)1); // backing store, save unders, depth, depths
            w.Write((byte)24); w.Write((byte)0); w.Write((ushort)1); w.Write(0u); // depth 24 with one visual
            // This visual id must equal the root visual named in the screen record.
            w.Write(0x21u); w.Write((byte)4); w.Write((byte)8); w.Write((ushort)256); // true colour, 8 bits per channel
            w.Write(0xff0000u); w.Write(0xff00u); w.Write(0xffu); w.Write(0u);
            w.Flush();
            var head = new byte[8];
            head[0] = 1;
            head[2] = 11;
            // The body is 116 bytes, so the field holds 29. Adding or dropping a field must keep
            // the body a multiple of four, or the client reads the wrong amount.
            BitConverter.TryWriteBytes(head.AsSpan(6), (ushort)(body.Length / 4));
            return [.. head, .. body.ToArray()];
        }

        public void Dispose()
        {
            // Cancelling first ends the pending accept and reads through their token before the
            // listener goes away.
            _stop.Cancel();
            _listener.Dispose();
            try { File.Delete(_socketPath); } catch (IOException) { }
        }
    }
}
