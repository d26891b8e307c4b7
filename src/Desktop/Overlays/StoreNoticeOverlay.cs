using Ironyard.Desktop.UI;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.Overlays;

/// <summary>
/// What the settings store tells the player — a profile that could not be read, saves that do not reach the
/// disk — in a panel at the top of the screen, each notice once and long enough to read. The game goes on
/// underneath; the panel takes no input.
/// </summary>
internal sealed class StoreNoticeOverlay
{
    private const float FadeSeconds = 0.6f;
    private const float Title = 24f;
    private const float Body = 20f;

    private static readonly RaylibColor Panel = new(24, 27, 32, 240);
    private static readonly RaylibColor Amber = new(242, 163, 29, 255);
    private static readonly RaylibColor Light = new(232, 234, 238, 255);

    private readonly List<string> _lines = new();
    private int _seenSerial;
    private string? _text;
    private float _wrappedFor = -1f;

    /// <summary>Seconds the current notice has been up.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds the current notice stays: more words, more time.</summary>
    public float Duration { get; private set; }

    /// <summary>The notice on screen, or null.</summary>
    public string? Text => _text is not null && Elapsed < Duration ? _text : null;

    public float Alpha => Text is null ? 0f : Math.Clamp(MathF.Min(Elapsed, Duration - Elapsed) / FadeSeconds, 0f, 1f);

    /// <summary>Takes up a new notice from the store and moves the current one on by real time.</summary>
    public void Advance(ISettingsStore store, float realDelta)
    {
        if (store.NoticeSerial != _seenSerial)
        {
            _seenSerial = store.NoticeSerial;
            if (store.Notice is { Length: > 0 } notice)
            {
                _text = notice;
                _wrappedFor = -1f;
                Elapsed = 0f;
                Duration = Math.Max(10f, 3f + (WordCount(notice) / 2.5f));
                return;
            }
        }
        if (_text is not null && realDelta > 0f)
            Elapsed += realDelta;
    }

    public void Draw(TextPainter text, int width, int height, float scale)
    {
        if (Text is not { } notice)
            return;
        var alpha = Alpha;
        var panelWidth = MathF.Min(width * 0.7f, 900f * scale);
        var pad = 18f * scale;
        var textWidth = panelWidth - (2 * pad) - (6f * scale);
        if (_wrappedFor != textWidth)
        {
            Wrap(notice, textWidth, Body * scale, text, _lines);
            _wrappedFor = textWidth;
        }
        var titleHeight = text.LineHeight(Title * scale);
        var lineHeight = text.LineHeight(Body * scale);
        var panelHeight = pad + titleHeight + (6f * scale) + (_lines.Count * lineHeight) + pad;
        var box = new Rectangle((width - panelWidth) / 2f, 24f * scale, panelWidth, panelHeight);
        Raylib.DrawRectangleRounded(box, 0.12f, 8, Fade(Panel, alpha));
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y + (8f * scale), 6f * scale, box.Height - (16f * scale)), Fade(Amber, alpha));
        var x = box.X + pad + (6f * scale);
        var y = box.Y + pad;
        text.Draw("Saved progress", new Vector2(x, y), Title * scale, Fade(Amber, alpha), bold: true);
        y += titleHeight + (6f * scale);
        foreach (var line in _lines)
        {
            text.Draw(line, new Vector2(x, y), Body * scale, Fade(Light, alpha));
            y += lineHeight;
        }
    }

    /// <summary>Greedy word wrap; a word wider than the line (a long path) is cut where it must be.</summary>
    internal static void Wrap(string text, float maxWidth, float size, ITextMeasurer measure, List<string> lines)
    {
        lines.Clear();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measure.MeasureWidth(candidate, size, false) <= maxWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
                lines.Add(line);
            line = word;
            while (line.Length > 1 && measure.MeasureWidth(line, size, false) > maxWidth)
            {
                var fit = line.Length - 1;
                while (fit > 1 && measure.MeasureWidth(line.AsSpan(0, fit), size, false) > maxWidth)
                    fit--;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0)
            lines.Add(line);
    }

    private static int WordCount(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;

    private static RaylibColor Fade(RaylibColor color, float alpha) => new(color.R, color.G, color.B, (byte)(color.A * alpha));
}
