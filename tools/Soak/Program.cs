using System.Globalization;
using Native;
using TileLegion.Engine.Audio;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.TestKit;

namespace TileLegion.Soak;

/// <summary>
/// Plays battles in a row with the test kit's board player, the whole game headless at a raised time scale, until the
/// battles add up to the given play time. After each battle, back on the main menu, it prints the live units and
/// entities of the battle world, the scene's objects, the managed memory after a full collection and whether the save
/// file on disk loads; at the end, the errors and exceptions logged and whether the counts came back to their baseline.
/// Waves climb from 1 to <c>--waves</c> and start again, and the progress alternates between a fresh and a strong
/// player, so wins and losses both occur and every battle of a round comes again in the next.
/// <c>--play-minutes 60 --scale 4 --waves 10</c>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double playMinutes = 60;
        float scale = 4f;
        int waves = 10;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--play-minutes") playMinutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--scale") scale = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--waves") waves = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"unknown option {args[i]}");
        }

        string folder = Path.Combine(Path.GetTempPath(), "TileLegion.Soak", Guid.NewGuid().ToString("N"));
        using var dataFolder = AppPaths.OverrideDataFolder(folder);
        AudioDevice.Backend = new SilentAudioBackend();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Log.ConsoleLevel = LogLevel.Warning;
        var errors = new List<string>();
        using var listen = Log.Listen(e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); });
        int firstChance = 0;
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref firstChance);

        PlayerProgress[] progress = [];
        var rows = new List<Row>();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        double played = 0;
        int saveProblems = 0;
        using (var session = new GameSession(scale))
        {
            session.Boot();
            progress = [ProgressProfiles.Named("fresh"), ProgressProfiles.Named("strong")];
            Console.WriteLine("| Battle | Wave | Player | Result | Time (s) | Live units | Pooled entities | Scene objects | Managed (MB) | Save |");
            Console.WriteLine("|---:|---:|---|---|---:|---:|---:|---:|---:|---|");
            for (int battle = 1; played < playMinutes * 60; battle++)
            {
                var player = progress[(battle - 1) % progress.Length];
                int wave = (battle - 1) / progress.Length % waves + 1;
                session.Apply(player);
                var report = session.PlayWave(wave);
                played += report.BattleSeconds;
                session.Host.Step(30);

                var problems = SaveFileCheck.Check(SaveFileCheck.SavePath, out var saved);
                int liveKills = GameDataManager.Instance.Data.GetKillMonsterNumber();
                if (saved?.SData != null && saved.GetKillMonsterNumber() != liveKills)
                    problems.Add($"the saved kill count {saved.GetKillMonsterNumber()} is not the game's {liveKills}");
                saveProblems += problems.Count;
                foreach (var p in problems) Console.WriteLine($"  save: {p}");

                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var row = new Row(battle, wave, player.Name, report.Won ? "won" : "lost", report.BattleSeconds,
                    ECSBridgeManager.Instance.EntityManagerSystem?.GetEntityCount() ?? -1, ECSWorld.Default.EntityCount,
                    SceneManager.FindAll<Transform>(includeInactive: true).Count, GC.GetTotalMemory(false) / (1024.0 * 1024.0), problems.Count == 0);
                rows.Add(row);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {row.Battle} | {row.Wave} | {row.Player} | {row.Result} | {row.Seconds:F0} | {row.Units} | {row.Entities} | {row.Objects} | {row.ManagedMb:F1} | {(row.SaveLoads ? "loads" : "BROKEN")} |"));
            }
        }

        // Back on the menu no unit, bullet or effect may be alive. The world's entity count is the pools' size: pools
        // grow to what the biggest battle so far needed and keep it, so it is shown, not judged. Scene objects (pooled
        // list items among them) and memory wander with the battles; they leak when the last quarter of the run never
        // comes back down to what the first half reached.
        int round = Math.Min(rows.Count, waves * 2);
        var first = rows.Take(Math.Max(round, rows.Count / 2)).ToList();
        var later = rows.Skip(first.Count).ToList();
        var lastQuarter = rows.Skip(rows.Count * 3 / 4).ToList();
        bool unitsBack = rows.All(r => r.Units == rows[0].Units);
        bool objectsLeak = later.Count > 0 && lastQuarter.Min(r => r.Objects) > first.Max(r => r.Objects);
        bool memoryLeaks = later.Count > 0 && lastQuarter.Min(r => r.ManagedMb) - first.Max(r => r.ManagedMb) > 8;
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows.Count} battles, {played / 60:F1} min of play in {wall.Elapsed.TotalMinutes:F1} min of wall time at x{scale}"));
        Console.WriteLine($"errors logged: {errors.Count}; first-chance exceptions: {firstChance}");
        foreach (var e in errors.Distinct().Take(10)) Console.WriteLine($"  {e}");
        Console.WriteLine($"live units, bullets and effects after every battle: {(unitsBack ? $"{rows[0].Units} each time" : "NOT back to baseline")}");
        Console.WriteLine(later.Count == 0
            ? "only one round of battles: play longer to compare rounds"
            : string.Create(CultureInfo.InvariantCulture,
                $"first {first.Count} battles against the {later.Count} after them: pooled entities at most {first.Max(r => r.Entities)} -> {later.Max(r => r.Entities)}, most scene objects {first.Max(r => r.Objects)} -> {later.Max(r => r.Objects)}, managed {first[^1].ManagedMb:F1} -> {later[^1].ManagedMb:F1} MB"));
        var rounds = rows.Chunk(Math.Max(1, round)).Select((r, i) => string.Create(CultureInfo.InvariantCulture,
            $"round {i + 1}: most entities {r.Max(x => x.Entities)}, most scene objects {r.Max(x => x.Objects)}, managed at its end {r[^1].ManagedMb:F1} MB"));
        foreach (var line in rounds) Console.WriteLine("  " + line);
        Console.WriteLine($"save file loads after every battle: {(saveProblems == 0 ? "yes" : $"NO ({saveProblems} problems)")}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
        bool clean = errors.Count == 0 && firstChance == 0 && unitsBack && !objectsLeak && !memoryLeaks && saveProblems == 0;
        Console.WriteLine(clean ? "soak: clean" : "soak: PROBLEMS (see above)");
        return clean ? 0 : 1;
    }

    sealed record Row(int Battle, int Wave, string Player, string Result, float Seconds, int Units, int Entities, int Objects, double ManagedMb, bool SaveLoads);
}
