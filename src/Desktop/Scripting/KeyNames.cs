using Raylib_cs;

namespace Ironyard.Desktop.Scripting;

/// <summary>Key names a script may use: raylib's own names (any case) plus the short names people actually type.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyboardKey> Names = Build();

    public static bool TryParse(string name, out KeyboardKey key) => Names.TryGetValue(name, out key);

    private static Dictionary<string, KeyboardKey> Build()
    {
        var names = new Dictionary<string, KeyboardKey>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyboardKey key in Enum.GetValues<KeyboardKey>())
        {
            if (key != KeyboardKey.Null)
            {
                names[key.ToString()] = key;
            }
        }

        // Enum.TryParse would happily turn "1" into key code 1, so digits are spelled out here.
        for (int digit = 0; digit <= 9; digit++)
        {
            names[digit.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyboardKey.Zero + digit;
        }

        names["Esc"] = KeyboardKey.Escape;
        names["Return"] = KeyboardKey.Enter;
        names["Shift"] = KeyboardKey.LeftShift;
        names["Ctrl"] = KeyboardKey.LeftControl;
        names["Control"] = KeyboardKey.LeftControl;
        names["Alt"] = KeyboardKey.LeftAlt;
        names["Del"] = KeyboardKey.Delete;
        names["Ins"] = KeyboardKey.Insert;
        names["PgUp"] = KeyboardKey.PageUp;
        names["PgDn"] = KeyboardKey.PageDown;
        return names;
    }
}
