namespace Ironyard.Sdk.Native;

/// <summary>One toast: its text, how long it stays, and how far through it is, for the desktop to draw.</summary>
public sealed class ToastMessage
{
    /// <summary>Seconds it takes to fade in.</summary>
    public const float FadeInSeconds = 0.15f;

    /// <summary>Seconds it takes to fade out at the end of its time.</summary>
    public const float FadeOutSeconds = 0.5f;

    internal ToastMessage(string text, ToastLength length)
    {
        Text = text;
        Length = length;
        Duration = length == ToastLength.Long ? Toast.LongSeconds : Toast.ShortSeconds;
    }

    public string Text { get; }

    public ToastLength Length { get; }

    /// <summary>Seconds it stays on screen once it is its turn.</summary>
    public float Duration { get; }

    /// <summary>Real seconds it has been on screen.</summary>
    public float Elapsed => (float)ElapsedExact;

    public float Remaining => (float)Math.Max(0d, Duration - ElapsedExact);

    internal double ElapsedExact { get; set; }

    /// <summary>Opacity 0 to 1: fades in, holds, fades out over its last half second.</summary>
    public float Alpha => Math.Clamp(MathF.Min(Elapsed / FadeInSeconds, Remaining / FadeOutSeconds), 0f, 1f);
}
