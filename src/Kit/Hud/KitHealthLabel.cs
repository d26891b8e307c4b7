using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Kit.Player;

namespace Ironyard.Kit.Hud;

/// <summary>
/// The HUD's health read-out: a bar and a label with the player's hit points as a whole number
/// (never below 0). The text is rebuilt only when the number shown changes; a game that wants more
/// in the label (the level, say) sets <see cref="formatText"/>.
/// </summary>
public sealed class KitHealthLabel : Behaviour
{
    /// <summary>The health bar.</summary>
    public UIProgressBar? HealthSlider;

    /// <summary>The label (this object's text when not set).</summary>
    public UIText? label;

    /// <summary>The player shown (the first one in the scene when not set).</summary>
    public KitPlayer? player;

    /// <summary>Builds the label's text from the shown health; null shows just the number.</summary>
    public Func<int, string>? formatText;

    private const int RememberedTexts = 1024;

    private int _shown = int.MinValue;
    private float _barValue = float.NaN;

    // Texts built so far, by the number shown: a fight moves the number over the same values again
    // and again, and each text is built once instead of on every hit.
    private string?[]? _texts;
    private Func<int, string>? _textsFrom;

    /// <summary>The whole number on show.</summary>
    public int ShownHealth => _shown;

    /// <summary>The number a hit-point value shows as: rounded, never below 0.</summary>
    public static int WholeHealth(float hitPoints)
    {
        if (float.IsNaN(hitPoints) || hitPoints <= 0f)
            return 0;
        if (hitPoints >= int.MaxValue)
            return int.MaxValue;
        return (int)MathF.Round(hitPoints, MidpointRounding.AwayFromZero);
    }

    protected override void OnStart()
    {
        label ??= GetComponent<UIText>();
        player ??= FindFirst<KitPlayer>();
        if (HealthSlider is not null && player is not null)
        {
            HealthSlider.Min = 0f;
            HealthSlider.Max = player.maximumHitPoints;
            HealthSlider.Value = player.hitPoints;
        }
        Refresh();
    }

    /// <summary>Rebuilds the text now (after a change of <see cref="formatText"/> or what it shows).</summary>
    public void Refresh()
    {
        _shown = int.MinValue;
        if (_texts is not null)
            Array.Clear(_texts);
        Show();
    }

    protected override void OnUpdate() => Show();

    private void Show()
    {
        if (player is null)
            return;
        var hp = player.hitPoints;
        if (HealthSlider is not null && hp != _barValue)
        {
            _barValue = hp;
            if (HealthSlider.Max != player.maximumHitPoints && player.maximumHitPoints > 0f)
                HealthSlider.Max = player.maximumHitPoints;
            HealthSlider.Value = float.IsFinite(hp) ? hp : 0f;
        }
        var whole = WholeHealth(hp);
        if (whole == _shown)
            return;
        _shown = whole;
        if (label is null)
            return;
        if (formatText is null)
        {
            label.SetNumber(whole);
            return;
        }
        try
        {
            label.Text = FormattedText(whole, formatText);
        }
        catch (Exception ex)
        {
            Services.Log.Error($"KitHealthLabel: text format failed ({ex.Message}); showing the number");
            formatText = null;
            label.SetNumber(whole);
        }
    }

    private string FormattedText(int whole, Func<int, string> format)
    {
        if (!ReferenceEquals(format, _textsFrom))
        {
            _textsFrom = format;
            if (_texts is not null)
                Array.Clear(_texts);
        }
        if ((uint)whole >= RememberedTexts)
            return format(whole);
        _texts ??= new string?[RememberedTexts];
        return _texts[whole] ??= format(whole);
    }
}
