using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio.Synth;
using Ironyard.Game.Settings;

namespace Ironyard.Game.Audio;

/// <summary>
/// The radio call-outs written out at the bottom of the screen while they play ("Cover me, I'm
/// reloading!", the bomb announcement, "All clear!", ...), unless the player has switched captions
/// off in the settings. Shown even with the sound off: that is when a caption is needed most.
/// </summary>
public sealed class RadioCaptions : Behaviour
{
    /// <summary>Seconds a caption stays up after its line would have finished.</summary>
    public const float Linger = 1.2f;

    /// <summary>The caption's text; its panel (the text's parent) is shown and hidden with it.</summary>
    public UIText? captionText;

    private SceneObject? _panel;
    private double _hideAt;

    /// <summary>What is being shown, or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>Every caption shown in this mission, in order (the first 64: call-outs are few).</summary>
    public List<string> Shown { get; } = new(MaxKept);

    // Room for all of them from the start: a call-out in a fight (a head shot, the bomb) grows no list.
    private const int MaxKept = 64;

    /// <summary>The caption of a call-out clip, or null for a clip that is not a radio line.</summary>
    public static string? CaptionFor(string? clipName) => clipName switch
    {
        SoundNames.LetsGo => "Let's go!",
        SoundNames.AllClear => "All clear!",
        SoundNames.BombIsPresendInTheLevel => "Heads up, there's a bomb in the area. Find it, and defuse it.",
        SoundNames.CovermeIMReloading => "Cover me, I'm reloading!",
        SoundNames.IMDefusingBomb => "I'm defusing the bomb, cover me!",
        SoundNames.BombDefused => "Bomb defused.",
        SoundNames.HeadshotSound => "Headshot!",
        _ => null,
    };

    // Every caption there is, for laying them out ahead.
    private static readonly string?[] AllCaptions =
    [
        CaptionFor(SoundNames.LetsGo), CaptionFor(SoundNames.AllClear), CaptionFor(SoundNames.BombIsPresendInTheLevel),
        CaptionFor(SoundNames.CovermeIMReloading), CaptionFor(SoundNames.IMDefusingBomb), CaptionFor(SoundNames.BombDefused),
        CaptionFor(SoundNames.HeadshotSound),
    ];

    protected override void OnWake()
    {
        _panel = captionText?.SceneObject.Parent;
        Hide();
    }

    // Laid out once the scene's screen is up: the long bomb announcement wraps, and its lines are cut
    // now rather than when it first plays in the game.
    protected override void OnStart()
    {
        if (captionText is null)
            return;
        foreach (var caption in AllCaptions)
            if (caption is not null)
                captionText.LayOutAhead(caption);
    }

    /// <summary>Shows the caption of <paramref name="clip"/> if it has one and captions are on.</summary>
    public void Show(AudioClip? clip)
    {
        var text = CaptionFor(clip?.Name);
        if (text is null || captionText is null || Services.Store.GetInt(SettingKeys.Captions, 1) == 0)
            return;
        if (!ReferenceEquals(text, Showing))
            captionText.Text = text;
        Showing = text;
        if (Shown.Count < MaxKept)
            Shown.Add(text);
        _hideAt = Clock.UnscaledTime + MathF.Max(clip!.Duration, 0.5f) + Linger;
        if (_panel is not null && !_panel.ActiveSelf)
            _panel.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (Showing is not null && Clock.UnscaledTime >= _hideAt)
            Hide();
    }

    private void Hide()
    {
        Showing = null;
        if (_panel is not null && _panel.ActiveSelf)
            _panel.SetActive(false);
    }
}
