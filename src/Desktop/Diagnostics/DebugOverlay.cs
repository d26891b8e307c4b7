/*
 * Draws a diagnostics panel in the window's top-left corner from figures its caller passes in. The
 * host toggles Visible and sets AllocatedLastFrame, then calls Draw between raylib's BeginDrawing
 * and EndDrawing. Draw works downward with a running y, refilling one text buffer per line, and
 * leaves the rest of the panel to DrawGraph. Only the object and behaviour counts are held over
 * between draws, because getting them takes a SceneCensus walk of the scenes.
 */
using Ironyard.Desktop.UI;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.Diagnostics;

/// <summary>
/// The F3 panel: frame rate, a graph of the last frames against the 60 and 30 fps lines, median and
/// 99th-percentile frame times, what the renderer drew, the render and window sizes, and how many
/// objects and behaviours are loaded. Every line is rebuilt in place, so showing it costs no garbage.
/// </summary>
public sealed class DebugOverlay
{
    private const int CensusEvery = 15;

    private static readonly RaylibColor Back = new(0, 0, 0, 170);
    private static readonly RaylibColor Ink = new(235, 238, 242, 255);
    private static readonly RaylibColor Good = new(90, 220, 120, 255);
    private static readonly RaylibColor Slow = new(245, 170, 40, 255);
    private static readonly RaylibColor Bad = new(240, 70, 60, 255);
    private static readonly RaylibColor Guide = new(255, 255, 255, 60);

    private readonly TextPainter _text;
    private readonly TextBuffer _line = new(160);
    private int _frame;
    private int _objects;
    private int _behaviours;

    public DebugOverlay(TextPainter text)
    {
        _text = text;
    }

    public bool Visible { get; set; }

    /// <summary>Managed bytes allocated during the previous frame (the host measures it).</summary>
    public long AllocatedLastFrame { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw(Runtime runtime, FrameTimeStats frames, in RenderStats stats, (int Width, int Height) render, int windowWidth, int windowHeight, float scale)
    {
        if (!Visible)
            return;
        // The counter starts at 0, so the first visible draw counts at once. It stands still while
        // the panel is hidden, so counts from before hiding can stay for up to 14 draws after
        // reopening.
        if (_frame++ % CensusEvery == 0)
            (_objects, _behaviours) = SceneCensus.Count(runtime);

        var size = MathF.Round(15f * scale);
        var lineH = _text.LineHeight(size) + 2f;
        var pad = 10f * scale;
        var graphH = 70f * scale;
        var width = MathF.Min(windowWidth - 2 * pad, 520f * scale);
        // Must equal the number of text lines drawn below: a sixth line without a change here
        // would push the graph past the panel's bottom edge.
        var lines = 5;
        var panel = new Rectangle(pad, pad, width, pad * 3 + lines * lineH + graphH);
        Raylib.DrawRectangleRec(panel, Back);

        var x = panel.X + pad;
        var y = panel.Y + pad;
        var p50 = frames.Percentile(50f) * 1000f;
        var p99 = frames.Percentile(99f) * 1000f;
        var fps = frames.FramesPerSecond;
        _line.Clear().Append("FPS ").Append(fps, 0).Append("   frame p50 ").Append(p50, 1).Append(" ms   p99 ").Append(p99, 1).Append(" ms   max ").Append(frames.Max * 1000f, 1);
        // The limits sit just under 60 and 30 fps, so a small dip keeps its colour; DrawGraph uses
        // the same ones as frame times.
        _text.Draw(_line.Span, new Vector2(x, y), size, fps >= 55f ? Good : fps >= 28f ? Slow : Bad, bold: true);
        y += lineH;

        _line.Clear().Append("draws ").Append(stats.DrawCalls).Append("  (static ").Append(stats.StaticDraws).Append(", instanced ").Append(stats.InstancedDraws).Append(" x").Append(stats.Instances).Append(")  culled ").Append(stats.Culled);
        _text.Draw(_line.Span, new Vector2(x, y), size, Ink);
        y += lineH;

        // The byte count is a long, capped before the cast because a larger value would wrap.
        _line.Clear().Append("triangles ").Append(stats.Triangles).Append("   particles ").Append(stats.Particles).Append("   garbage ").Append((int)Math.Min(int.MaxValue, AllocatedLastFrame)).Append(" B/frame");
        _text.Draw(_line.Span, new Vector2(x, y), size, Ink);
        y += lineH;

        // A zero window width shows 0 instead of infinity or NaN; 960 pixels rendered for a 1280
        // window shows 0.75.
        _line.Clear().Append("render ").Append(render.Width).Append('x').Append(render.Height).Append("   window ").Append(windowWidth).Append('x').Append(windowHeight)
            .Append("   scale ").Append(windowWidth > 0 ? (float)render.Width / windowWidth : 0f, 2);
        _text.Draw(_line.Span, new Vector2(x, y), size, Ink);
        y += lineH;

        _line.Clear().Append("objects ").Append(_objects).Append("   behaviours ").Append(_behaviours).Append(" (").Append(runtime.UpdatingBehaviours).Append(" updating)   scene ").Append(runtime.ActiveScene.Name);
        _text.Draw(_line.Span, new Vector2(x, y), size, Ink);
        y += lineH + pad;

        DrawGraph(frames, new Rectangle(x, y, width - 2 * pad, graphH));
    }

    private static void DrawGraph(FrameTimeStats frames, Rectangle area)
    {
        Raylib.DrawRectangleRec(area, new RaylibColor(255, 255, 255, 18));
        // The graph's top is 50 ms; lines at 16.7 ms (60 fps) and 33.3 ms (30 fps).
        const float top = 0.05f;
        // Screen y grows downward, hence the 1 minus: 16.7 of 50 ms puts this line a third of the
        // way up.
        var line60 = area.Y + area.Height * (1f - (1f / 60f) / top);
        var line30 = area.Y + area.Height * (1f - (1f / 30f) / top);
        Raylib.DrawRectangleRec(new Rectangle(area.X, line60, area.Width, 1f), Guide);
        Raylib.DrawRectangleRec(new Rectangle(area.X, line30, area.Width, 1f), Guide);
        var n = frames.Count;
        if (n == 0)
            return;
        // Divided by capacity, not count, so bars keep their width while samples fill in from the
        // left; once full, the oldest sample is leftmost and the graph scrolls.
        var bar = area.Width / frames.Capacity;
        for (var i = 0; i < n; i++)
        {
            var t = frames.Sample(i);
            // A 100 ms frame is cut to full height and stays inside the area.
            var h = MathF.Min(1f, t / top) * area.Height;
            var color = t <= 1f / 55f ? Good : t <= 1f / 28f ? Slow : Bad;
            Raylib.DrawRectangleRec(new Rectangle(area.X + i * bar, area.Y + area.Height - h, MathF.Max(1f, bar), h), color);
        }
    }
}
