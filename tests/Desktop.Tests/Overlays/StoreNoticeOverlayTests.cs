/*
 * Checks how store notices reach the screen: when one appears, how long it stays, and how its text
 * is broken into lines. Time is passed to Advance by hand, so no clock or window is involved. A
 * fake store raises the notices and a fake measurer makes widths equal to character counts.
 */
using Ironyard.Desktop.Overlays;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;

namespace Ironyard.Desktop.Tests.Overlays;

public class StoreNoticeOverlayTests
{
    [Fact]
    public void Each_notice_of_the_store_is_shown_once_for_as_long_as_it_takes_to_read()
    {
        var store = new NoticeStore();
        var overlay = new StoreNoticeOverlay();

        overlay.Advance(store, 0.016f);
        Assert.Null(overlay.Text);

        store.Raise("Progress is not being saved: the disk is full. The game goes on and tries again at the next save.");
        overlay.Advance(store, 0.016f);
        Assert.Equal(store.Notice, overlay.Text);
        Assert.True(overlay.Duration >= 10f);

        // Stops about a second short of the end: with a duration of 10, 18 steps of 0.5 add up to
        // 9 seconds and the text must still be there. The 2 seconds that follow then pass the end.
        for (var t = 0f; t < overlay.Duration - 1f; t += 0.5f)
            overlay.Advance(store, 0.5f);
        Assert.NotNull(overlay.Text);
        overlay.Advance(store, 2f);
        Assert.Null(overlay.Text);

        // The same notice is not shown again; a new one is.
        overlay.Advance(store, 0.016f);
        // The store still holds the notice text, so the overlay cannot go by the text being
        // present; it has to remember what it has shown.
        Assert.Null(overlay.Text);
        store.Raise("Progress is being saved again.");
        overlay.Advance(store, 0.016f);
        Assert.Equal("Progress is being saved again.", overlay.Text);
    }

    [Fact]
    public void Long_notices_wrap_by_words_and_a_path_too_long_for_a_line_is_cut()
    {
        var lines = new List<string>();

        StoreNoticeOverlay.Wrap("kept in /home/rook/.local/share/ironyard: settings.json.corrupt-20270102", 20f, 1f, new OneUnitPerChar(), lines);

        Assert.All(lines, l => Assert.True(l.Length <= 20, l));
        Assert.Equal("kept in", lines[0]);
        // Joining the lines shows that nothing was lost except the spaces at the breaks. The path
        // is 33 characters and the file name 30, so both must be cut inside the word to fit 20.
        Assert.Equal("kept in/home/rook/.local/share/ironyard:settings.json.corrupt-20270102", string.Concat(lines));
    }

    /// <summary>
    /// With one unit per character, a width of 20 means 20 characters, whatever the font size.
    /// </summary>
    private sealed class OneUnitPerChar : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length;

        public float LineHeight(float fontSize) => 1f;
    }

    private sealed class NoticeStore : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();

        public IReadOnlyCollection<string> Keys => _inner.Keys;

        public int SaveCount => _inner.SaveCount;

        public string? Notice { get; private set; }

        /// <summary>
        /// Goes up on each Raise, so a notice repeated with identical text can still be told from
        /// the earlier one.
        /// </summary>
        public int NoticeSerial { get; private set; }

        public void Raise(string text)
        {
            Notice = text;
            NoticeSerial++;
        }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public void Save() => _inner.Save();
    }
}
