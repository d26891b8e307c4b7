namespace Ironyard.Game.Settings;

/// <summary>
/// Store keys of the player's options. All start with "opt." so they never meet the game's own keys
/// (progress, guns, the "sound" switch). Numbers are kept as whole numbers: percentages, hundredths,
/// degrees, 0/1; the palette and keys as their names.
/// </summary>
public static class SettingKeys
{
    public const string Prefix = "opt.";

    /// <summary>Render scale in percent, 25 to 100 in steps of 5.</summary>
    public const string RenderScale = Prefix + "renderScale";

    /// <summary>Mouse sensitivity in hundredths (100 = the kit's usual turn rate).</summary>
    public const string MouseSensitivity = Prefix + "mouseSensitivity";

    public const string InvertY = Prefix + "invertY";

    /// <summary>Vertical field of view at 16:9 in whole degrees.</summary>
    public const string FieldOfView = Prefix + "fieldOfView";

    public const string Fullscreen = Prefix + "fullscreen";
    public const string VSync = Prefix + "vsync";

    /// <summary>Volumes in percent.</summary>
    public const string MusicVolume = Prefix + "musicVolume";
    public const string EffectsVolume = Prefix + "effectsVolume";

    public const string Gamepad = Prefix + "gamepad";
    public const string PauseOnFocusLoss = Prefix + "pauseOnFocusLoss";
    public const string CrosshairPalette = Prefix + "crosshairPalette";
    public const string HeadBob = Prefix + "headBob";
    public const string DamageIndicator = Prefix + "damageIndicator";

    /// <summary>Show the radio call-outs as captions (1, the default) or not (0).</summary>
    public const string Captions = Prefix + "captions";

    /// <summary>Sun shadows and ground occlusion on (1, the default) or off (0).</summary>
    public const string Shadows = Prefix + "shadows";

    /// <summary>Prefix of the key bindings: "opt.key.Fire" = "MouseLeft".</summary>
    public const string BindingPrefix = Prefix + "key.";

    private static readonly string[] BindingKeys = BuildBindingKeys();

    /// <summary>The store key of an action's binding.</summary>
    public static string Binding(BindingAction action) =>
        KeyBindings.IsAction(action) ? BindingKeys[(int)action] : BindingPrefix + action.ToString();

    private static string[] BuildBindingKeys()
    {
        var keys = new string[KeyBindings.ActionCount];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = BindingPrefix + ((BindingAction)i).ToString();
        return keys;
    }
}
