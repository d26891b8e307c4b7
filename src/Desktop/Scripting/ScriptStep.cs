using Raylib_cs;

namespace Ironyard.Desktop.Scripting;

/// <summary>
/// One step of a --script: on <paramref name="Frame"/> do <paramref name="Action"/>.
/// <paramref name="Argument"/> is the button name, the key's name, "X Y" or the absolute PNG path;
/// <see cref="Key"/> and <see cref="Point"/> hold the parsed forms so the host never re-parses.
/// </summary>
public sealed record ScriptStep(int Frame, ScriptAction Action, string Argument)
{
    public KeyboardKey Key { get; init; } = KeyboardKey.Null;
    public Vector2 Point { get; init; }
}
