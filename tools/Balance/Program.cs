/*
 * Measures game balance by playing battles through one GameSession and writing a Markdown table of
 * the results. Main parses the options, redirects the data folder and silences audio before the
 * session boots, then loops over profiles, waves and runs, applying the profile again before each
 * battle. Each row goes to the console as soon as its wave is done, while the file is written once
 * at the end. Errors logged along the way are counted and decide the exit code.
 */
using System.Globalization;
using System.Text;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.TestKit;

namespace TileLegion.Balance;

/// <summary>
/// Plays every wave for each progress profile with the test kit's board player, the game running headless at a raised
/// time scale, and prints per wave whether it was won, how long it lasted, the soldiers built, the monsters killed and
/// the coins earned, each the average of <c>--runs</c> battles (the board and the spawns are random). Each battle starts
/// from the profile as it stands: what a battle drops is not carried over.
/// <c>--waves 1-30 --profiles fresh,mid,strong --runs 3 --scale 4 --out table.md</c>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        // A fresh folder for each process keeps runs apart from one another and from the usual
        // data folder.
        string folder = Path.Combine(Path.GetTempPath(), "TileLegion.Balance", Guid.NewGuid().ToString("N"));
        using var dataFolder = AppPaths.OverrideDataFolder(folder);
        AudioDevice.Backend = new SilentAudioBackend();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Log.ConsoleLevel = LogLevel.Warning;
        int errors = 0;
        // Counted with Interlocked because log events may be raised on other threads.
        using var listen = Log.Listen(e => { if (e.Level == LogLevel.Error) Interlocked.Increment(ref errors); });
        var table = new StringBuilder();
        var started = DateTime.UtcNow;
        // The block ends the session before the summary and the folder's deletion, so errors
        // logged while it closes are still counted.
        using (var session = new GameSession(options.Scale))
        {
            session.Boot();
            // Select is lazy: a name is looked up only when its turn comes, after the earlier
            // profiles have been played.
            foreach (var profile in options.Profiles.Select(ProgressProfiles.Named))
            {
                table.AppendLine(CultureInfo.InvariantCulture, $"### {profile.Name}").AppendLine();
                table.AppendLine("| Wave | Won | Time (s) | Soldiers | Kills | Coins | Castle |");
                table.AppendLine("|---:|---:|---:|---:|---:|---:|---:|");
                Console.WriteLine($"== {profile.Name}");
                foreach (int wave in options.Waves)
                {
                    var runs = new List<BattleReport>();
                    for (int run = 0; run < options.Runs; run++)
                    {
                        session.Apply(profile);
                        runs.Add(session.PlayWave(wave));
                    }
                    string timedOut = runs.Any(r => r.TimedOut) ? $" ({runs.Count(r => r.TimedOut)} timed out)" : "";
                    // Needs at least one run, as Average throws on an empty list. Two wins in
                    // three runs with one timeout print as "2/3 (1 timed out)". The castle column
                    // is the highest level reached in the runs, not an average.
                    string line = string.Create(CultureInfo.InvariantCulture,
                        $"| {wave} | {runs.Count(r => r.Won)}/{runs.Count}{timedOut} | {runs.Average(r => r.BattleSeconds):F0} | {runs.Average(r => r.SoldiersBuilt):F0} | {runs.Average(r => r.MonstersKilled):F0} | {runs.Average(r => r.CoinsEarned):F0} | {runs.Max(r => r.CastleLevel)} |");
                    table.AppendLine(line);
                    Console.WriteLine(line);
                }
                table.AppendLine();
            }
        }
        Console.WriteLine($"played in {(DateTime.UtcNow - started).TotalSeconds:F0} s of wall time, {errors} errors logged");
        if (options.OutPath != null) File.WriteAllText(options.OutPath, table.ToString());
        // A folder that is locked or was never created raises an IOException, which must not spoil
        // a finished run; only a leftover in the temp folder remains.
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return errors == 0 ? 0 : 1;
    }

    sealed record Options(int[] Waves, string[] Profiles, int Runs, float Scale, string? OutPath)
    {
        /// <summary>
        /// Reads the arguments as name and value pairs, so a last name without a value is not
        /// looked at. Numbers are parsed culture-free, so "--scale 2.5" means the same on every
        /// machine.
        /// </summary>
        public static Options Parse(string[] args)
        {
            int first = 1, last = ProgressProfiles.LastWave;
            string[] names = ["fresh", "mid", "strong"];
            float scale = 4f;
            int runs = 3;
            string? outPath = null;
            for (int i = 0; i + 1 < args.Length; i += 2)
            {
                string value = args[i + 1];
                switch (args[i])
                {
                    case "--waves":
                        // "5" plays wave 5 alone, while "1-30" plays both ends and all between.
                        var parts = value.Split('-');
                        first = int.Parse(parts[0], CultureInfo.InvariantCulture);
                        last = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : first;
                        break;
                    case "--profiles": names = value.Split(','); break;
                    case "--runs": runs = int.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--scale": scale = float.Parse(value, CultureInfo.InvariantCulture); break;
                    // Made absolute at once, so a later change of the current directory cannot
                    // move the output.
                    case "--out": outPath = Path.GetFullPath(value); break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            // Range takes a count, hence the + 1: "3-5" gives 5 - 3 + 1 = 3 waves.
            return new Options(Enumerable.Range(first, last - first + 1).ToArray(), names, runs, scale, outPath);
        }
    }
}
