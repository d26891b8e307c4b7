namespace Ironyard.Desktop.Hosting;

/// <summary>
/// The names a script's click can press in each scene set: every button and named control its
/// scenes build (shown or not yet shown), and the ad and share overlays' buttons. A name outside
/// these is a typing mistake, refused before the window opens.
/// </summary>
public static class ClickNames
{
    /// <summary>The ad and share overlays, over any scene.</summary>
    public static readonly string[] Overlays = ["AdClose", "AdSkip", "AdClickThrough", "ShareCopy", "ShareOpen", "ShareClose"];

    /// <summary>The menu's buttons (its button table) and controls.</summary>
    public static readonly string[] Menu =
    [
        "1", "3", "4", "5", "6", "7", "8", "10", "11", "12", "13", "15", "16", "17", "18", "20", "21", "22", "23", "24", "25", "26", "27", "28", "30", "31", "33", "34", "35", "36",
        "PageBack", "PageNext", "RenderScaleSlider", "FieldOfViewSlider", "Fullscreen", "VSync", "HeadBob", "DamageIndicator", "Palette", "Captions", "Shadows", "SensitivitySlider", "InvertY", "Gamepad", "PauseOnFocusLoss", "MusicSlider", "EffectsSlider", "BindMoveForward", "BindMoveBack", "BindMoveLeft", "BindMoveRight", "BindRun", "BindJump", "BindCrouch", "BindUse", "BindReload", "BindFire", "BindAim", "BindNextWeapon", "BindPreviousWeapon", "BindPrimaryGun", "BindSniperGun", "BindPause", "ResetKeys", "NameInputField", "AgeInputField", "GenderDropdown", "XPSlider",
    ];

    /// <summary>A mission's buttons (its button table) and controls, the developer's shortcuts among them.</summary>
    public static readonly string[] Mission =
    [
        "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "17", "18",
        "AutoFireToggle", "DevKillAll", "DevCrate", "DevHurt",
    ];

    /// <summary>The demo yard's HUD.</summary>
    public static readonly string[] Demo = ["DemoOptions", "DemoShare", "DemoAdvert", "DemoClose", "RainToggle", "BannerToggle", "RenderScale", "Sky", "OrbitSpeed", "Name"];

    /// <summary>Every name a click can press where these scenes run.</summary>
    public static HashSet<string> For(SceneSource source)
    {
        var names = new HashSet<string>(Overlays, StringComparer.Ordinal);
        if (ReferenceEquals(source, SceneSources.Game))
        {
            names.UnionWith(Menu);
            names.UnionWith(Mission);
        }
        else if (ReferenceEquals(source, SceneSources.Demo))
        {
            names.UnionWith(Demo);
        }

        return names;
    }
}
