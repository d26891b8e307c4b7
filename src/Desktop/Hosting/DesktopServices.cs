/*
 * Builds the bundle of services the engine runs on from the options, the data paths and a log that
 * the caller already made; the same log is shared by the store, the application service and the
 * browser opener.
 */
using Ironyard.Desktop.Platform;
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;

namespace Ironyard.Desktop.Hosting;

/// <summary>The engine's services on a desktop: the file log and store, the real machine (or what the command line says it is), the browser.</summary>
public static class DesktopServices
{
    public static EngineServices Create(DesktopOptions options, DesktopPaths paths, ILog log)
    {
        var store = new FileSettingsStore(paths.DataDirectory, log);
        var random = new RandomService(options.Seed);
        var device = DeviceInfo.FromSystem(options.DeviceMemoryMb, options.OsDescription);
        // An unset render scale becomes 1, and comparing with true turns an unset Fullscreen into
        // windowed.
        var screen = new ScreenService(options.WindowWidth, options.WindowHeight)
        {
            QualityScale = options.RenderScale ?? 1f,
            Fullscreen = options.Fullscreen == true,
        };
        var application = new ApplicationService(log, internetReachable: !options.Offline)
        {
            UrlOpener = SystemBrowser.Opener(log),
        };
        // The seed part appears only when Seed has a value.
        log.Info($"device: {device.TotalMemoryMb} MB, {device.OperatingSystem}; {(options.Offline ? "offline" : "online")}{(options.Seed is int seed ? $"; seed {seed}" : string.Empty)}");
        return new EngineServices(log, store, random, device, screen, application, new InputService());
    }
}
