using System.Diagnostics.CodeAnalysis;

namespace Ironyard.Desktop;

/// <summary>Checks a screenshot path given by the player and makes it absolute, so the working directory never matters later.</summary>
public static class PngPath
{
    public static bool TryResolve(string path, [NotNullWhen(true)] out string? fullPath, [NotNullWhen(false)] out string? problem)
    {
        fullPath = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the file name is empty";
            return false;
        }

        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            // raylib picks the format from the extension; anything else would silently write nothing.
            problem = $"'{path}' must end in .png";
            return false;
        }

        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a usable file name ({ex.Message})";
            return false;
        }

        if (Directory.Exists(fullPath))
        {
            problem = $"'{fullPath}' is a directory";
            fullPath = null;
            return false;
        }

        problem = null;
        return true;
    }
}
