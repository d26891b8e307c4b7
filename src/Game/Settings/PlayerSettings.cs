using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Settings;

/// <summary>
/// The player's options: graphics, mouse, view, window, sound volumes, keys, gamepad, crosshair
/// colours and comfort switches. Kept in the settings store under "opt." keys; every change is
/// written and saved at once and announced through <see cref="Changed"/>, so the options screen
/// only sets properties. Values that come out of the store broken are put right with a log line.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The name <see cref="Changed"/> carries when everything changed at once.</summary>
    public const string AllSettings = "*";

    public const float MinRenderScale = 0.25f;
    public const float MaxRenderScale = 1f;
    public const float RenderScaleStep = 0.05f;

    public const float MinMouseSensitivity = 0.1f;
    public const float MaxMouseSensitivity = 5f;

    /// <summary>Degrees of turn per pixel at sensitivity 1 (the kit's own rate).</summary>
    public const float KitDegreesPerPixel = 0.12f;

    public const int MinFieldOfView = 55;
    public const int MaxFieldOfView = 100;
    public const int DefaultFieldOfView = 70;

    /// <summary>The shape the field of view is set for; wider windows see more at the sides.</summary>
    public const float ReferenceAspect = 16f / 9f;

    /// <summary>Narrow and tall windows open the view up to this many degrees, no further.</summary>
    public const float MaxEffectiveFov = 120f;

    private const int DefaultRenderScale = 100;
    private const int DefaultSensitivity = 100;
    private const int DefaultMusic = 80;
    private const int DefaultEffects = 100;

    // What the store hands back for a key that holds a number instead of a text.
    private const string NotText = "\u0000opt:not-text";

    private readonly ISettingsStore _store;
    private readonly ILog _log;

    private int _renderScale = DefaultRenderScale;
    private int _sensitivity = DefaultSensitivity;
    private bool _invertY;
    private int _fieldOfView = DefaultFieldOfView;
    private bool _fullscreen;
    private bool _vsync = true;
    private int _music = DefaultMusic;
    private int _effects = DefaultEffects;
    private bool _gamepad = true;
    private bool _pauseOnFocusLoss = true;
    private CrosshairPalette _palette = CrosshairPalette.Default;
    private bool _headBob = true;
    private bool _damageIndicator = true;
    private bool _captions = true;
    private bool _shadows = true;

    private PlayerSettings(ISettingsStore store, ILog log)
    {
        _store = store;
        _log = log;
        Bindings = new KeyBindings();
        Bindings.Changed += OnBindingsChanged;
    }

    /// <summary>Raised after a setting changed, with its property name (<see cref="AllSettings"/> after a reset).</summary>
    public event Action<string>? Changed;

    /// <summary>Key bindings; changes to them are saved like every other setting.</summary>
    public KeyBindings Bindings { get; }

    // ---- graphics and window -----------------------------------------------------------------

    /// <summary>Share of each side of the window the 3D view is drawn at, 0.25 to 1 in steps of 0.05.</summary>
    public float RenderScale
    {
        get => _renderScale / 100f;
        set
        {
            if (float.IsFinite(value))
                SetInt(ref _renderScale, SnapRenderScale((int)MathF.Round(value * 100f)), SettingKeys.RenderScale, nameof(RenderScale));
        }
    }

    public bool Fullscreen
    {
        get => _fullscreen;
        set => SetBool(ref _fullscreen, value, SettingKeys.Fullscreen, nameof(Fullscreen));
    }

    /// <summary>Wait for the display's refresh (no tearing, a frame of extra delay).</summary>
    public bool VSync
    {
        get => _vsync;
        set => SetBool(ref _vsync, value, SettingKeys.VSync, nameof(VSync));
    }

    // ---- view and mouse ----------------------------------------------------------------------

    /// <summary>Vertical field of view in degrees as seen in a 16:9 window, 55 to 100.</summary>
    public int FieldOfView
    {
        get => _fieldOfView;
        set => SetInt(ref _fieldOfView, Math.Clamp(value, MinFieldOfView, MaxFieldOfView), SettingKeys.FieldOfView, nameof(FieldOfView));
    }

    /// <summary>Multiplier of the turn rate, 0.1 to 5 in hundredths.</summary>
    public float MouseSensitivity
    {
        get => _sensitivity / 100f;
        set
        {
            if (float.IsFinite(value))
                SetInt(ref _sensitivity, Math.Clamp((int)MathF.Round(value * 100f), 10, 500), SettingKeys.MouseSensitivity, nameof(MouseSensitivity));
        }
    }

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float MouseDegreesPerPixel => KitDegreesPerPixel * MouseSensitivity;

    /// <summary>Mouse forward looks down.</summary>
    public bool InvertY
    {
        get => _invertY;
        set => SetBool(ref _invertY, value, SettingKeys.InvertY, nameof(InvertY));
    }

    public bool HeadBob
    {
        get => _headBob;
        set => SetBool(ref _headBob, value, SettingKeys.HeadBob, nameof(HeadBob));
    }

    /// <summary>Sun shadows and ground occlusion (a weak machine may want them off).</summary>
    public bool Shadows
    {
        get => _shadows;
        set => SetBool(ref _shadows, value, SettingKeys.Shadows, nameof(Shadows));
    }

    /// <summary>Show the radio call-outs as captions.</summary>
    public bool Captions
    {
        get => _captions;
        set => SetBool(ref _captions, value, SettingKeys.Captions, nameof(Captions));
    }

    /// <summary>Show where a hit came from.</summary>
    public bool DamageIndicator
    {
        get => _damageIndicator;
        set => SetBool(ref _damageIndicator, value, SettingKeys.DamageIndicator, nameof(DamageIndicator));
    }

    public CrosshairPalette CrosshairPalette
    {
        get => _palette;
        set
        {
            if (!Enum.IsDefined(value) || value == _palette)
                return;
            _palette = value;
            _store.SetString(SettingKeys.CrosshairPalette, value.ToString());
            Commit(nameof(CrosshairPalette));
        }
    }

    // ---- sound -------------------------------------------------------------------------------

    /// <summary>0 to 1 in hundredths.</summary>
    public float MusicVolume
    {
        get => _music / 100f;
        set
        {
            if (float.IsFinite(value))
                SetInt(ref _music, Math.Clamp((int)MathF.Round(value * 100f), 0, 100), SettingKeys.MusicVolume, nameof(MusicVolume));
        }
    }

    /// <summary>0 to 1 in hundredths.</summary>
    public float EffectsVolume
    {
        get => _effects / 100f;
        set
        {
            if (float.IsFinite(value))
                SetInt(ref _effects, Math.Clamp((int)MathF.Round(value * 100f), 0, 100), SettingKeys.EffectsVolume, nameof(EffectsVolume));
        }
    }

    // ---- input and window focus --------------------------------------------------------------

    /// <summary>Take gamepad input at all.</summary>
    public bool GamepadEnabled
    {
        get => _gamepad;
        set => SetBool(ref _gamepad, value, SettingKeys.Gamepad, nameof(GamepadEnabled));
    }

    /// <summary>Pause the mission when the window loses focus.</summary>
    public bool PauseOnFocusLoss
    {
        get => _pauseOnFocusLoss;
        set => SetBool(ref _pauseOnFocusLoss, value, SettingKeys.PauseOnFocusLoss, nameof(PauseOnFocusLoss));
    }

    // ---- loading and saving ------------------------------------------------------------------

    /// <summary>
    /// Reads the options from the store: absent keys take their defaults; a broken value (out of
    /// range, off its step, the wrong type, an unknown name, a key bound twice) is logged, put right
    /// and written back, so the same line does not come up on every launch.
    /// </summary>
    public static PlayerSettings Load(ISettingsStore store, ILog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        var s = new PlayerSettings(store, log);
        s._renderScale = s.ReadInt(SettingKeys.RenderScale, DefaultRenderScale, 25, 100, SnapRenderScale);
        s._sensitivity = s.ReadInt(SettingKeys.MouseSensitivity, DefaultSensitivity, 10, 500);
        s._fieldOfView = s.ReadInt(SettingKeys.FieldOfView, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView);
        s._music = s.ReadInt(SettingKeys.MusicVolume, DefaultMusic, 0, 100);
        s._effects = s.ReadInt(SettingKeys.EffectsVolume, DefaultEffects, 0, 100);
        s._invertY = s.ReadBool(SettingKeys.InvertY, false);
        s._fullscreen = s.ReadBool(SettingKeys.Fullscreen, false);
        s._vsync = s.ReadBool(SettingKeys.VSync, true);
        s._gamepad = s.ReadBool(SettingKeys.Gamepad, true);
        s._pauseOnFocusLoss = s.ReadBool(SettingKeys.PauseOnFocusLoss, true);
        s._headBob = s.ReadBool(SettingKeys.HeadBob, true);
        s._damageIndicator = s.ReadBool(SettingKeys.DamageIndicator, true);
        s._captions = s.ReadBool(SettingKeys.Captions, true);
        s._shadows = s.ReadBool(SettingKeys.Shadows, true);
        s._palette = s.ReadPalette();
        s.ReadBindings();
        return s;
    }

    /// <summary>Writes every option and makes the store durable.</summary>
    public void Save()
    {
        WriteAll();
        _store.Save();
    }

    /// <summary>Every key back on its default; saved.</summary>
    public void ResetBindings() => Bindings.ResetToDefaults();

    /// <summary>Every option, keys included, back to its default; saved once, announced as <see cref="AllSettings"/>.</summary>
    public void ResetToDefaults()
    {
        _renderScale = DefaultRenderScale;
        _sensitivity = DefaultSensitivity;
        _invertY = false;
        _fieldOfView = DefaultFieldOfView;
        _fullscreen = false;
        _vsync = true;
        _music = DefaultMusic;
        _effects = DefaultEffects;
        _gamepad = true;
        _pauseOnFocusLoss = true;
        _palette = CrosshairPalette.Default;
        _headBob = true;
        _damageIndicator = true;
        Bindings.Changed -= OnBindingsChanged;
        Bindings.ResetToDefaults();
        Bindings.Changed += OnBindingsChanged;
        Save();
        Changed?.Invoke(AllSettings);
    }

    // ---- applying ----------------------------------------------------------------------------

    /// <summary>
    /// The vertical field of view for a window shape. At 16:9 and wider it is the set value, so wider
    /// windows see more at the sides (Hor+); narrower windows open it up until they see as far to the
    /// sides as 16:9 does, at most <see cref="MaxEffectiveFov"/>.
    /// </summary>
    public float EffectiveFov(float aspect) => EffectiveFov(_fieldOfView, aspect);

    /// <inheritdoc cref="EffectiveFov(float)"/>
    public static float EffectiveFov(float baseVerticalFov, float aspect)
    {
        if (!float.IsFinite(baseVerticalFov) || baseVerticalFov <= 0f)
            baseVerticalFov = DefaultFieldOfView;
        if (!float.IsFinite(aspect) || aspect <= 0f)
            aspect = ReferenceAspect;
        if (aspect >= ReferenceAspect)
            return MathF.Min(baseVerticalFov, MaxEffectiveFov);
        var halfTan = MathF.Tan(baseVerticalFov * 0.5f * MathUtil.Deg2Rad) * (ReferenceAspect / aspect);
        return MathF.Min(2f * MathF.Atan(halfTan) / MathUtil.Deg2Rad, MaxEffectiveFov);
    }

    /// <summary>The horizontal field of view a vertical one gives in a window shape (for showing next to the slider).</summary>
    public static float HorizontalFov(float verticalFov, float aspect) =>
        2f * MathF.Atan(MathF.Tan(verticalFov * 0.5f * MathUtil.Deg2Rad) * aspect) / MathUtil.Deg2Rad;

    /// <summary>The crosshair's colour for a faction number in the chosen palette.</summary>
    public Color CrosshairColor(int faction) => CrosshairColors.Get(_palette, faction);

    /// <summary>Fills a crosshair's faction colours from the chosen palette.</summary>
    public void CopyCrosshairColors(Color[] factionColors) => CrosshairColors.CopyTo(_palette, factionColors);

    /// <summary>Render scale and window mode to the screen service.</summary>
    public void Apply(EngineServices services)
    {
        services.Screen.QualityScale = RenderScale;
        services.Screen.Fullscreen = Fullscreen;
    }

    /// <summary>The screen settings plus the music and effects volumes of the runtime's audio.</summary>
    public void Apply(Runtime runtime)
    {
        Apply(runtime.Services);
        var audio = runtime.Audio();
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
    }

    /// <summary>Mouse, view and keys to the kit's player, for a window of the given shape (call again when it changes).</summary>
    public void ApplyTo(KitPlayer player, float aspect)
    {
        player.mouseSensitivity = MouseDegreesPerPixel;
        player.invertY = InvertY;
        player.fieldOfView = EffectiveFov(aspect);
        player.headBob = HeadBob;
        player.gamepadSticks = GamepadEnabled;
        Bindings.ApplyTo(player.controls, GamepadEnabled);
    }

    // ---- internals ---------------------------------------------------------------------------

    private static int SnapRenderScale(int percent)
    {
        var clamped = Math.Clamp(percent, 25, 100);
        return Math.Clamp(25 + (int)Math.Round((clamped - 25) / 5.0, MidpointRounding.AwayFromZero) * 5, 25, 100);
    }

    private void SetInt(ref int field, int value, string key, string name)
    {
        if (field == value)
            return;
        field = value;
        _store.SetInt(key, value);
        Commit(name);
    }

    private void SetBool(ref bool field, bool value, string key, string name)
    {
        if (field == value)
            return;
        field = value;
        _store.SetInt(key, value ? 1 : 0);
        Commit(name);
    }

    private void Commit(string name)
    {
        _store.Save();
        Changed?.Invoke(name);
    }

    private void OnBindingsChanged()
    {
        WriteBindings();
        Commit(nameof(Bindings));
    }

    private void WriteAll()
    {
        _store.SetInt(SettingKeys.RenderScale, _renderScale);
        _store.SetInt(SettingKeys.MouseSensitivity, _sensitivity);
        _store.SetInt(SettingKeys.InvertY, _invertY ? 1 : 0);
        _store.SetInt(SettingKeys.FieldOfView, _fieldOfView);
        _store.SetInt(SettingKeys.Fullscreen, _fullscreen ? 1 : 0);
        _store.SetInt(SettingKeys.VSync, _vsync ? 1 : 0);
        _store.SetInt(SettingKeys.MusicVolume, _music);
        _store.SetInt(SettingKeys.EffectsVolume, _effects);
        _store.SetInt(SettingKeys.Gamepad, _gamepad ? 1 : 0);
        _store.SetInt(SettingKeys.PauseOnFocusLoss, _pauseOnFocusLoss ? 1 : 0);
        _store.SetString(SettingKeys.CrosshairPalette, _palette.ToString());
        _store.SetInt(SettingKeys.HeadBob, _headBob ? 1 : 0);
        _store.SetInt(SettingKeys.DamageIndicator, _damageIndicator ? 1 : 0);
        _store.SetInt(SettingKeys.Captions, _captions ? 1 : 0);
        _store.SetInt(SettingKeys.Shadows, _shadows ? 1 : 0);
        WriteBindings();
    }

    private void WriteBindings()
    {
        for (var i = 0; i < KeyBindings.ActionCount; i++)
        {
            var action = (BindingAction)i;
            _store.SetString(SettingKeys.Binding(action), Bindings.KeyFor(action).ToString());
        }
    }

    /// <summary>The stored text of a key, or null when it holds a number.</summary>
    private string? StoredText(string key)
    {
        var text = _store.GetString(key, NotText);
        return string.Equals(text, NotText, StringComparison.Ordinal) ? null : text;
    }

    private int ReadInt(string key, int fallback, int min, int max, Func<int, int>? snap = null)
    {
        if (!_store.HasKey(key))
            return fallback;
        int stored;
        var text = StoredText(key);
        if (text is not null)
        {
            if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out stored))
            {
                _log.Warn($"settings: {key} holds \"{text}\", not a number; using {fallback}");
                _store.SetInt(key, fallback);
                return fallback;
            }
            _log.Warn($"settings: {key} held the number {stored} as text; stored as a number again");
        }
        else
        {
            stored = _store.GetInt(key, fallback);
        }

        var value = snap is null ? Math.Clamp(stored, min, max) : snap(stored);
        if (value != stored)
            _log.Warn($"settings: {key} = {stored} is outside {min}-{max} or off its step; using {value}");
        if (value != stored || text is not null)
            _store.SetInt(key, value);
        return value;
    }

    private bool ReadBool(string key, bool fallback)
    {
        var text = _store.HasKey(key) ? StoredText(key) : null;
        if (text is not null && bool.TryParse(text.Trim(), out var flag))
        {
            _log.Warn($"settings: {key} held \"{text}\" as text; stored as {(flag ? 1 : 0)}");
            _store.SetInt(key, flag ? 1 : 0);
            return flag;
        }
        return ReadInt(key, fallback ? 1 : 0, 0, 1) != 0;
    }

    private CrosshairPalette ReadPalette()
    {
        const string key = SettingKeys.CrosshairPalette;
        if (!_store.HasKey(key))
            return CrosshairPalette.Default;
        var text = StoredText(key);
        if (text is not null && TryParseName(text, out CrosshairPalette palette))
            return palette;
        _log.Warn($"settings: {key} holds {Describe(key, text)}, not a palette name; using {CrosshairPalette.Default}");
        _store.SetString(key, nameof(CrosshairPalette.Default));
        return CrosshairPalette.Default;
    }

    private void ReadBindings()
    {
        for (var i = 0; i < KeyBindings.ActionCount; i++)
        {
            var action = (BindingAction)i;
            var key = SettingKeys.Binding(action);
            if (!_store.HasKey(key))
                continue;
            var text = StoredText(key);
            if (text is not null && TryParseName(text, out KeyCode code) && (code == KeyCode.None || KeyBindings.IsBindable(code)))
            {
                Bindings.Set(action, code);
                continue;
            }
            _log.Warn($"settings: {key} holds {Describe(key, text)}, not a keyboard key or mouse button; using {KeyBindings.DefaultKey(action)}");
            _store.SetString(key, KeyBindings.DefaultKey(action).ToString());
        }

        // A key on two actions (a hand-edited file) would fire both: the later action goes back to
        // its default if that is free, otherwise it is left unbound for the player to set.
        for (var i = 1; i < KeyBindings.ActionCount; i++)
        {
            var action = (BindingAction)i;
            var code = Bindings.KeyFor(action);
            if (code == KeyCode.None || !IsHeldBefore(i, code))
                continue;
            var fallback = KeyBindings.DefaultKey(action);
            var replacement = Bindings.ActionFor(fallback) is null ? fallback : KeyCode.None;
            _log.Warn($"settings: {code} is bound to both {Bindings.ActionFor(code)} and {action}; {action} now has {replacement}");
            Bindings.Set(action, replacement);
            _store.SetString(SettingKeys.Binding(action), replacement.ToString());
        }
    }

    private bool IsHeldBefore(int index, KeyCode code)
    {
        for (var j = 0; j < index; j++)
            if (Bindings.KeyFor((BindingAction)j) == code)
                return true;
        return false;
    }

    private string Describe(string key, string? text) =>
        text is not null ? $"\"{text}\"" : $"the number {_store.GetInt(key)}";

    /// <summary>A defined name of the enum (any case); numbers are not names.</summary>
    private static bool TryParseName<T>(string text, out T value) where T : struct, Enum
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0 || !char.IsLetter(trimmed[0]) || !Enum.TryParse(trimmed, ignoreCase: true, out value) || !Enum.IsDefined(value))
        {
            value = default;
            return false;
        }
        return true;
    }
}
