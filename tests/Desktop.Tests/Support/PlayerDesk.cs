using System.Diagnostics;
using System.Globalization;

namespace Ironyard.Desktop.Tests.Support;

/// <summary>
/// The real game in its window on the test display, driven as a player drives it: key presses,
/// held keys, mouse moves and clicks go in through the X server's test extension (xdotool), and
/// the game's watch file says where its buttons are and where the player stands. A window manager
/// (openbox) gives the window focus the way a desktop does; one is started here when none runs.
/// </summary>
public sealed class PlayerDesk : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _game;
    private readonly Task<string> _stderr;
    private readonly Task<string> _stdout;
    private Process? _windowManager;

    private PlayerDesk(Process game, string watchFile, string workingDirectory)
    {
        _game = game;
        _stderr = game.StandardError.ReadToEndAsync();
        _stdout = game.StandardOutput.ReadToEndAsync();
        WatchFile = watchFile;
        WorkingDirectory = workingDirectory;
    }

    public string WatchFile { get; }

    public string WorkingDirectory { get; }

    public string Window { get; private set; } = string.Empty;

    /// <summary>
    /// The tools a desktop test needs. Missing ones skip the test, unless a display is required (CI),
    /// where they are a failure.
    /// </summary>
    public static void Require()
    {
        DisplayRequirement.SkipUnlessAvailable();
        foreach (var tool in new[] { "xdotool", "openbox" })
        {
            if (OnPath(tool))
                continue;
            var message = $"{tool} is not installed: the desktop tests drive the window through it (Debian package {tool})";
            if (Environment.GetEnvironmentVariable(DisplayRequirement.RequireVariable) == "1")
                Assert.Fail(message);
            Skip.If(true, message);
        }
    }

    /// <summary>Starts the game and waits for its window to have the focus.</summary>
    public static PlayerDesk Launch(string workingDirectory, params string[] args)
    {
        var watch = Path.Combine(workingDirectory, "watch.txt");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(GameProcess.GameDll());
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["IRONYARD_WATCH_FILE"] = watch;
        var desk = new PlayerDesk(Process.Start(start) ?? throw new InvalidOperationException("could not start the game"), watch, workingDirectory);
        desk.StartWindowManager();
        desk.ReleaseModifiers();
        desk.Window = desk.FindWindow();
        desk.Xdo("windowactivate", "--sync", desk.Window);
        desk.Xdo("windowfocus", "--sync", desk.Window);
        return desk;
    }

    // ---- input ----------------------------------------------------------------------------------

    /// <summary>A tap: press and release with no pause between, far shorter than a frame.</summary>
    public void Tap(string key) => Xdo("key", "--delay", "0", key);

    public void Type(string text) => Xdo("type", "--delay", "60", text);

    public void Hold(string key, int milliseconds)
    {
        Xdo("keydown", key);
        Thread.Sleep(milliseconds);
        Xdo("keyup", key);
    }

    public void MoveMouseBy(int dx, int dy) => Xdo("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));

    /// <summary>Clicks the middle of a button the game shows (a press held for a few frames, as a hand does).</summary>
    public void Click(string button, int timeoutMs = 20000)
    {
        var (x, y, w, h) = WaitForButton(button, timeoutMs);
        PressAt(x + w / 2, y + h / 2);
    }

    // ---- what the game shows ------------------------------------------------------------------------

    public string[] Watch()
    {
        try
        {
            return File.Exists(WatchFile) ? File.ReadAllLines(WatchFile) : [];
        }
        catch (IOException)
        {
            return [];
        }
    }

    public int Frame => Watch().Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..], CultureInfo.InvariantCulture)).FirstOrDefault();

    /// <summary>Clicks a control (a slider, a toggle) at a share of its width, in its middle height.</summary>
    public void ClickAt(string control, float share)
    {
        var (x, y, w, h) = WaitForButton(control, kind: "control");
        PressAt(x + w * share, y + h / 2);
    }

    // raylib keeps no queue for mouse buttons, only their state at each frame: the pointer rests and the
    // button stays down for whole frames of the game's own, as long as a hand's click however slow the
    // machine is, so a busy machine cannot drop the press between two frames.
    private void PressAt(float x, float y)
    {
        Xdo("mousemove", "--window", Window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(80);
        WaitFrames(2);
        Xdo("mousedown", "1");
        Thread.Sleep(90);
        WaitFrames(2);
        Xdo("mouseup", "1");
        Thread.Sleep(150);
        WaitFrames(2);
    }

    /// <summary>Waits until a button (or another control) is on screen; its rectangle in window pixels.</summary>
    public (float X, float Y, float W, float H) WaitForButton(string name, int timeoutMs = 20000, string kind = "button")
    {
        var until = Stopwatch.StartNew();
        while (until.ElapsedMilliseconds < timeoutMs)
        {
            foreach (var line in Watch())
            {
                var parts = line.Split(' ');
                if (parts.Length == 6 && parts[0] == kind && parts[1] == name)
                    return (F(parts[2]), F(parts[3]), F(parts[4]), F(parts[5]));
            }
            Assert.False(_game.HasExited, $"the game exited while waiting for button {name}: {Log()}");
            Thread.Sleep(100);
        }
        Assert.Fail($"button {name} never came on screen; the watch file says:\n{string.Join('\n', Watch())}");
        return default;
    }

    /// <summary>The player's position, yaw, pitch and field of view, once the game has written them after <paramref name="afterFrame"/>.</summary>
    public (Vector3 Position, float Yaw, float Pitch, float Fov) Player(int afterFrame = 0)
    {
        var until = Stopwatch.StartNew();
        while (until.ElapsedMilliseconds < 20000)
        {
            var lines = Watch();
            var frame = lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..], CultureInfo.InvariantCulture)).FirstOrDefault();
            var player = lines.FirstOrDefault(l => l.StartsWith("player ", StringComparison.Ordinal));
            if (player is not null && frame > afterFrame)
            {
                var p = player.Split(' ');
                return (new Vector3(F(p[1]), F(p[2]), F(p[3])), F(p[4]), F(p[5]), F(p[6]));
            }
            Thread.Sleep(50);
        }
        Assert.Fail("the game reported no player");
        return default;
    }

    /// <summary>Waits some frames of the game's own, however slow the machine is.</summary>
    public void WaitFrames(int frames)
    {
        var target = Frame + frames;
        var until = Stopwatch.StartNew();
        while (Frame < target && until.ElapsedMilliseconds < 30000 && !_game.HasExited)
            Thread.Sleep(30);
    }

    public string? Notice(int timeoutMs = 5000)
    {
        var until = Stopwatch.StartNew();
        while (until.ElapsedMilliseconds < timeoutMs)
        {
            var line = Watch().FirstOrDefault(l => l.StartsWith("notice ", StringComparison.Ordinal));
            if (line is not null)
                return line[7..];
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>Closes the window as the window manager's close does and returns the game's log.</summary>
    public string Close()
    {
        if (!_game.HasExited)
        {
            Xdo("windowactivate", "--sync", Window);
            var (code, output) = Run("xdotool", "key", "alt+F4");
            Assert.True(code == 0 || _game.HasExited, $"alt+F4 did not reach the window ({output}); the game logged:\n{Log()}");
            if (!_game.WaitForExit(20000))
            {
                _game.Kill(entireProcessTree: true);
                Assert.Fail("the game did not close on alt+F4");
            }
        }
        return Log();
    }

    public string Log()
    {
        if (!_game.HasExited && !_game.WaitForExit(3000))
            return "(still running)";
        return _stderr.Result + _stdout.Result;
    }

    public void Dispose()
    {
        Run("xdotool", "keyup", "Alt_L", "Alt_R", "Control_L", "Shift_L", "e", "w");
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit(5000);
        }
        _game.Dispose();
        if (_windowManager is { HasExited: false })
        {
            _windowManager.Kill();
            _windowManager.WaitForExit(5000);
        }
        _windowManager?.Dispose();
    }

    // ---- plumbing -----------------------------------------------------------------------------------

    private string FindWindow()
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < StartTimeout)
        {
            Assert.False(_game.HasExited, $"the game exited before its window came up: {Log()}");
            var (code, output) = Run("xdotool", "search", "--onlyvisible", "--pid", _game.Id.ToString(CultureInfo.InvariantCulture));
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null && Frame > 0)
                return id;
            Thread.Sleep(200);
        }
        Assert.Fail("the game's window never came up");
        return string.Empty;
    }

    // A modifier left down by an earlier run (a killed test, a closed window) would turn every key into a chord.
    private void ReleaseModifiers() => Xdo("keyup", "Alt_L", "Alt_R", "Control_L", "Control_R", "Shift_L", "Shift_R", "Super_L");

    // openbox leaves at once when another window manager already runs, so starting one is always safe.
    private void StartWindowManager()
    {
        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        _windowManager = Process.Start(start);
        if (_windowManager is null)
            return;
        _windowManager.StandardError.ReadToEndAsync();
        _windowManager.StandardOutput.ReadToEndAsync();
        Thread.Sleep(300);
    }

    private void Xdo(params string[] args)
    {
        var (code, output) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    private static (int Code, string Output) Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"could not start {tool}");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15000))
        {
            p.Kill();
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + error.Result);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static float F(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
