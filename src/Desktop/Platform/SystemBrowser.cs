using System.Diagnostics;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Platform;

/// <summary>
/// Opens web addresses in the player's browser: xdg-open on Linux, open on macOS, the shell's
/// default handler on Windows. The address goes as a single argument, never through a shell
/// command line, and only https addresses are accepted, so a crafted link cannot run anything.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Whether the address is one we are willing to hand to the system.</summary>
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The program and argument list that would open the address on this system (the seam tests read).</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // The default handler for an https address is the browser; no cmd.exe involved.
            start = new ProcessStartInfo(url) { UseShellExecute = true };
            return start;
        }
        start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    /// <summary>Builds an opener for the application service that logs what it did.</summary>
    public static Func<string, bool> Opener(ILog log) => url =>
    {
        if (!IsAllowed(url))
        {
            log.Warn($"browser: refused to open '{url}' (only https addresses are opened)");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(url));
            log.Info($"browser: opening {url}");
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"browser: could not open {url} ({ex.Message})");
            return false;
        }
    };
}
