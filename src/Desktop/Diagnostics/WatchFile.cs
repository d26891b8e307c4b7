using System.Globalization;
using System.Text;
using Ironyard.Desktop.Screens;
using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;
using Ironyard.Kit.Player;

namespace Ironyard.Desktop.Diagnostics;

/// <summary>
/// For tests that drive the real window with real input (IRONYARD_WATCH_FILE=FILE): a few times a
/// second the file is replaced with what such a test needs to aim and to check — where every live
/// button and other control is on screen, where the player stands and looks, and the host's notice. Off unless asked
/// for; it costs nothing then.
/// </summary>
public sealed class WatchFile
{
    public const string Variable = "IRONYARD_WATCH_FILE";

    private const int Every = 5;

    private readonly string _path;
    private readonly string _temporary;
    private readonly ILog _log;
    private readonly List<UISelectable> _controls = new();
    private readonly StringBuilder _text = new();
    private bool _failed;

    private WatchFile(string path, ILog log)
    {
        _path = path;
        _temporary = path + ".tmp";
        _log = log;
    }

    /// <summary>The watch file the environment asks for, or null.</summary>
    public static WatchFile? FromEnvironment(ILog log)
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(path))
            return null;
        log.Info($"watch file: {path}");
        return new WatchFile(Path.GetFullPath(path), log);
    }

    public void Update(int frame, Runtime runtime, HostNotice notice, bool last)
    {
        if (_failed || (frame % Every != 0 && !last))
            return;
        var t = _text.Clear();
        var inv = CultureInfo.InvariantCulture;
        t.Append(inv, $"frame {frame}\n");
        if (runtime.FindFirst<KitPlayer>() is { } player)
        {
            var p = player.SceneObject.Position;
            t.Append(inv, $"player {p.X:0.0000} {p.Y:0.0000} {p.Z:0.0000} {player.Yaw:0.0000} {player.Pitch:0.0000} {player.fieldOfView:0.00}\n");
        }
        _controls.Clear();
        runtime.FindAll(_controls);
        runtime.UI().EnsureLayout();
        foreach (var c in _controls)
        {
            if (!c.IsInteractable || !c.IsOnScreen)
                continue;
            var r = c.ScreenRect;
            var kind = c is UIButton ? "button" : "control";
            t.Append(inv, $"{kind} {c.Name.Replace(' ', '_')} {r.X:0} {r.Y:0} {r.Width:0} {r.Height:0}\n");
        }
        if (notice.IsShowing)
            t.Append("notice ").Append(notice.Message).Append('\n');
        try
        {
            File.WriteAllText(_temporary, t.ToString());
            File.Move(_temporary, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log.Warn($"watch file {_path} not written: {ex.Message}");
        }
    }
}
