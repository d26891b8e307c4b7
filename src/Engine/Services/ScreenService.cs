namespace Ironyard.Engine.Services;

/// <summary>
/// Screen settings: sleep timeout, window size, target frame rate and the render resolution the 3D
/// view is drawn at. The desktop host keeps <see cref="Width"/> and <see cref="Height"/> up to date and
/// reads the rest; headless runs keep whatever was set.
/// </summary>
public sealed class ScreenService
{
    /// <summary>Sleep timeout value meaning "never sleep".</summary>
    public const int NeverSleep = -1;

    private int _targetFrameRate = 60;

    public ScreenService(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int SleepTimeout { get; set; } = -2;

    /// <summary>Window width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Window height in pixels.</summary>
    public int Height { get; private set; }

    public bool Fullscreen { get; set; }

    /// <summary>Wait for the display's refresh; null leaves the window as it was opened.</summary>
    public bool? VSync { get; set; }

    /// <summary>Frames per second the host aims for; 0 or less means uncapped.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value;
    }

    /// <summary>Resolution asked for by <see cref="SetResolution"/>; null until someone asks.</summary>
    public (int Width, int Height)? RequestedResolution { get; private set; }

    /// <summary>Extra scale from the player's graphics setting (1 = full resolution).</summary>
    public float QualityScale { get; set; } = 1f;

    /// <summary>The player's graphics setting for sun shadows and ground occlusion (baked at level load).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>
    /// Asks for the 3D view to be drawn at a resolution (a lower one on weak machines); the UI
    /// stays at the window's own resolution.
    /// </summary>
    public void SetResolution(int width, int height, bool fullscreen)
    {
        RequestedResolution = (Math.Max(1, width), Math.Max(1, height));
        Fullscreen = fullscreen;
    }

    /// <summary>The size the 3D view is rendered at, never larger than the window.</summary>
    public (int Width, int Height) RenderSize
    {
        get
        {
            var scale = Math.Clamp(QualityScale, 0.1f, 1f);
            var (w, h) = (Width, Height);
            if (RequestedResolution is { } r && Width > 0 && Height > 0)
            {
                // Keep the request's share of the window, so a resize keeps the same quality.
                var k = Math.Min(1f, Math.Min((float)r.Width / Width, (float)r.Height / Height));
                scale *= k;
            }
            return (Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
        }
    }

    /// <summary>Called by the host when the window size changes.</summary>
    public void SetWindowSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
