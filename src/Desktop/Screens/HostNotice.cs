using System.Diagnostics;
using Ironyard.Desktop.UI;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.Screens;

/// <summary>
/// A short line at the bottom of the window that the host itself has to say ("Screenshot saved: …",
/// or why it was not), over whatever scene is up. Drawn after the player's screenshot is taken, so it
/// never ends up in the picture it announces.
/// </summary>
public sealed class HostNotice
{
    public const double ShownSeconds = 3.5;

    private static readonly RaylibColor Plate = new(10, 12, 16, 215);
    private static readonly RaylibColor Ink = new(240, 242, 245, 255);
    private static readonly RaylibColor Trouble = new(255, 120, 100, 255);

    private readonly TextPainter _text;
    private string _message = string.Empty;
    private bool _error;
    private long _shownAt;

    public HostNotice(TextPainter text)
    {
        _text = text;
    }

    /// <summary>What is on screen now, or empty.</summary>
    public string Message => IsShowing ? _message : string.Empty;

    public bool IsShowing => _message.Length > 0 && Stopwatch.GetElapsedTime(_shownAt).TotalSeconds < ShownSeconds;

    public void Show(string message, bool error = false)
    {
        _message = message;
        _error = error;
        _shownAt = Stopwatch.GetTimestamp();
    }

    public void Draw(int windowWidth, int windowHeight, float scale)
    {
        if (!IsShowing)
            return;
        var size = MathF.Round(18f * scale);
        var pad = 10f * scale;
        var width = MathF.Min(_text.MeasureWidth(_message, size, bold: true), windowWidth - 4 * pad);
        var height = _text.LineHeight(size);
        // Above the mission's bottom row (health, hint strip, gun cards) and the menus' buttons.
        var box = new Rectangle((windowWidth - width) * 0.5f - pad, windowHeight - height - 16 * pad, width + 2 * pad, height + pad);
        Raylib.DrawRectangleRec(box, Plate);
        _text.Draw(_message, new Vector2(box.X + pad, box.Y + pad * 0.5f), size, _error ? Trouble : Ink, bold: true);
    }
}
