using System.Runtime.InteropServices;

namespace Ironyard.Engine.Services;

/// <summary>What the game may ask about the machine: total memory and an operating-system description.</summary>
public sealed class DeviceInfo
{
    public DeviceInfo(int totalMemoryMb, string operatingSystem)
    {
        TotalMemoryMb = Math.Max(0, totalMemoryMb);
        OperatingSystem = operatingSystem ?? "";
    }

    /// <summary>Total physical memory in megabytes.</summary>
    public int TotalMemoryMb { get; }

    /// <summary>Operating-system description, as the platform reports it.</summary>
    public string OperatingSystem { get; }

    /// <summary>The real machine, with optional overrides (command line: --device-memory, --os-description).</summary>
    public static DeviceInfo FromSystem(int? memoryMbOverride = null, string? osOverride = null) =>
        new(memoryMbOverride ?? ReadTotalMemoryMb(), osOverride ?? RuntimeInformation.OSDescription);

    private static int ReadTotalMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                        continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], out var kb))
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (IOException)
        {
            // Fall through to the runtime's figure.
        }
        catch (UnauthorizedAccessException)
        {
        }
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }
}
