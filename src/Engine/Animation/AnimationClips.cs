using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Animation;

/// <summary>
/// Ready-made clips for the game's banners, pop-ups and lights. Widget distances are design units
/// with Y down, so "from the top" starts above the widget's place.
/// </summary>
public static class AnimationClips
{
    /// <summary>Slides in from a side: starts <paramref name="distance"/> away and eases into place.</summary>
    public static AnimationClip SlideIn(SlideDirection from, float distance, float duration, Easing easing = Easing.OutCubic, string path = "") =>
        new AnimationClip("SlideIn").Add(new Vector3Track { Path = path, Property = TrackProperty.Position }
            .Key(0f, Away(from, distance), easing)
            .Key(Positive(duration), Vector3.Zero));

    /// <summary>Slides out of place towards a side.</summary>
    public static AnimationClip SlideOut(SlideDirection to, float distance, float duration, Easing easing = Easing.InCubic, string path = "") =>
        new AnimationClip("SlideOut").Add(new Vector3Track { Path = path, Property = TrackProperty.Position }
            .Key(0f, Vector3.Zero, easing)
            .Key(Positive(duration), Away(to, distance)));

    public static AnimationClip FadeIn(float duration, Easing easing = Easing.Linear, string path = "") =>
        new AnimationClip("FadeIn").Add(new FloatTrack { Path = path, Property = TrackProperty.Alpha }
            .Key(0f, 0f, easing)
            .Key(Positive(duration), 1f));

    public static AnimationClip FadeOut(float duration, Easing easing = Easing.Linear, string path = "") =>
        new AnimationClip("FadeOut").Add(new FloatTrack { Path = path, Property = TrackProperty.Alpha }
            .Key(0f, 1f, easing)
            .Key(Positive(duration), 0f));

    /// <summary>Grows to <paramref name="scale"/> and back once per <paramref name="period"/>, looping.</summary>
    public static AnimationClip Pulse(float scale, float period, string path = "")
    {
        var p = Positive(period);
        return new AnimationClip("Pulse", loop: true).Add(new Vector3Track { Path = path, Property = TrackProperty.Scale }
            .Key(0f, Vector3.One, Easing.InOutSine)
            .Key(p * 0.5f, new Vector3(scale), Easing.InOutSine)
            .Key(p, Vector3.One));
    }

    /// <summary>
    /// Shows <paramref name="a"/> for the first half of each period and <paramref name="b"/> for the
    /// second, looping. The colour goes to the widget on the object, or to <paramref name="setter"/>
    /// when given (a light or a material).
    /// </summary>
    public static AnimationClip Blink(Color a, Color b, float period, Action<Color>? setter = null, string path = "")
    {
        var p = Positive(period);
        return new AnimationClip("Blink", loop: true).Add(new ColorTrack
        {
            Path = path,
            Property = setter is null ? TrackProperty.Color : TrackProperty.Custom,
            Setter = setter,
        }
            .Key(0f, a, Easing.Step)
            .Key(p * 0.5f, b, Easing.Step)
            .Key(p, a));
    }

    /// <summary>Grows from nothing to full size, overshooting a little before it settles.</summary>
    public static AnimationClip PopIn(float duration, string path = "") =>
        new AnimationClip("PopIn").Add(new Vector3Track { Path = path, Property = TrackProperty.Scale }
            .Key(0f, Vector3.Zero, Easing.OutBack)
            .Key(Positive(duration), Vector3.One));

    private static Vector3 Away(SlideDirection side, float distance) => side switch
    {
        SlideDirection.Left => new Vector3(-distance, 0f, 0f),
        SlideDirection.Right => new Vector3(distance, 0f, 0f),
        SlideDirection.Top => new Vector3(0f, -distance, 0f),
        _ => new Vector3(0f, distance, 0f),
    };

    // A zero-length clip would end before it showed anything; keep a frame's worth at least.
    private static float Positive(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 1f / 60f;
}
