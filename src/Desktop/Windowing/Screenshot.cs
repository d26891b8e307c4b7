using Ironyard.Engine.Services;
using Raylib_cs;

namespace Ironyard.Desktop.Windowing;

/// <summary>Writes what has been drawn this frame to a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Call after the frame is drawn and before EndDrawing: once the buffers swap, the back buffer
    /// holds nothing worth saving. Returns false (and logs why) when the file could not be written.
    /// </summary>
    public static bool Save(string path, ILog log) => Save(path, log, out _);

    /// <inheritdoc cref="Save(string, ILog)"/>
    public static bool Save(string path, ILog log, out string failure)
    {
        failure = string.Empty;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = ex.Message;
            log.Error($"screenshot '{path}' not written: {ex.Message}");
            return false;
        }

        // Whatever is still queued in raylib's batch is not on screen yet.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                failure = $"could not write {full}";
                log.Error($"screenshot '{full}' not written: raylib could not export the image");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        log.Info($"screenshot written: {full} ({image.Width}x{image.Height})");
        return true;
    }

    /// <summary>A fresh file name for a screenshot taken by the player.</summary>
    public static string NextPlayerFile(string directory) =>
        Path.Combine(directory, $"ironyard-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
