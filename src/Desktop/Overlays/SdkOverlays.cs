/*
 * Paints simulated ads, the share sheet, toasts and store notices over the game, and turns clicks
 * or button names into calls on the ad and share simulations. Draw stores the rectangle of each
 * button it paints and raises its shown flag; Click tests a window point against those and hands
 * the matching name to Press, which acts on the ad or share that is current at that moment. A
 * click is therefore judged against the layout of the latest Draw, and before the first Draw no
 * button can be hit. Update belongs before the frame: it takes or releases the input hold for the
 * share sheet and forwards a click only while something modal is up. Ad and share state is not
 * cached here but read anew from the simulator and ShareSheet.
 */
using Ironyard.Desktop.UI;
using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Native;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Desktop.Overlays;

/// <summary>
/// What the platform SDKs would draw over the game on a phone: banner ads at their rectangles,
/// full-screen test ads (interstitials and videos) with their countdown and buttons, the toast at
/// the bottom and the share sheet. Every ad is marked as a test ad. Clicks here go to the SDK
/// simulations, never to the game behind them.
/// </summary>
public sealed class SdkOverlays
{
    /// <summary>
    /// Click turns a hit into one of these names and Press switches on it, so both routes run the
    /// same code. Scripts pass the same strings, so changing a value breaks them.
    /// </summary>
    public const string CloseButton = "AdClose";
    public const string SkipButton = "AdSkip";
    public const string ClickThroughButton = "AdClickThrough";
    public const string CopyButton = "ShareCopy";
    public const string OpenButton = "ShareOpen";
    public const string DismissButton = "ShareClose";

    private static readonly RaylibColor Scrim = new(6, 7, 9, 236);
    private static readonly RaylibColor Panel = new(24, 27, 32, 250);
    private static readonly RaylibColor Amber = new(242, 163, 29, 255);
    private static readonly RaylibColor Light = new(232, 234, 238, 255);
    private static readonly RaylibColor Dim = new(150, 158, 170, 255);
    private static readonly RaylibColor ButtonColor = new(52, 58, 68, 255);
    private static readonly RaylibColor ButtonHover = new(72, 80, 94, 255);

    private readonly Runtime _runtime;
    private readonly TextPainter _text;
    private readonly ILog _log;
    /// <summary>
    /// One buffer reused for ad and banner text. Each text must be measured and drawn before the
    /// next Clear, because the span handed out refers to the buffer's current content.
    /// </summary>
    private readonly TextBuffer _line = new(128);
    private readonly StoreNoticeOverlay _storeNotice = new();
    /// <summary>
    /// Window coordinates left by the latest Draw. A rectangle means something only while its flag
    /// below is true; otherwise it still holds an old layout.
    /// </summary>
    private Rectangle _close, _skip, _body, _copy, _open, _dismiss;
    private bool _closeShown, _skipShown, _bodyShown, _copyShown, _openShown, _dismissShown;
    /// <summary>
    /// True only when this class set the input hold itself, so that Update does not release a hold
    /// it did not take.
    /// </summary>
    private bool _heldForShare;

    public SdkOverlays(Runtime runtime, TextPainter text, ILog log)
    {
        _runtime = runtime;
        _text = text;
        _log = log;
    }

    /// <summary>A full-screen ad or the share sheet is up: the pointer belongs to the overlay.</summary>
    public bool IsModal => CurrentAd is not null || ShareSheet.Pending is not null;

    /// <summary>
    /// Null when the runtime has no ad simulator, when there is no current ad, or when that ad is
    /// no longer open. Looked up on each use, so two reads in one frame can differ if an ad closes
    /// in between.
    /// </summary>
    private AdPresentation? CurrentAd => _runtime.GetSystem<AdNetworkSimulator>()?.Current is { IsOpen: true } ad ? ad : null;

    /// <summary>
    /// Before the frame: keeps the game's input held while the share sheet is up (ads hold it
    /// themselves), and hands a real click to the overlay's buttons. True when the click was used.
    /// </summary>
    public bool Update(Vector2 pointer, bool clicked)
    {
        var share = ShareSheet.Pending;
        var input = _runtime.Services.Input;
        // If an ad already holds the input, the flag stays false and closing the sheet leaves that
        // hold alone. Should the ad let go while the sheet is still up, the next Update finds the
        // input free and takes the hold here.
        if (share is not null && !input.Held)
        {
            input.Held = true;
            _heldForShare = true;
        }
        else if (share is null && _heldForShare)
        {
            _heldForShare = false;
            // An ad may have started holding the game while the sheet was up. Releasing then would
            // let input through behind the ad, so the hold is left in place for as long as the
            // simulator reports it.
            if (_runtime.GetSystem<AdNetworkSimulator>() is not { IsHoldingGame: true })
                input.Held = false;
        }
        // The hold is settled before the click, so a sheet that this click completes gives the
        // input back on a later Update, once Pending reads null. Banners are not modal, so a click
        // on one returns false and is left to the caller.
        return clicked && IsModal && Click(pointer);
    }

    /// <summary>A click at a window point on whatever overlay button is there.</summary>
    public bool Click(Vector2 point)
    {
        // Buttons are tested before the ad body because they can overlap it. At 800 by 400 and
        // scale 1, Close spans x 626 to 776 and y 72 to 116, while the body spans x 160 to 640 and
        // starts at y 100. With the body first, a click in the shared corner would count as a
        // click-through.
        if (_closeShown && Raylib.CheckCollisionPointRec(point, _close)) return Press(CloseButton);
        if (_skipShown && Raylib.CheckCollisionPointRec(point, _skip)) return Press(SkipButton);
        if (_copyShown && Raylib.CheckCollisionPointRec(point, _copy)) return Press(CopyButton);
        if (_openShown && Raylib.CheckCollisionPointRec(point, _open)) return Press(OpenButton);
        if (_dismissShown && Raylib.CheckCollisionPointRec(point, _dismiss)) return Press(DismissButton);
        if (_bodyShown && Raylib.CheckCollisionPointRec(point, _body)) return Press(ClickThroughButton);
        // A modal overlay swallows clicks that land on none of its buttons.
        return IsModal;
    }

    /// <summary>Presses an overlay button by name (scripts use the same names). False when it is not on screen.</summary>
    public bool Press(string name)
    {
        // Works from the current ad and pending share, not from the shown flags, so a script can
        // press a button without a Draw having laid it out. For the ad buttons the result is
        // whatever the ad itself answers.
        var ad = CurrentAd;
        switch (name)
        {
            case CloseButton:
                return ad is not null && ad.Close();
            case SkipButton:
                return ad is not null && ad.Skip();
            case ClickThroughButton:
                return ad is not null && ad.ClickThrough();
            case CopyButton:
                // The request is captured in a local first, so its text is in hand before Complete
                // ends the share.
                if (ShareSheet.Pending is not { } copy)
                    return false;
                Raylib.SetClipboardText(copy.Text);
                ShareSheet.Complete(ShareOutcome.Copied);
                Toast.Show("Copied to the clipboard");
                _log.Info("share sheet: text copied to the clipboard");
                return true;
            case OpenButton:
                if (ShareSheet.Pending is not { IsLink: true } link)
                    return false;
                // Opening the link does not complete the share: the sheet stays up until Copy or
                // Close is pressed.
                _runtime.Services.Application.OpenUrl(link.Text);
                return true;
            case DismissButton:
                return ShareSheet.Complete(ShareOutcome.Dismissed);
            default:
                return false;
        }
    }

    /// <summary>
    /// Paints back to front: banners, ad, share sheet, toast, store notice. Call it once per frame,
    /// since it also advances the notice's clock by the frame time and a second call would count
    /// that time twice.
    /// </summary>
    public void Draw(int width, int height, float scale)
    {
        // Must come before any drawing. The draw methods only raise these flags, so without the
        // reset a button of a closed ad would stay clickable.
        _closeShown = _skipShown = _bodyShown = _copyShown = _openShown = _dismissShown = false;
        DrawBanners(width, height, scale);
        if (CurrentAd is { } ad)
            DrawAd(ad, width, height, scale);
        if (ShareSheet.Pending is { } share)
            DrawShare(share, width, height, scale);
        if (Toast.Current is { } toast)
            DrawToast(toast, width, height, scale);
        _storeNotice.Advance(_runtime.Services.Store, Raylib.GetFrameTime());
        _storeNotice.Draw(_text, width, height, scale);
    }

    // ---- banners -------------------------------------------------------------------------------

    private void DrawBanners(int width, int height, float scale)
    {
        if (_runtime.GetSystem<AdNetworkSimulator>() is not { } network)
            return;
        var banners = network.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (!banner.IsVisible)
                continue;
            var r = banner.GetRect(width, height);
            var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
            Raylib.DrawRectangleRec(rect, new RaylibColor(245, 245, 240, 255));
            Raylib.DrawRectangleLinesEx(rect, 2f, Amber);
            // Text takes 34% of the banner's height, capped at 20 times scale and never under 10.
            // At scale 1 a 50 high banner gets 17, a 90 high one 20 instead of 30.6, and a 20 high
            // one 10 instead of 6.8.
            var size = MathF.Max(10f, MathF.Min(r.Height * 0.34f, 20f * scale));
            _line.Clear().Append(AdPresentation.TestAdTitle).Append("  \u00B7  ").Append(banner.AdUnitId);
            var w = _text.MeasureWidth(_line.Span, size, bold: true);
            // A narrow banner shows the test mark whole rather than a clipped unit name.
            if (w > r.Width - 8f)
            {
                _line.Clear().Append(AdPresentation.TestAdTitle);
                w = _text.MeasureWidth(_line.Span, size, bold: true);
            }
            // The minimum text size can exceed a very small banner, so drawing is clipped to its
            // rectangle. The clip has to be ended before the next banner is drawn.
            Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
            _text.Draw(_line.Span, new Vector2(r.X + (r.Width - w) / 2f, r.Y + (r.Height - _text.LineHeight(size)) / 2f), size, new RaylibColor(30, 30, 30, 255), bold: true);
            Raylib.EndScissorMode();
        }
    }

    // ---- full-screen ads ---------------------------------------------------------------------------

    private void DrawAd(AdPresentation ad, int width, int height, float scale)
    {
        Raylib.DrawRectangle(0, 0, width, height, Scrim);
        var pad = 24f * scale;
        if (ad.IsVideo)
            DrawFakeVideo(ad, width, height, scale);
        else
            DrawStill(width, height, scale);

        // The body: a click on the advert itself leaves for the advertiser.
        _body = new Rectangle(width * 0.2f, height * 0.25f, width * 0.6f, height * 0.5f);
        // The body uses the same fractions of the window as the card in DrawStill and
        // DrawFakeVideo. Change them together, or the clickable area will no longer match the
        // picture. At 1280 by 720 it is 768 by 360 at (256, 180).
        _bodyShown = true;

        // Marked as a test ad in the corner, whatever kind it is.
        var tag = 22f * scale;
        _line.Clear().Append("TEST AD").Append("  \u00B7  ").Append(KindName(ad.Kind)).Append("  \u00B7  ").Append(ad.UnitId);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, width, tag * 2.2f), new RaylibColor(0, 0, 0, 170));
        _text.Draw(_line.Span, new Vector2(pad, tag * 0.55f), tag, Amber, bold: true);

        var buttonH = 44f * scale;
        var buttonW = 150f * scale;
        var right = new Rectangle(width - buttonW - pad, tag * 2.2f + pad, buttonW, buttonH);
        // Close, Skip and the countdown share one slot, so at most one of them is there. Close
        // wins when the ad allows both, and during the countdown neither flag is raised, so the
        // slot takes no press.
        if (ad.CanClose)
        {
            _close = right;
            _closeShown = true;
            Button(_close, "Close", scale, "close");
        }
        else if (ad.CanSkip)
        {
            _skip = right;
            _skipShown = true;
            Button(_skip, "Skip", scale, "next");
        }
        else
        {
            // Countdown to the button the ad will offer.
            _line.Clear().Append(ad.IsVideo ? "Skip in " : "Close in ").Append((int)MathF.Ceiling(ad.SecondsUntilSkip)).Append(" s");
            Raylib.DrawRectangleRounded(right, 0.3f, 6, new RaylibColor(0, 0, 0, 150));
            var size = 20f * scale;
            var w = _text.MeasureWidth(_line.Span, size, false);
            _text.Draw(_line.Span, new Vector2(right.X + (right.Width - w) / 2f, right.Y + (right.Height - _text.LineHeight(size)) / 2f), size, Dim);
        }

        if (ad.IsVideo)
        {
            // Time left and a progress line along the bottom, as video ads show them.
            var size = 20f * scale;
            _line.Clear();
            // Whole seconds are rounded up, so 0.2 s left still reads 1 s and 0 is not shown while
            // time remains.
            if (ad.HasEnded)
                _line.Append("Video finished");
            else
                _line.Append("Video ends in ").Append((int)MathF.Ceiling(ad.SecondsLeft)).Append(" s");
            _text.Draw(_line.Span, new Vector2(pad, height - pad - 40f * scale), size, Light);
            var barY = height - pad - 10f * scale;
            // Fraction played, 0 to 1: 15 s of 30 gives 0.5. A video without a length counts as
            // finished, which also avoids dividing by zero, and the clamp keeps the bar inside its
            // track.
            var t = ad.Length > 0f ? Math.Clamp(ad.Elapsed / ad.Length, 0f, 1f) : 1f;
            Raylib.DrawRectangleRec(new Rectangle(pad, barY, width - 2 * pad, 6f * scale), new RaylibColor(255, 255, 255, 50));
            Raylib.DrawRectangleRec(new Rectangle(pad, barY, (width - 2 * pad) * t, 6f * scale), Amber);
        }
    }

    private void DrawStill(int width, int height, float scale)
    {
        var card = new Rectangle(width * 0.2f, height * 0.25f, width * 0.6f, height * 0.5f);
        Raylib.DrawRectangleRounded(card, 0.06f, 8, Panel);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.06f, 8, 3f * scale, Amber);
        Centered("TEST AD", card.Y + card.Height * 0.3f, 64f * scale, card, Amber, bold: true);
        Centered("This is where an advert would be.", card.Y + card.Height * 0.58f, 22f * scale, card, Light, bold: false);
        Centered("Nothing here is real and nothing is sent anywhere.", card.Y + card.Height * 0.7f, 18f * scale, card, Dim, bold: false);
    }

    private void DrawFakeVideo(AdPresentation ad, int width, int height, float scale)
    {
        var card = new Rectangle(width * 0.2f, height * 0.25f, width * 0.6f, height * 0.5f);
        // Slowly drifting colour bars stand in for the video picture.
        const int bars = 7;
        // Hue offset in turns: 0.15 per second played, so the colours come round about every 6.7
        // s. It follows the ad's own elapsed time and stands still when that does.
        var shift = ad.Elapsed * 0.15f;
        for (var i = 0; i < bars; i++)
        {
            // The remainder wraps the hue back into one turn before scaling to degrees. Bar 3
            // after 2 s: 3/7 + 0.3 = 0.729, about 262 degrees.
            var hue = (i / (float)bars + shift) % 1f * 360f;
            var c = Raylib.ColorFromHSV(hue, 0.45f, 0.35f);
            var w = card.Width / bars;
            // The extra pixel runs under the next bar, so fractional bar widths leave no gaps
            // between them.
            Raylib.DrawRectangleRec(new Rectangle(card.X + i * w, card.Y, w + 1f, card.Height), c);
        }
        Raylib.DrawRectangleLinesEx(card, 3f * scale, Amber);
        Centered("TEST AD", card.Y + card.Height * 0.32f, 64f * scale, card, Light, bold: true);
        Centered(ad.Kind == AdKind.RewardedVideo ? "Rewarded video" : "Video advert", card.Y + card.Height * 0.6f, 24f * scale, card, Light, bold: false);
    }

    private static string KindName(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "Interstitial",
        AdKind.RewardedVideo => "Rewarded video",
        _ => "Video",
    };

    // ---- share sheet -----------------------------------------------------------------------------

    private void DrawShare(ShareRequest share, int width, int height, float scale)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RaylibColor(0, 0, 0, 150));
        // 640 times scale wide, or the window less 20 times scale on either side when that is
        // narrower: at scale 1, a 400 wide window gives 360.
        var w = MathF.Min(width - 40f * scale, 640f * scale);
        var h = 260f * scale;
        var card = new Rectangle((width - w) / 2f, (height - h) / 2f, w, h);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, Panel);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 8, 2f * scale, new RaylibColor(255, 255, 255, 40));
        var pad = 24f * scale;
        var title = share.Title.Length > 0 ? share.Title : "Share";
        _text.Draw(title, new Vector2(card.X + pad, card.Y + pad), 28f * scale, Light, bold: true);

        // The text to share in a well, cut off at the card's edge if it is long.
        var well = new Rectangle(card.X + pad, card.Y + pad + 52f * scale, card.Width - 2 * pad, 52f * scale);
        Raylib.DrawRectangleRounded(well, 0.2f, 6, new RaylibColor(12, 13, 16, 255));
        Raylib.BeginScissorMode((int)well.X, (int)well.Y, (int)well.Width, (int)well.Height);
        var size = 20f * scale;
        _text.Draw(share.Text, new Vector2(well.X + 12f * scale, well.Y + (well.Height - _text.LineHeight(size)) / 2f), size, share.IsLink ? new RaylibColor(120, 180, 255, 255) : Light);
        Raylib.EndScissorMode();

        var buttonH = 46f * scale;
        var buttonW = 150f * scale;
        var y = card.Y + card.Height - pad - buttonH;
        // Buttons are placed from the right edge leftwards, each measured from the one before it,
        // so Close has to be laid out before Copy and Copy before Open.
        _dismiss = new Rectangle(card.X + card.Width - pad - buttonW, y, buttonW, buttonH);
        _dismissShown = true;
        Button(_dismiss, "Close", scale, null);
        _copy = new Rectangle(_dismiss.X - 12f * scale - buttonW, y, buttonW, buttonH);
        _copyShown = true;
        Button(_copy, "Copy", scale, null, primary: true);
        // Links of any other scheme get only Copy and Close; with its flag left down, Open cannot
        // be hit by a click.
        if (share.IsLink && share.Text.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            _open = new Rectangle(_copy.X - 12f * scale - buttonW, y, buttonW, buttonH);
            _openShown = true;
            Button(_open, "Open", scale, null);
        }
    }

    // ---- toast -------------------------------------------------------------------------------------

    private void DrawToast(ToastMessage toast, int width, int height, float scale)
    {
        // Kept within 0 to 1 because it is multiplied into byte alpha values below, where a larger
        // factor could exceed 255.
        var alpha = Math.Clamp(toast.Alpha, 0f, 1f);
        if (alpha <= 0.01f)
            return;
        var size = 22f * scale;
        // Capped at 80% of the window. Longer text still starts at the left padding and is cut off
        // by the clip at the box's right edge, so its end is lost rather than wrapped.
        var textWidth = MathF.Min(_text.MeasureWidth(toast.Text, size, false), width * 0.8f);
        var padX = 22f * scale;
        var h = _text.LineHeight(size) + 20f * scale;
        var box = new Rectangle((width - textWidth) / 2f - padX, height - 96f * scale - h, textWidth + 2 * padX, h);
        Raylib.DrawRectangleRounded(box, 1f, 12, new RaylibColor((byte)40, (byte)42, (byte)46, (byte)(230 * alpha)));
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        _text.Draw(toast.Text, new Vector2(box.X + padX, box.Y + 10f * scale), size, new RaylibColor((byte)240, (byte)240, (byte)240, (byte)(255 * alpha)));
        Raylib.EndScissorMode();
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private void Button(Rectangle r, string label, float scale, string? icon, bool primary = false)
    {
        // Hover only picks the fill colour; presses go through Click with the point its caller
        // supplies.
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r);
        var fill = primary ? (hover ? new RaylibColor(255, 185, 60, 255) : Amber) : (hover ? ButtonHover : ButtonColor);
        Raylib.DrawRectangleRounded(r, 0.3f, 6, fill);
        var size = 22f * scale;
        var textColor = primary ? new RaylibColor(20, 20, 20, 255) : Light;
        var w = _text.MeasureWidth(label, size, bold: true);
        // Without an icon, size and gap are zero and the label is centred alone; with one, the
        // pair is centred as a unit. At scale 1 a 50 wide label with icon (17.6) and gap (8) in a
        // 150 wide button starts 37.2 from the left.
        var iconSize = icon is null ? 0f : size * 0.8f;
        var gap = icon is null ? 0f : 8f * scale;
        var x = r.X + (r.Width - w - iconSize - gap) / 2f;
        var y = r.Y + (r.Height - _text.LineHeight(size)) / 2f;
        if (icon is not null)
            IconPainter.Draw(icon, new Rectangle(x, r.Y + (r.Height - iconSize) / 2f, iconSize, iconSize), textColor, default);
        _text.Draw(label, new Vector2(x + iconSize + gap, y), size, textColor, bold: true);
    }

    /// <summary>
    /// centreY is the middle of the text line, not its top. The rectangle is used only for
    /// horizontal centring: text wider than it is neither wrapped nor clipped and sticks out
    /// equally on both sides.
    /// </summary>
    private void Centered(string text, float centreY, float size, Rectangle within, RaylibColor color, bool bold)
    {
        var w = _text.MeasureWidth(text, size, bold);
        _text.Draw(text, new Vector2(within.X + (within.Width - w) / 2f, centreY - _text.LineHeight(size) / 2f), size, color, bold);
    }
}
