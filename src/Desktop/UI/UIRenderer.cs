/*
 * Paints one frame of the UI from state the widgets already hold, such as their rectangles,
 * colours and scroll offsets. Draw settles the layout, then hands each live widget to DrawWidget,
 * which picks a routine by type; those routines build their pictures from Box, Outline,
 * IconPainter and TextPainter. Two things carry over from frame to frame: the corner texture in
 * _boxes and the names already warned about in _reported. Clipping goes through raylib's one
 * scissor rectangle, so a routine that starts a clip must end it before it returns.
 */
using Ironyard.Desktop.Rendering;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;
using Raylib_cs;
using EngineColor = Ironyard.Engine.Rendering.Color;
using RaylibColor = Raylib_cs.Color;
using Rect = Ironyard.Engine.UI.Rect;

namespace Ironyard.Desktop.UI;

/// <summary>
/// Draws the engine's UI at the window's own resolution: every root canvas in sort order, each
/// one's widgets in hierarchy order at their laid-out rectangles, then an open drop-down's list over
/// everything. It only reads the widgets; clicks reach them through the input service and the UI
/// system, exactly as the player's mouse does.
/// </summary>
public sealed class UIRenderer
{
    private static readonly RaylibColor SelectionColor = new(242, 163, 29, 230);

    private readonly TextPainter _text;
    private readonly ILog _log;
    /// <summary>
    /// Holds widget type names and icon names in one set, so an icon missing from both an image and
    /// a button is logged once, not twice.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Creating this uploads a texture, so the raylib window must exist before a renderer is
    /// constructed.
    /// </summary>
    private readonly RoundedBoxes _boxes = new();

    public UIRenderer(TextPainter text, ILog log)
    {
        _text = text;
        _log = log;
    }

    /// <summary>Widgets drawn in the last frame (the debug overlay shows it).</summary>
    public int WidgetsDrawn { get; private set; }

    public void Draw(UISystem ui)
    {
        WidgetsDrawn = 0;
        // Must come before any widget is read, since the rectangles used below are results of the
        // layout.
        ui.EnsureLayout();
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsRoot || !canvas.IsLive)
                continue;
            var list = canvas.DrawList;
            for (var i = 0; i < list.Count; i++)
            {
                var widget = list[i];
                if (!widget.IsLive)
                    continue;
                DrawWidget(widget);
                WidgetsDrawn++;
            }
        }
        // Runs after the last canvas, so the list also covers widgets of canvases sorted above its
        // own. It is not counted in WidgetsDrawn.
        if (ui.OpenDropdown is { IsLive: true } open)
            DrawDropdownList(open);
    }

    private void DrawWidget(UIWidget widget)
    {
        // The first matching type wins: a subclass without a case is drawn as its base type, and a
        // new case for one has to stand above its base's.
        switch (widget)
        {
            case UIText text: DrawText(text); break;
            case UIButton button: DrawButton(button); break;
            case UITextInput input: DrawTextInput(input); break;
            case UIDropdown dropdown: DrawDropdown(dropdown); break;
            case UISlider slider: DrawSlider(slider); break;
            case UIToggle toggle: DrawToggle(toggle); break;
            case UIProgressBar bar: DrawProgressBar(bar); break;
            case UIImage image: DrawImage(image); break;
            default:
                // Keyed by type name, so a hundred widgets of one unknown type give a single
                // warning; each is still drawn and counted.
                ReportOnce(widget.GetType().Name, $"UI: no drawing for {widget.GetType().Name} ({widget.Name}); drawn as a plain box");
                Box(widget.ScreenRect, widget.DrawColor, 0f);
                break;
        }
    }

    // ---- images and panels -------------------------------------------------------------------------

    private void DrawImage(UIImage image)
    {
        var r = image.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        // The icon name wins over the sprite name, and a sprite name draws a picture only if
        // IconPainter knows it. Otherwise the image falls through to the plain shapes below.
        var icon = image.IconName ?? image.SpriteName;
        if (icon is not null && IconPainter.Knows(icon))
        {
            // An icon is drawn in the image's colour (times its icon colour): the crosshair, the hit
            // marker and the like fade by their colour's alpha. The outline colour paints the scope's surround.
            var tint = image.DrawColor * image.IconColor;
            IconPainter.Draw(icon, ToRaylib(r), RaylibColors.ToRaylib(tint), RaylibColors.ToRaylib(image.OutlineColor, image.Rect.EffectiveAlpha));
            // The scope gets no border, because its outline colour has already gone into the
            // surround.
            if (image.PixelOutlineWidth > 0f && !IsScope(icon))
                Outline(r, image.OutlineColor with { A = image.OutlineColor.A * image.Rect.EffectiveAlpha }, image.PixelOutlineWidth, image.PixelCornerRadius);
            return;
        }
        if (icon is not null)
            ReportOnce(icon, $"UI: no icon or sprite named '{icon}' (on {image.Name}); drawing its rectangle");

        var color = image.DrawColor;
        var radius = image.PixelCornerRadius;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                // The image's radius may be too big for a short fill; RoundedBoxes clamps it. With
                // radius 10, a fill 6 wide and 20 high gets corners of 3.
                if (image.FillAmount > 0f)
                    Box(image.FillRect, color, radius);
                break;
            case FillMethod.Radial:
                Pie(r, color, image.FillAmount, image.FillReversed);
                break;
            default:
                Box(r, color, radius);
                break;
        }
        // Frames the whole rectangle rather than the filled part, so an image with a fill amount
        // of 0 still shows its outline.
        if (image.PixelOutlineWidth > 0f)
            Outline(r, image.OutlineColor with { A = image.OutlineColor.A * image.Rect.EffectiveAlpha }, image.PixelOutlineWidth, radius);
    }

    private static bool IsScope(string name) => string.Equals(name, "scope", StringComparison.OrdinalIgnoreCase);

    // ---- text ----------------------------------------------------------------------------------------

    private void DrawText(UIText label)
    {
        var spans = label.Spans;
        if (spans.Count == 0)
            return;
        var clip = label.ClipToRect;
        if (clip)
            BeginClip(label.ScreenRect);
        for (var i = 0; i < spans.Count; i++)
        {
            var span = spans[i];
            var color = RaylibColors.ToRaylib(span.Color);
            if (color.A == 0)
                continue;
            // Centres the line in the span's bounds. At size 20 DejaVu's line is about 23.3 high,
            // so bounds 30 high put it about 3.4 down; bounds lower than the line give a negative
            // offset and the text sticks out evenly above and below.
            var y = span.Bounds.Y + (span.Bounds.Height - _text.LineHeight(span.FontSize)) * 0.5f;
            _text.Draw(span.Text, new Vector2(span.Bounds.X, y), span.FontSize, color, span.Bold, span.Italic);
        }
        if (clip)
            Raylib.EndScissorMode();
    }

    // ---- controls --------------------------------------------------------------------------------------

    private void DrawButton(UIButton button)
    {
        var r = button.ScreenRect;
        DrawSelectableBox(button, r);
        var scale = button.Rect.Scale;
        if (button.IconName is { } icon)
        {
            // The icon is a square sized by the shorter side: a 100 by 40 button gets one of 24.8,
            // starting 37.6 across and 7.6 down.
            var size = MathF.Min(r.Width, r.Height) * 0.62f;
            var iconRect = new Rectangle(r.X + (r.Width - size) / 2f, r.Y + (r.Height - size) / 2f, size, size);
            var tint = button.IconColor with { A = button.IconColor.A * button.Rect.EffectiveAlpha };
            if (!button.IsInteractable)
                tint = tint * button.DisabledTint;
            // A false result is taken as an unknown name; the button's box is already drawn by
            // then and stays.
            if (!IconPainter.Draw(icon, iconRect, RaylibColors.ToRaylib(tint), RaylibColors.ToRaylib(EngineColor.Black)))
                ReportOnce(icon, $"UI: no icon named '{icon}' (on button {button.Name})");
        }
        if (button.KeyHint is { Length: > 0 } hint)
            DrawKeyHint(button, r, hint);
    }

    /// <summary>
    /// What to press instead of clicking, as a small key cap sitting on the button's top-right
    /// corner: out of the label's way whatever the button's size.
    /// </summary>
    private void DrawKeyHint(UIButton button, Rect r, string keyHint)
    {
        // The cap itself says "key": brackets around the name ("[Esc]") would say it twice.
        var hint = keyHint.AsSpan();
        // Needs more than two characters, so "[]" stays as it is instead of becoming an empty cap.
        // Slicing the span makes no new string.
        if (hint.Length > 2 && hint[0] == '[' && hint[^1] == ']')
            hint = hint[1..^1];
        var scale = button.Rect.Scale;
        // At scale 1 a button 40 high gives 9.6, one 30 high is raised from 7.2 to 9 and one 60
        // high is held at 13. The scale must not be negative, because Math.Clamp throws when the
        // minimum exceeds the maximum.
        var size = Math.Clamp(r.Height * 0.24f, 9f * scale, 13f * scale);
        // Measured in bold at the same size as the Draw call below; if the two differ, the cap no
        // longer fits its text.
        var width = _text.MeasureWidth(hint, size, bold: true);
        var padX = 4f * scale;
        var h = _text.LineHeight(size) + 2f * scale;
        var w = width + 2f * padX;
        // A fifth of the cap's width sticks out past the button's right edge, and 45% of its
        // height above the top.
        var cap = new Rectangle(r.Right - w * 0.8f, r.Y - h * 0.45f, w, h);
        var alpha = button.Rect.EffectiveAlpha * (button.IsInteractable ? 1f : 0.45f);
        Raylib.DrawRectangleRounded(cap, 0.45f, 4, new RaylibColor(14, 16, 19, (int)(235 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(cap, 0.45f, 4, MathF.Max(1f, scale), new RaylibColor(255, 255, 255, (int)(70 * alpha)));
        _text.Draw(hint, new Vector2(cap.X + padX, cap.Y + scale), size, new RaylibColor(225, 228, 233, (int)(255 * alpha)), bold: true);
    }

    private void DrawSelectableBox(UISelectable control, Rect r)
    {
        var radius = control.PixelCornerRadius;
        Box(r, control.DrawColor, radius);
        if (control.PixelOutlineWidth > 0f)
            Outline(r, control.OutlineColor with { A = control.OutlineColor.A * control.Rect.EffectiveAlpha }, control.PixelOutlineWidth, radius);
        // A pressed control loses the ring until it is released, and a disabled one shows none
        // even while selected.
        if (control.IsSelected && control.IsInteractable && !control.IsPressed)
        {
            var a = control.Rect.EffectiveAlpha;
            var w = MathF.Max(2f, 2f * control.Rect.Scale);
            // At scale 1 the ring is 2 wide on a rectangle grown by 1. The radius grows by the
            // same 1, which keeps the ring's corners concentric with the box's.
            OutlineRaylib(Grow(r, w * 0.5f), new RaylibColor(SelectionColor.R, SelectionColor.G, SelectionColor.B, (byte)(SelectionColor.A * a)), w, radius + w * 0.5f);
        }
    }

    private void DrawProgressBar(UIProgressBar bar)
    {
        var r = bar.ScreenRect;
        var radius = bar.PixelCornerRadius;
        Box(r, bar.DrawColor, radius);
        var fill = bar.FillRect;
        // A fill of half a pixel or less is left out, so a bar at or near zero shows only its
        // track.
        if (fill.Width > 0.5f && fill.Height > 0.5f)
            Box(fill, bar.DrawFillColor, MathF.Min(radius, MathF.Min(fill.Width, fill.Height) * 0.5f));
    }

    private void DrawSlider(UISlider slider)
    {
        var r = slider.ScreenRect;
        // Half the shorter side makes the ends full half circles: a track 8 high gets a radius of
        // 4.
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        Box(r, slider.DrawColor, radius);
        var fill = slider.FillRect;
        if (fill.Width > 0.5f && fill.Height > 0.5f)
            Box(fill, slider.DrawFillColor, MathF.Min(radius, MathF.Min(fill.Width, fill.Height) * 0.5f));
        var handle = slider.HandleRect;
        if (handle.Width > 0f)
        {
            var centre = handle.Center;
            var hr = handle.Width * 0.5f;
            // Drawn before the handle and 1.5 pixels larger, so only a dark rim of it shows.
            Raylib.DrawCircleV(centre, hr + 1.5f, new RaylibColor(0, 0, 0, (int)(120 * slider.Rect.EffectiveAlpha)));
            Raylib.DrawCircleV(centre, hr, RaylibColors.ToRaylib(slider.DrawHandleColor));
        }
        if (slider.IsSelected && slider.IsInteractable)
            OutlineRaylib(Grow(r, 3f), SelectionColor, 2f, radius + 3f);
    }

    private void DrawToggle(UIToggle toggle)
    {
        var box = toggle.BoxRect;
        DrawSelectableBox(toggle, box);
        if (!toggle.IsOn)
            return;
        // Taken from the width for both axes: a box 20 wide is inset by 3.6, leaving a mark 12.8
        // wide.
        var inset = box.Width * 0.18f;
        var mark = new Rectangle(box.X + inset, box.Y + inset, box.Width - 2 * inset, box.Height - 2 * inset);
        IconPainter.Draw("check", mark, RaylibColors.ToRaylib(toggle.DrawCheckColor), default);
    }

    private void DrawTextInput(UITextInput input)
    {
        var r = input.ScreenRect;
        DrawSelectableBox(input, r);
        var area = input.TextRect;
        // Returns before the clip begins, so no scissor is left open; the box itself is already
        // drawn.
        if (area.Width <= 0f || area.Height <= 0f)
            return;
        var size = input.PixelFontSize;
        var lineHeight = _text.LineHeight(size);
        var y = area.Y + (area.Height - lineHeight) * 0.5f;
        // The 2 extra pixels keep a caret standing at the very end of the text area from being cut
        // off.
        BeginClip(Grow(area, 2f));
        var text = input.DisplayText;
        // Typed text moves left by the scroll offset, while a placeholder always starts at the
        // left edge.
        if (text.Length > 0)
            _text.Draw(text, new Vector2(area.X - (input.ShowingPlaceholder ? 0f : input.ScrollOffset), y), size, RaylibColors.ToRaylib(input.DrawTextColor));
        if (input.CaretVisible)
        {
            // CaretX is used as a window position with no scroll taken off here, so it must
            // already allow for the scrolling.
            var x = input.ShowingPlaceholder ? area.X : input.CaretX;
            var w = MathF.Max(1f, 2f * input.Rect.Scale);
            Raylib.DrawRectangleRec(new Rectangle(x, y + lineHeight * 0.1f, w, lineHeight * 0.8f), RaylibColors.ToRaylib(input.DrawCaretColor));
        }
        Raylib.EndScissorMode();
    }

    private void DrawDropdown(UIDropdown dropdown)
    {
        var r = dropdown.ScreenRect;
        DrawSelectableBox(dropdown, r);
        var scale = dropdown.Rect.Scale;
        var arrow = MathF.Min(r.Height * 0.45f, 18f * scale);
        IconPainter.Draw(dropdown.IsOpen ? "arrowup" : "arrowdown",
            new Rectangle(r.Right - arrow - 10f * scale, r.Y + (r.Height - arrow) / 2f, arrow, arrow),
            RaylibColors.ToRaylib(dropdown.DrawTextColor), default);
        if (dropdown.CaptionLabel is not null)
            return;
        var caption = dropdown.CaptionText;
        if (caption.Length == 0)
            return;
        var size = dropdown.PixelFontSize;
        // The 26 is 10 before the text, 10 after the arrow and a gap of 6 between them. A very
        // narrow control ends at width 0 rather than a negative one.
        var area = new Rect(r.X + 10f * scale, r.Y, MathF.Max(0f, r.Width - arrow - 26f * scale), r.Height);
        BeginClip(area);
        _text.Draw(caption, new Vector2(area.X, r.Y + (r.Height - _text.LineHeight(size)) * 0.5f), size, RaylibColors.ToRaylib(dropdown.DrawTextColor));
        Raylib.EndScissorMode();
    }

    private void DrawDropdownList(UIDropdown dropdown)
    {
        var list = dropdown.ListRect;
        var scale = dropdown.Rect.Scale;
        var alpha = dropdown.Rect.EffectiveAlpha;
        Raylib.DrawRectangleRec(new Rectangle(list.X + 3f * scale, list.Y + 4f * scale, list.Width, list.Height), new RaylibColor(0, 0, 0, (int)(90 * alpha)));
        Box(list, dropdown.ListColor with { A = dropdown.ListColor.A * alpha }, 0f);
        var options = dropdown.Options;
        var size = dropdown.PixelFontSize;
        var first = dropdown.FirstVisibleItem;
        // Stops at the last option when fewer remain than fit: from item 5 with 8 visible and 10
        // options, rows 5 to 9 are drawn.
        var end = Math.Min(options.Count, first + dropdown.VisibleItemCount);
        BeginClip(list);
        for (var i = first; i < end; i++)
        {
            var row = dropdown.ItemRect(i);
            if (row.Height <= 0f)
                continue;
            var highlighted = i == dropdown.HighlightedIndex;
            if (highlighted)
                Box(row, dropdown.HighlightColor with { A = dropdown.HighlightColor.A * alpha }, 0f);
            // This fixed dark colour takes the list's alpha by hand, so highlighted text fades
            // along with its row.
            var textColor = highlighted ? new EngineColor(0.08f, 0.08f, 0.09f, alpha) : dropdown.DrawTextColor;
            var x = row.X + 10f * scale;
            // The chosen value and the highlight are independent, so one row can carry both.
            if (i == dropdown.Value)
            {
                var mark = row.Height * 0.5f;
                IconPainter.Draw("check", new Rectangle(row.Right - mark - 10f * scale, row.Y + (row.Height - mark) / 2f, mark, mark), RaylibColors.ToRaylib(textColor), default);
            }
            _text.Draw(options[i], new Vector2(x, row.Y + (row.Height - _text.LineHeight(size)) * 0.5f), size, RaylibColors.ToRaylib(textColor), bold: i == dropdown.Value);
        }
        // The clip ends before the border is drawn, or the scissor could cut the border's outer
        // edge.
        Raylib.EndScissorMode();
        OutlineRaylib(list, new RaylibColor(255, 255, 255, (int)(40 * alpha)), 1f, 0f);
    }

    // ---- shapes ------------------------------------------------------------------------------------------

    private void Box(Rect r, EngineColor color, float radius)
    {
        // Alpha 0.002 is about half a step out of 255. The negated test also turns away NaN, which
        // a plain "less or equal" would let through.
        if (r.Width <= 0f || r.Height <= 0f || !(color.A > 0.002f))
            return;
        var c = RaylibColors.ToRaylib(color);
        var rec = ToRaylib(r);
        // Below these limits rounding would hardly show, and one plain rectangle replaces up to
        // seven textured quads.
        if (radius >= 0.5f && MathF.Min(r.Width, r.Height) >= 2f)
            _boxes.Fill(rec, radius, c);
        else
            Raylib.DrawRectangleRec(rec, c);
    }

    private static void Outline(Rect r, EngineColor color, float width, float radius) =>
        OutlineRaylib(r, RaylibColors.ToRaylib(color), width, radius);

    private static void OutlineRaylib(Rect r, RaylibColor color, float width, float radius)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0 || !(width > 0f))
            return;
        var rec = ToRaylib(r);
        var shortest = MathF.Min(r.Width, r.Height);
        // raylib wants roundness as a share of half the shorter side, not a radius: radius 6 on a
        // side of 40 gives 0.3, and 20 or more gives 1.
        if (radius >= 0.5f && shortest >= 2f)
            Raylib.DrawRectangleRoundedLinesEx(rec, Math.Clamp(radius * 2f / shortest, 0f, 1f), Segments(radius), width, color);
        else
            Raylib.DrawRectangleLinesEx(rec, width, color);
    }

    /// <summary>A pie of the rectangle, clockwise from twelve o'clock (anticlockwise when reversed).</summary>
    private void Pie(Rect r, EngineColor color, float amount, bool reversed)
    {
        if (amount <= 0f || !(color.A > 0.002f))
            return;
        if (amount >= 0.999f)
        {
            Box(r, color, 0f);
            return;
        }
        var centre = r.Center;
        // Half the diagonal reaches the corners, and the clip below trims the circle back to the
        // rectangle. A 60 by 80 rectangle gives 50 + 1 = 51.
        var radius = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.5f + 1f;
        // raylib measures angles clockwise on screen from three o'clock.
        var start = -90f;
        // A quarter runs from -90 to 0, twelve to three o'clock; reversed it runs from -90 to
        // -180, and the Min and Max below put those in rising order.
        var end = reversed ? start - 360f * amount : start + 360f * amount;
        BeginClip(r);
        Raylib.DrawCircleSector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), 48, RaylibColors.ToRaylib(color));
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// raylib keeps one scissor rectangle, not a stack: a second BeginClip replaces the first, and
    /// a missed EndScissorMode would clip whatever is drawn next.
    /// </summary>
    private static void BeginClip(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Larger corners get more segments: radius 10 gives 6, radius 5 is raised from 3 to 4, and
    /// radius 30 is held at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 16);

    private void ReportOnce(string key, string message)
    {
        // Add returns false for a key already in the set, which is what keeps a per-frame problem
        // from filling the log.
        if (_reported.Add(key))
            _log.Warn(message);
    }
}
