namespace Ironyard.Desktop.Scripting;

/// <summary>What a scripted step does on its frame.</summary>
public enum ScriptAction
{
    /// <summary>Press the on-screen button with the given name.</summary>
    Click,

    /// <summary>Press a keyboard key for one frame.</summary>
    Key,

    /// <summary>Move the pointer to a window position in pixels.</summary>
    Point,

    /// <summary>Write the frame to a PNG file.</summary>
    Shot,
}
