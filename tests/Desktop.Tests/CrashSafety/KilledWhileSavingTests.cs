using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ironyard.Desktop.Tests.Support;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Xunit.Abstractions;

namespace Ironyard.Desktop.Tests.CrashSafety;

/// <summary>
/// Runs the real game in a mission again and again on one profile, pressing the sound buttons "7" and "8"
/// several times every frame (each press saves the store), and kills it at a random moment. After every kill
/// the store must load cleanly and hold at least the newest save the game had completed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KilledWhileSavingTests
{
    private const int Rounds = 20;
    private const int MinimumRounds = 10;
    private const int MaxDelayAfterSavingMs = 400;
    // Every fifth round is killed at a random moment of start-up instead, saving or not: before the window,
    // during the game's own load of the store, while the mission is built.
    private const int EarlyKillEvery = 5;
    private const int MaxEarlyKillMs = 2500;
    private const int PressesPerFrame = 8;
    private const int FirstPressFrame = 5;
    private const int PressFrames = 300;
    private static readonly TimeSpan TimeBudget = TimeSpan.FromSeconds(45);
    private static readonly TimeSpan SavingTimeout = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper _output;

    public KilledWhileSavingTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void A_kill_at_any_moment_of_a_mission_that_saves_every_frame_never_loses_a_completed_save()
    {
        DisplayRequirement.SkipUnlessAvailable();
        string dll = GameProcess.GameDll();
        int seed = Environment.TickCount;
        var random = new Random(seed);
        using var temp = new TempDirectory();
        string profile = temp.Combine("profile");
        string script = PressScript();

        long previous = 0;
        int round = 0, earlyKills = 0, beforeWindow = 0, insideSave = 0, fromTemp = 0, fromBackup = 0;
        var clock = Stopwatch.StartNew();
        // A slow machine gets fewer rounds rather than a test that runs for minutes.
        for (; round < Rounds && (round < MinimumRounds || clock.Elapsed < TimeBudget); round++)
        {
            bool early = round % EarlyKillEvery == EarlyKillEvery - 1;
            int delay = early ? EarlyKillDelay(random, round / EarlyKillEvery) : random.Next(0, MaxDelayAfterSavingMs + 1);
            string when = early ? $"{delay} ms after the start" : $"{delay} ms after it began saving";
            var run = RunAndKill(dll, profile, temp.Combine($"state-{round}"), script, previous, early ? delay : null, delay);
            string context = $"seed {seed}, round {round}, killed {when}, generation {previous} before the run, {run.Seen} seen while it ran";
            Assert.True(run.Problem is null, $"{context}: {run.Problem}\n{run.Tail}");
            Assert.False(run.Output.Contains("Settings: could not save", StringComparison.Ordinal), $"{context}: the game failed to save\n{run.Tail}");

            if (early)
                earlyKills++;
            bool windowOpened = run.Output.Contains("window open", StringComparison.Ordinal);
            bool inFlight = File.Exists(Path.Combine(profile, FileSettingsStore.FileName + ".tmp"));
            if (!windowOpened)
                beforeWindow++;
            if (inFlight)
                insideSave++;
            AssertNothingSetAside(profile, $"{context}, after the game's own loads");

            var load = Load(profile);
            context += $", load log: {string.Join(" | ", load.Lines)}";
            AssertNothingSetAside(profile, context);
            Assert.True(load.Errors == 0, $"{context}: the load logged an error");
            Assert.True(load.Problem is null, $"{context}: {load.Problem}");
            if (load.Source == Source.Temp)
                fromTemp++;
            if (load.Source == Source.Backup)
                fromBackup++;

            Assert.True(load.Generation >= previous, $"{context}: the store went back to generation {load.Generation}");
            Assert.True(load.Generation >= run.Seen, $"{context}: the store came back at generation {load.Generation}, losing a completed save");
            if (run.Seen > previous)
                Assert.True(load.Generation > previous, $"{context}: the run completed a save but the store is still at generation {load.Generation}");
            _output.WriteLine($"round {round}: killed {when}{(windowOpened ? "" : ", before the window opened")}{(inFlight ? ", inside a save" : "")}; "
                + $"generation {previous} -> {load.Generation} from {load.Source}");
            previous = load.Generation;
        }

        Assert.True(previous > 0, "no round ever completed a save");
        _output.WriteLine($"seed {seed}: {round} kills in {clock.Elapsed.TotalSeconds:0.0} s ({earlyKills} at a random moment of start-up, "
            + $"{beforeWindow} before the window opened, {insideSave} with a save in flight), last generation {previous}, "
            + $"{fromTemp} loads restored from .tmp, {fromBackup} from .bak");
    }

    private static void AssertNothingSetAside(string profile, string context)
    {
        string[] aside = Directory.GetFiles(profile, "*.corrupt-*");
        Assert.True(aside.Length == 0, $"{context}: set aside as unreadable: {string.Join(", ", aside.Select(Path.GetFileName))}");
    }

    /// <summary>The early kills are spread over the whole start-up: each one lands in its own slice of it.</summary>
    private static int EarlyKillDelay(Random random, int index)
    {
        const int slices = Rounds / EarlyKillEvery;
        int slice = MaxEarlyKillMs / slices;
        return (index % slices * slice) + random.Next(0, slice + 1);
    }

    private static string PressScript()
    {
        // Press "1" (start the mission) once the scene is up, so the play panel with the sound buttons shows.
        var script = new StringBuilder("3:click 1");
        for (int frame = FirstPressFrame; frame < FirstPressFrame + PressFrames; frame++)
        {
            for (int press = 0; press < PressesPerFrame; press++)
                script.Append(CultureInfo.InvariantCulture, $";{frame}:click {(press % 2 == 0 ? "7" : "8")}");
        }
        return script.ToString();
    }

    /// <summary>
    /// Starts the game, watches settings.json while it runs and kills the whole process tree either at a fixed
    /// moment (<paramref name="killAfterStartMs"/>) or <paramref name="delayMs"/> after the first save of this run.
    /// </summary>
    private static GameKill RunAndKill(string dll, string profile, string state, string script, long baseline, int? killAfterStartMs, int delayMs)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (string arg in new[]
        {
            dll, "--scene", "2", "--env", "1", "--level", "1", "--profile", profile, "--seed", "3",
            "--width", "640", "--height", "360", "--frames", (FirstPressFrame + PressFrames + 100).ToString(CultureInfo.InvariantCulture),
            "--script", script,
        })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_STATE_HOME"] = state;

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (output)
                    output.AppendLine(line);
            }
        };
        process.OutputDataReceived += collect;
        process.ErrorDataReceived += collect;

        string main = Path.Combine(profile, FileSettingsStore.FileName);
        long seen = baseline;
        string? problem = null;
        var clock = Stopwatch.StartNew();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            TimeSpan? killAt = killAfterStartMs is int ms ? TimeSpan.FromMilliseconds(ms) : null;
            while (true)
            {
                seen = Math.Max(seen, ReadLive(main, ref problem));
                if (killAt is null && seen > baseline)
                    killAt = clock.Elapsed + TimeSpan.FromMilliseconds(delayMs);
                if (killAt is { } at && clock.Elapsed >= at)
                    break;
                if (process.HasExited)
                {
                    problem ??= $"the game ended by itself (exit code {process.ExitCode}) before it was killed";
                    break;
                }
                if (clock.Elapsed > SavingTimeout)
                {
                    problem ??= $"no save within {SavingTimeout.TotalSeconds} s of the start";
                    break;
                }
                Thread.Sleep(2);
            }
            // Anything readable now is a save the game completed; the kill must not lose it.
            seen = Math.Max(seen, ReadLive(main, ref problem));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // Without a timeout this also waits for the last output lines to be read.
            process.WaitForExit();
        }

        string text;
        lock (output)
            text = output.ToString();
        return new GameKill(seen, problem, text);
    }

    /// <summary>
    /// The generation of settings.json as it is on disk while the game runs; 0 when it is missing (between the
    /// two renames of a save) or busy. settings.json only ever appears by a rename of a complete file, so a read that
    /// does not parse means a save was visible half written.
    /// </summary>
    private static long ReadLive(string path, ref string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            // Missing, or held open by the game: look again on the next poll.
            return 0;
        }

        if (GenerationOf(bytes) is long generation)
            return generation;
        problem ??= $"settings.json read half written while the game ran: \"{Encoding.UTF8.GetString(bytes)}\"";
        return 0;
    }

    private static long? GenerationOf(byte[] bytes)
    {
        try
        {
            using var json = JsonDocument.Parse(bytes);
            return json.RootElement.GetProperty("generation").GetInt64();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Loads the store as the next start of the game would, and works out which file it took its values from.</summary>
    private static StoreLoad Load(string profile)
    {
        string main = Path.Combine(profile, FileSettingsStore.FileName);
        // The load may promote or remove these: keep what it saw.
        var before = new Dictionary<Source, byte[]>();
        foreach (var (source, path) in new[] { (Source.Main, main), (Source.Temp, main + ".tmp"), (Source.Backup, main + ".bak") })
        {
            if (File.Exists(path))
                before[source] = File.ReadAllBytes(path);
        }

        var log = new LevelLog();
        var store = new FileSettingsStore(profile, log);
        Source chosen;
        if (log.Lines.Any(l => l.Contains("keys from " + FileSettingsStore.FileName + ".tmp", StringComparison.Ordinal)))
            chosen = Source.Temp;
        else if (log.Lines.Any(l => l.Contains("keys from " + FileSettingsStore.FileName + ".bak", StringComparison.Ordinal)))
            chosen = Source.Backup;
        else if (log.Lines.Any(l => l.StartsWith("Settings: loaded", StringComparison.Ordinal)))
            chosen = Source.Main;
        else if (log.Lines.Any(l => l.Contains("starting fresh", StringComparison.Ordinal)) && before.Count == 0)
            return new StoreLoad(Source.Nothing, 0, log.Errors, log.Lines, null);
        else
            return new StoreLoad(Source.Nothing, 0, log.Errors, log.Lines, "the load log does not say which file was used");

        if (!before.TryGetValue(chosen, out byte[]? bytes) || GenerationOf(bytes) is not long generation)
            return new StoreLoad(chosen, 0, log.Errors, log.Lines, $"the store used {chosen} but that file had no readable generation");
        return new StoreLoad(chosen, generation, log.Errors, log.Lines, Mismatch(store, bytes));
    }

    /// <summary>The store must hold exactly the values of the file it loaded, and the sound switch must be 0 or 1.</summary>
    private static string? Mismatch(FileSettingsStore store, byte[] bytes)
    {
        using var json = JsonDocument.Parse(bytes);
        var onDisk = new HashSet<string>(StringComparer.Ordinal);
        foreach (var value in json.RootElement.GetProperty("ints").EnumerateObject())
        {
            onDisk.Add(value.Name);
            if (store.GetInt(value.Name, int.MinValue) != value.Value.GetInt32())
                return $"\"{value.Name}\" is {store.GetInt(value.Name, int.MinValue)} in the store but {value.Value} in the file";
        }
        foreach (var value in json.RootElement.GetProperty("strings").EnumerateObject())
        {
            onDisk.Add(value.Name);
            if (store.GetString(value.Name, "\0") != value.Value.GetString())
                return $"\"{value.Name}\" is \"{store.GetString(value.Name, "\0")}\" in the store but {value.Value} in the file";
        }
        if (!onDisk.SetEquals(store.Keys))
            return $"the store holds [{string.Join(", ", store.Keys)}], the file [{string.Join(", ", onDisk)}]";
        if (store.Keys.Any(string.IsNullOrWhiteSpace))
            return "the store holds a blank key";
        return store.GetInt("sound", -1) is 0 or 1 ? null : $"\"sound\" is {store.GetInt("sound", -1)}, not 0 or 1";
    }

    private static string DotnetHost()
    {
        // Set by the dotnet CLI for the processes it starts: the same runtime the tests run on.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private enum Source
    {
        Nothing,
        Main,
        Temp,
        Backup,
    }

    private sealed record GameKill(long Seen, string? Problem, string Output)
    {
        public string Tail => string.Join('\n', Output.Split('\n').TakeLast(20));
    }

    private sealed record StoreLoad(Source Source, long Generation, int Errors, IReadOnlyList<string> Lines, string? Problem);

    /// <summary>Keeps the lines, and counts the errors among them.</summary>
    private sealed class LevelLog : ILog
    {
        private readonly List<string> _lines = new();

        public IReadOnlyList<string> Lines => _lines;

        public int Errors { get; private set; }

        public void Info(string message) => _lines.Add(message);

        public void Warn(string message) => _lines.Add("WARN " + message);

        public void Error(string message)
        {
            Errors++;
            _lines.Add("ERROR " + message);
        }
    }
}
