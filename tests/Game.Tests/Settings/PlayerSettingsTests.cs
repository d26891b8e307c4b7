/*
 * Checks that player settings load from a store, correct bad values, save and announce changes,
 * and reach the runtime through Apply. Each test fills or leaves empty the in-memory store, calls
 * Load, and inspects the settings, the store and the log. Calling Load again on the same store
 * plays the part of the next launch, which shows what was really saved. The log matters as much as
 * the values: a correction must be reported, while a plain load stays silent.
 */
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Game.Menu;
using Ironyard.Game.Settings;

namespace Ironyard.Game.Tests.Settings;

public sealed class PlayerSettingsTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty store and log.
    /// </summary>
    private readonly MemorySettingsStore _store = new();
    private readonly MemoryLog _log = new();

    private PlayerSettings Load() => PlayerSettings.Load(_store, _log);

    /// <summary>
    /// An absent key is normal and not a fault: it gives the default without a log line and without
    /// being written.
    /// </summary>
    [Fact]
    public void An_empty_store_gives_the_defaults_and_writes_nothing()
    {
        var s = Load();

        Assert.Equal(1f, s.RenderScale);
        Assert.Equal(1f, s.MouseSensitivity);
        Assert.False(s.InvertY);
        Assert.Equal(PlayerSettings.DefaultFieldOfView, s.FieldOfView);
        Assert.False(s.Fullscreen);
        Assert.True(s.VSync);
        Assert.Equal(0.8f, s.MusicVolume);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.True(s.GamepadEnabled);
        Assert.True(s.PauseOnFocusLoss);
        Assert.Equal(CrosshairPalette.Default, s.CrosshairPalette);
        Assert.True(s.HeadBob);
        Assert.True(s.DamageIndicator);
        Assert.True(s.Captions);
        Assert.True(s.Shadows);
        Assert.True(s.Bindings.IsDefault);
        Assert.Empty(_store.Keys);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Every_setting_survives_a_round_trip_through_the_store_beside_the_games_keys()
    {
        // The game's own keys share the store, so settings must leave them untouched and keep to
        // their own prefix, as the loop at the end checks.
        _store.SetInt(StoredKeys.sound, 1);
        _store.SetInt(StoredKeys.totalcash, 5000);
        var s = Load();
        s.RenderScale = 0.55f;
        // Scales and volumes are stored as whole percentages, so 2.37 becomes 237 and two decimals
        // survive the trip.
        s.MouseSensitivity = 2.37f;
        s.InvertY = true;
        s.FieldOfView = 90;
        s.Fullscreen = true;
        s.VSync = false;
        s.MusicVolume = 0.25f;
        s.EffectsVolume = 0.6f;
        s.GamepadEnabled = false;
        s.PauseOnFocusLoss = false;
        s.CrosshairPalette = CrosshairPalette.TritanopiaSafe;
        s.HeadBob = false;
        s.DamageIndicator = false;
        s.Captions = false;
        s.Shadows = false;
        s.Bindings.Bind(BindingAction.Jump, KeyCode.F);
        // An unbound action must be stored as such; if its key were just absent, Load would bring
        // the default back.
        s.Bindings.Unbind(BindingAction.Pause);

        var again = Load();
        Assert.Equal(0.55f, again.RenderScale, 5);
        Assert.Equal(2.37f, again.MouseSensitivity, 5);
        Assert.True(again.InvertY);
        Assert.Equal(90, again.FieldOfView);
        Assert.True(again.Fullscreen);
        Assert.False(again.VSync);
        Assert.Equal(0.25f, again.MusicVolume, 5);
        Assert.Equal(0.6f, again.EffectsVolume, 5);
        Assert.False(again.GamepadEnabled);
        Assert.False(again.PauseOnFocusLoss);
        Assert.Equal(CrosshairPalette.TritanopiaSafe, again.CrosshairPalette);
        Assert.False(again.HeadBob);
        Assert.False(again.DamageIndicator);
        Assert.False(again.Captions);
        Assert.False(again.Shadows);
        Assert.Equal(KeyCode.F, again.Bindings[BindingAction.Jump]);
        Assert.Equal(KeyCode.None, again.Bindings[BindingAction.Pause]);
        Assert.Empty(_log.Lines);

        Assert.Equal(1, _store.GetInt(StoredKeys.sound));
        Assert.Equal(5000, _store.GetInt(StoredKeys.totalcash));
        foreach (var key in _store.Keys)
            Assert.True(key == StoredKeys.sound || key == StoredKeys.totalcash || key.StartsWith(SettingKeys.Prefix, StringComparison.Ordinal), key);
    }

    [Fact]
    public void A_change_is_saved_and_announced_once_and_a_repeat_is_not()
    {
        var s = Load();
        var changes = new List<string>();
        s.Changed += changes.Add;

        s.FieldOfView = 80;
        s.FieldOfView = 80;
        // R is Reload's default key, so the two actions swap and Reload takes MouseLeft. Both
        // stored keys change, yet this counts as one change and one save.
        s.Bindings.Bind(BindingAction.Fire, KeyCode.R);
        // 1 is already the value, so this neither saves nor announces, just like the second 80
        // above.
        s.RenderScale = 1f;

        Assert.Equal(new[] { nameof(PlayerSettings.FieldOfView), nameof(PlayerSettings.Bindings) }, changes);
        Assert.Equal(2, _store.SaveCount);
        Assert.Equal(80, _store.GetInt(SettingKeys.FieldOfView));
        Assert.Equal("R", _store.GetString(SettingKeys.Binding(BindingAction.Fire)));
        Assert.Equal("MouseLeft", _store.GetString(SettingKeys.Binding(BindingAction.Reload)));
    }

    /// <summary>
    /// Steps are 0.05 wide and the nearest one wins: 0.62 goes down to 0.6 and 0.63 up to 0.65.
    /// Values outside 0.25 to 1 are clamped, and NaN, which has no nearest step, gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(0.62f, 0.6f)]
    [InlineData(0.63f, 0.65f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Render_scale_snaps_to_its_steps_and_range(float asked, float expected)
    {
        var s = Load();
        s.RenderScale = asked;
        Assert.Equal(expected, s.RenderScale, 5);
    }

    /// <summary>
    /// Numbers out of range are clamped, so a field of view of 500 gives 100 and -3 gives 55, while
    /// text that cannot be read gives the default. Palettes and keys are accepted by name only: "2"
    /// is refused although Enum.TryParse would take it. Readable values in the wrong form, such as
    /// " 50 " or "true", keep their meaning but are rewritten as integers.
    /// </summary>
    public static TheoryData<string, object, object, object> BadValues => new()
    {
        // key, stored value, what Load gives, what is written back
        { SettingKeys.RenderScale, 500, 1f, 100 },
        { SettingKeys.RenderScale, 10, 0.25f, 25 },
        { SettingKeys.RenderScale, 73, 0.75f, 75 },
        { SettingKeys.RenderScale, "abc", 1f, 100 },
        { SettingKeys.RenderScale, " 50 ", 0.5f, 50 },
        { SettingKeys.FieldOfView, 500, 100, 100 },
        { SettingKeys.FieldOfView, -3, 55, 55 },
        { SettingKeys.MouseSensitivity, 0, 0.1f, 10 },
        { SettingKeys.MusicVolume, 250, 1f, 100 },
        { SettingKeys.EffectsVolume, int.MinValue, 0f, 0 },
        { SettingKeys.VSync, 7, true, 1 },
        { SettingKeys.InvertY, "true", true, 1 },
        { SettingKeys.HeadBob, "maybe", true, 1 },
        { SettingKeys.CrosshairPalette, "Purple", CrosshairPalette.Default, "Default" },
        { SettingKeys.CrosshairPalette, "2", CrosshairPalette.Default, "Default" },
        { SettingKeys.CrosshairPalette, 3, CrosshairPalette.Default, "Default" },
        { SettingKeys.Binding(BindingAction.Fire), "NotAKey", KeyCode.MouseLeft, "MouseLeft" },
        { SettingKeys.Binding(BindingAction.Fire), "GamepadSouth", KeyCode.MouseLeft, "MouseLeft" },
        { SettingKeys.Binding(BindingAction.Fire), "12", KeyCode.MouseLeft, "MouseLeft" },
        { SettingKeys.Binding(BindingAction.Fire), 5, KeyCode.MouseLeft, "MouseLeft" },
        { SettingKeys.Binding(BindingAction.Fire), " f ", KeyCode.F, " f " },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Broken_stored_values_are_put_right_with_a_log_line(string key, object stored, object loaded, object written)
    {
        // The row's own type picks the setter, so a number and the same digits as text are
        // separate cases.
        if (stored is int n) _store.SetInt(key, n);
        else _store.SetString(key, (string)stored);

        var s = Load();

        // Binding keys come from a method call and cannot be constant patterns, so they fall to
        // the last arm. It reads Fire, the only action the rows use; a row for another action
        // would need its own arm.
        object actual = key switch
        {
            SettingKeys.RenderScale => s.RenderScale,
            SettingKeys.FieldOfView => s.FieldOfView,
            SettingKeys.MouseSensitivity => s.MouseSensitivity,
            SettingKeys.MusicVolume => s.MusicVolume,
            SettingKeys.EffectsVolume => s.EffectsVolume,
            SettingKeys.VSync => s.VSync,
            SettingKeys.InvertY => s.InvertY,
            SettingKeys.HeadBob => s.HeadBob,
            SettingKeys.CrosshairPalette => s.CrosshairPalette,
            _ => s.Bindings[BindingAction.Fire],
        };
        Assert.Equal(loaded, actual);
        // The fallbacks are values no row expects. With a fallback of 0, the EffectsVolume row
        // that expects 0 would pass even if nothing had been written.
        if (written is int w) Assert.Equal(w, _store.GetInt(key, int.MinValue + 1));
        else Assert.Equal((string)written, _store.GetString(key, "<number>"));

        // A name that is fine apart from its case and blanks is taken as it is, without a word.
        var expectLog = !(stored is " f ");
        // Every other row must log, and each line must name the key so the bad entry can be found.
        Assert.Equal(expectLog, _log.Lines.Count > 0);
        Assert.All(_log.Lines, l => Assert.Contains(key, l, StringComparison.Ordinal));

        // Put right once: the next launch reads it silently.
        _log.Clear();
        Load();
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_key_stored_for_two_actions_is_taken_from_the_later_one()
    {
        // R is also Reload's default, so a stored key can clash with an action that has nothing
        // stored. The earlier action keeps the key.
        _store.SetString(SettingKeys.Binding(BindingAction.MoveForward), "R");
        var s = Load();
        Assert.Equal(KeyCode.R, s.Bindings[BindingAction.MoveForward]);
        // Reload's own default is the clashing key, so it is left for the player to set.
        Assert.Equal(KeyCode.None, s.Bindings[BindingAction.Reload]);
        Assert.Single(_log.Lines);

        // Clearing both lets the second half start like a new install, this time with the clash
        // between two stored keys.
        _store.DeleteAll();
        _log.Clear();
        _store.SetString(SettingKeys.Binding(BindingAction.Jump), "E");
        _store.SetString(SettingKeys.Binding(BindingAction.Use), "E");
        s = Load();
        Assert.Equal(KeyCode.E, s.Bindings[BindingAction.Jump]);
        Assert.Equal(KeyCode.E, s.Bindings.KeyFor(BindingAction.Jump));
        Assert.Equal(KeyCode.None, s.Bindings[BindingAction.Use]);
        // The loss is written back, so the next Load finds no clash.
        Assert.Equal("None", _store.GetString(SettingKeys.Binding(BindingAction.Use)));
    }

    [Fact]
    public void Resets_restore_defaults_and_save()
    {
        var s = Load();
        s.Bindings.Bind(BindingAction.Fire, KeyCode.R);
        s.FieldOfView = 95;
        // Resets only the bindings; the field of view of 95 has to survive, which the fresh Load
        // below confirms.
        s.ResetBindings();
        Assert.True(s.Bindings.IsDefault);
        Assert.Equal("MouseLeft", _store.GetString(SettingKeys.Binding(BindingAction.Fire)));
        Assert.Equal(95, Load().FieldOfView);

        var changes = new List<string>();
        s.Changed += changes.Add;
        s.CrosshairPalette = CrosshairPalette.HighContrast;
        s.ResetToDefaults();
        // A full reset announces itself once under AllSettings, not once per setting, so listeners
        // must handle that name too.
        Assert.Equal(new[] { nameof(PlayerSettings.CrosshairPalette), PlayerSettings.AllSettings }, changes);
        var fresh = Load();
        Assert.Equal(PlayerSettings.DefaultFieldOfView, fresh.FieldOfView);
        Assert.Equal(CrosshairPalette.Default, fresh.CrosshairPalette);
    }

    [Fact]
    public void Apply_sets_the_render_scale_window_mode_and_volumes()
    {
        // The runtime gets the same store and log as the settings, but Load never sees the
        // runtime, so nothing reaches it before Apply.
        var rt = new Runtime(EngineServices.Headless(store: _store, log: _log));
        var s = Load();
        s.RenderScale = 0.5f;
        s.Fullscreen = true;
        s.MusicVolume = 0.3f;
        s.EffectsVolume = 0.7f;

        s.Apply(rt);

        Assert.Equal(0.5f, rt.Services.Screen.QualityScale);
        Assert.True(rt.Services.Screen.Fullscreen);
        // Half scale on both axes: 640 by 360 comes from a headless screen of 1280 by 720.
        Assert.Equal((640, 360), rt.Services.Screen.RenderSize);
        Assert.Equal(0.3f, rt.Audio().MusicVolume, 5);
        Assert.Equal(0.7f, rt.Audio().EffectsVolume, 5);
    }
}
