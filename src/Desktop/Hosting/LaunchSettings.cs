using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Settings;

namespace Ironyard.Desktop.Hosting;

/// <summary>
/// The options a player set last time, in force from the first frame: render scale, window mode,
/// vertical sync and volumes. What the command line says wins for this run.
/// </summary>
public static class LaunchSettings
{
    public static void Apply(DesktopOptions options, Runtime runtime)
    {
        var services = runtime.Services;
        var settings = PlayerSettings.Load(services.Store, services.Log);
        var screen = services.Screen;
        if (options.RenderScale is null)
            screen.QualityScale = settings.RenderScale;
        if (options.Fullscreen is null)
            screen.Fullscreen = settings.Fullscreen;
        // --flat-light wins over the stored choice for this run, without changing it.
        screen.Shadows = !options.FlatLight && settings.Shadows;
        // What the Settings panel shows is what runs, the default (on) included; --vsync forces it on.
        if (!options.Vsync)
            screen.VSync = settings.VSync;
        var audio = runtime.Audio();
        audio.MusicVolume = settings.MusicVolume;
        audio.EffectsVolume = settings.EffectsVolume;
    }
}
