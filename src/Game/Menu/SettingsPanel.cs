/*
 * Ties the option widgets to the loaded PlayerSettings and to the audio and screen services, and
 * runs key rebinding. A widget writes to the settings, their Changed event reaches
 * OnSettingChanged, and that updates the service or label concerned; refreshes set widgets without
 * notifying, so the circle ends there. Rebinding is a small state machine held in _mode:
 * BeginRebind starts it, OnUpdate moves it on frame by frame, and FinishListening ends it.
 * MainMenuManager reads IsBusy so that a back press meant for the prompt does not also close the
 * panel.
 */
using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Settings;

namespace Ironyard.Game.Menu;

/// <summary>
/// The options screen: puts the player's settings into its widgets when it first opens and every
/// change straight back (the settings save themselves). A key binding row waits for the next key or
/// mouse button ("press a key"); escape or the pad's B gives up without changing anything.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>Render scale slider in steps of 5 percent (5 = 25 %, 20 = 100 %).</summary>
    public UISlider? RenderScaleSlider;
    /// <summary>
    /// Widgets and labels may be left null: wiring and refreshing skip a missing one, and the
    /// setting behind it keeps its value.
    /// </summary>
    public UIText? RenderScaleValue;

    /// <summary>Vertical field of view in degrees.</summary>
    public UISlider? FieldOfViewSlider;
    public UIText? FieldOfViewValue;

    /// <summary>Mouse sensitivity in tenths (1 = 0.1, 50 = 5.0).</summary>
    public UISlider? SensitivitySlider;
    public UIText? SensitivityValue;

    /// <summary>Volumes in steps of 5 percent (0 to 20).</summary>
    public UISlider? MusicSlider;
    public UIText? MusicValue;
    public UISlider? EffectsSlider;
    public UIText? EffectsValue;

    public UIToggle? InvertYToggle;
    public UIToggle? FullscreenToggle;
    public UIToggle? VSyncToggle;
    public UIToggle? GamepadToggle;
    public UIToggle? PauseOnFocusLossToggle;
    public UIToggle? HeadBobToggle;
    public UIToggle? DamageIndicatorToggle;
    public UIToggle? CaptionsToggle;
    public UIToggle? ShadowsToggle;
    /// <summary>
    /// The chosen index is cast straight to CrosshairPalette, so the options must stay in the order
    /// of that enum's values.
    /// </summary>
    public UIDropdown? PaletteDropdown;

    /// <summary>One row per action, in <see cref="BindingAction"/> order.</summary>
    public UIButton[] BindingButtons = [];

    /// <summary>The key shown on each row, in <see cref="BindingAction"/> order.</summary>
    public UIText[] BindingKeyTexts = [];

    public UIButton? ResetBindingsButton;

    /// <summary>Says what a rebind did to the action that held the key, for a few seconds.</summary>
    public UIText? BindingNotice;

    /// <summary>Seconds the rebind notice stays up.</summary>
    public const float NoticeSeconds = 6f;

    /// <summary>"Press a key" over the panel while a row waits; it also keeps clicks off the rows.</summary>
    public SceneObject? ListeningPrompt;
    public UIText? ListeningText;

    /// <summary>
    /// Position is meaning here: entry i is shown for the CrosshairPalette of value i, and the
    /// length of the array limits what the drop-down can store. A new palette needs its name at the
    /// matching index.
    /// </summary>
    public static readonly string[] PaletteNames = ["Standard", "Red-green safe", "Blue-yellow safe", "High contrast"];

    /// <summary>
    /// Built once, because OnUpdate walks the list on each frame of a rebind.
    /// </summary>
    private static readonly KeyCode[] Bindable = BindableKeys();
    /// <summary>
    /// Indexed by the numeric value of the KeyCode; KeyLabel checks the bounds before it reads.
    /// </summary>
    private static readonly string[] KeyLabels = BuildKeyLabels();

    /// <summary>
    /// Idle goes to Listening in BeginRebind, to Releasing once a key is taken or the player gives
    /// up, and back to Idle in FinishListening. Hiding the panel jumps to Idle from either of the
    /// other two.
    /// </summary>
    private enum Mode
    {
        Idle,
        Listening,
        /// <summary>
        /// Still counts as busy. Going straight to Idle on the key press would let the same press,
        /// or its release, act on the menu underneath.
        /// </summary>
        Releasing,
    }

    private Mode _mode;
    /// <summary>
    /// Keeps its value after the rebind ends, because FinishListening uses it to find the row to
    /// select again. ListeningFor therefore checks _mode before handing it out.
    /// </summary>
    private BindingAction _action;
    private SoundManager? _sound;
    private UISystem? _ui;
    /// <summary>
    /// Seconds until BindingNotice is cleared; zero or less means no countdown is running.
    /// </summary>
    private float _noticeLeft;

    /// <summary>The player's settings, loaded when the panel first opens.</summary>
    public PlayerSettings? Settings { get; private set; }

    /// <summary>Waiting for a key, or for the key just bound to be let go: the menu leaves the back key alone.</summary>
    public bool IsBusy => _mode != Mode.Idle;

    /// <summary>The action a row is waiting to bind, or null.</summary>
    public BindingAction? ListeningFor => _mode == Mode.Listening ? _action : null;

    /// <summary>Friendly name of an action on the bindings list.</summary>
    public static string ActionLabel(BindingAction action) => action switch
    {
        BindingAction.MoveForward => "Move forward",
        BindingAction.MoveBack => "Move back",
        BindingAction.MoveLeft => "Strafe left",
        BindingAction.MoveRight => "Strafe right",
        BindingAction.Run => "Run",
        BindingAction.Jump => "Jump",
        BindingAction.Crouch => "Crouch",
        BindingAction.Use => "Use",
        BindingAction.Reload => "Reload",
        BindingAction.Fire => "Fire",
        BindingAction.Aim => "Aim",
        BindingAction.NextWeapon => "Next weapon",
        BindingAction.PreviousWeapon => "Previous weapon",
        BindingAction.PrimaryGun => "Primary gun",
        BindingAction.SniperGun => "Sniper gun",
        BindingAction.Pause => "Pause",
        _ => action.ToString(),
    };

    /// <summary>Friendly name of a key ("Left mouse", "1", "Left Shift"); "none" for no key.</summary>
    public static string KeyLabel(KeyCode key) => (uint)key < (uint)KeyLabels.Length ? KeyLabels[(int)key] : key.ToString();

    /// <summary>
    /// The order matters: the settings must be loaded before RefreshAll and Wire, which use them
    /// without a null check, and the widgets are filled before any handler is attached.
    /// </summary>
    protected override void OnStart()
    {
        _ui = Runtime.UI();
        _sound = FindFirst<SoundManager>();
        Settings = PlayerSettings.Load(Services.Store, Services.Log);
        var audio = Runtime.Audio();
        // Loaded volumes are handed to the audio here, since OnSettingChanged only hears of
        // changes made after it is subscribed.
        audio.MusicVolume = Settings.MusicVolume;
        audio.EffectsVolume = Settings.EffectsVolume;

        if (PaletteDropdown is not null)
            PaletteDropdown.SetOptions(PaletteNames);
        RefreshAll();
        Wire();
        Settings.Changed += OnSettingChanged;
        ListeningPrompt?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // The countdown comes before the Idle check, because a notice normally outlives the rebind
        // that raised it. It runs on unscaled time, so the game clock's speed does not stretch it.
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Clock.UnscaledDeltaTime;
            if (_noticeLeft <= 0f && BindingNotice is not null)
                BindingNotice.Text = string.Empty;
        }
        if (_mode == Mode.Idle)
            return;
        var input = Services.Input;
        // Giving up is tested before the key scan, so the pad's B cancels for any action. For
        // Pause, Escape falls through to the scan and is bound if it is among the bindable keys.
        if (_mode == Mode.Listening)
        {
            // Escape gives up, except for the pause action, whose usual key it is.
            if (input.GetKeyDown(KeyCode.GamepadEast) || (input.GetKeyDown(KeyCode.Escape) && _action != BindingAction.Pause))
            {
                _mode = Mode.Releasing;
                return;
            }
            // One key is taken per rebind: if two go down in the same frame, the one earlier in
            // Bindable wins.
            for (var i = 0; i < Bindable.Length; i++)
            {
                if (!input.GetKeyDown(Bindable[i]))
                    continue;
                Rebind(Bindable[i]);
                // Set whether or not Rebind changed anything, so a refused key also closes the
                // prompt once it is let go.
                _mode = Mode.Releasing;
                return;
            }
            return;
        }

        // Releasing: the prompt stays up (and swallows the click) until every key is let go.
        for (var i = 0; i < Bindable.Length; i++)
            if (input.GetKey(Bindable[i]))
                return;
        // Asked for separately because this button can start the release phase by cancelling,
        // whether or not it is in Bindable.
        if (input.GetKey(KeyCode.GamepadEast))
            return;
        FinishListening();
    }

    /// <summary>The text shown after binding a key another action held.</summary>
    public static string SwapNotice(KeyCode key, BindingAction other, KeyCode othersNewKey) =>
        $"{KeyLabel(key)} was {ActionLabel(other)}; {ActionLabel(other)} is now {KeyLabel(othersNewKey)}";

    /// <summary>
    /// Binds the key to _action and reports the result. When another action held the key, that
    /// action receives the old key of _action. Example: Run is on Left Shift and Crouch on Left
    /// Ctrl; binding Run to Left Ctrl shows "Left Ctrl was Crouch; Crouch is now Left Shift".
    /// </summary>
    private void Rebind(KeyCode key)
    {
        var bindings = Settings?.Bindings;
        if (bindings is null)
            return;
        // Must be read before Bind, which replaces it; the swap notice needs it as the other
        // action's new key.
        var old = bindings.KeyFor(_action);
        // A bind that reports false leaves no notice and no log line.
        if (!bindings.Bind(_action, key, out var swapped))
            return;
        var text = swapped is { } other
            ? SwapNotice(key, other, old)
            : $"{ActionLabel(_action)} is now {KeyLabel(key)}";
        Services.Log.Info("settings: " + text);
        if (BindingNotice is not null)
        {
            // A second rebind within the six seconds replaces the text and starts the time afresh.
            BindingNotice.Text = text;
            _noticeLeft = NoticeSeconds;
        }
    }

    /// <summary>
    /// A panel hidden in the middle of a rebind gets no further chance to finish it. Without this,
    /// keyboard navigation would stay off and IsBusy would go on holding back the menu's back key.
    /// </summary>
    protected override void OnDeactivated()
    {
        if (_mode != Mode.Idle)
            FinishListening();
    }

    /// <summary>Makes a row wait for its new key.</summary>
    public void BeginRebind(BindingAction action)
    {
        // Before OnStart there are no settings to bind into, and a value that is no action is
        // ignored. A call while another row waits simply moves the wait to the new action.
        if (Settings is null || !KeyBindings.IsAction(action))
            return;
        _action = action;
        _mode = Mode.Listening;
        if (ListeningText is not null)
            ListeningText.Text = "PRESS A KEY FOR " + ActionLabel(action).ToUpperInvariant();
        ListeningPrompt?.SetActive(true);
        // Enter or space must bind, not press the row again.
        if (_ui is not null)
        {
            _ui.KeyboardNavigation = false;
            _ui.SetSelected(null);
        }
    }

    /// <summary>
    /// Undoes what BeginRebind did to the prompt and the navigation, and is shared by the normal
    /// end and by OnDeactivated.
    /// </summary>
    private void FinishListening()
    {
        _mode = Mode.Idle;
        ListeningPrompt?.SetActive(false);
        if (_ui is not null)
        {
            _ui.KeyboardNavigation = true;
            // The selection was cleared for the rebind, so it goes back to the same row and
            // keyboard or pad users keep their place. An action without a row, or a row that can't
            // be used now, leaves nothing selected.
            var row = (int)_action < BindingButtons.Length ? BindingButtons[(int)_action] : null;
            if (row is { IsInteractable: true })
                _ui.SetSelected(row);
        }
    }

    /// <summary>
    /// Attaches the handlers that carry widget changes into the settings. Call it once only: a
    /// second call would add each handler again and double the sounds and writes.
    /// </summary>
    private void Wire()
    {
        var s = Settings!;
        // Slider steps become fractions: step 15 gives 15 * 0.05 = 0.75. RefreshRenderScale does
        // the reverse, so the two factors must change together.
        if (RenderScaleSlider is not null)
            RenderScaleSlider.ValueChanged += v => s.RenderScale = v * 0.05f;
        if (FieldOfViewSlider is not null)
            FieldOfViewSlider.ValueChanged += v => s.FieldOfView = (int)MathF.Round(v);
        if (SensitivitySlider is not null)
            SensitivitySlider.ValueChanged += v => s.MouseSensitivity = v * 0.1f;
        if (MusicSlider is not null)
            MusicSlider.ValueChanged += v => s.MusicVolume = v * 0.05f;
        if (EffectsSlider is not null)
            EffectsSlider.ValueChanged += v => s.EffectsVolume = v * 0.05f;
        Hook(InvertYToggle, v => s.InvertY = v);
        Hook(FullscreenToggle, v => s.Fullscreen = v);
        Hook(VSyncToggle, v => s.VSync = v);
        Hook(GamepadToggle, v => s.GamepadEnabled = v);
        Hook(PauseOnFocusLossToggle, v => s.PauseOnFocusLoss = v);
        Hook(HeadBobToggle, v => s.HeadBob = v);
        Hook(DamageIndicatorToggle, v => s.DamageIndicator = v);
        Hook(CaptionsToggle, v => s.Captions = v);
        Hook(ShadowsToggle, v => s.Shadows = v);
        // The clamp keeps an index outside the list, such as -1, from becoming an undefined
        // palette; -1 is stored as 0.
        if (PaletteDropdown is not null)
            PaletteDropdown.ValueChanged += i => s.CrosshairPalette = (CrosshairPalette)Math.Clamp(i, 0, PaletteNames.Length - 1);
        // Stops at the shorter of the rows and the actions, so a scene with too few or too many
        // rows does not index out of range.
        for (var i = 0; i < BindingButtons.Length && i < KeyBindings.ActionCount; i++)
        {
            // A copy for each pass: a handler that captured i itself would see its final value,
            // and all rows would rebind the same wrong action.
            var action = (BindingAction)i;
            BindingButtons[i].CallsButtonHandler = false;
            BindingButtons[i].Clicked += _ =>
            {
                _sound?.PlayBtnSound();
                BeginRebind(action);
            };
        }
        if (ResetBindingsButton is not null)
        {
            ResetBindingsButton.CallsButtonHandler = false;
            ResetBindingsButton.Clicked += _ =>
            {
                _sound?.PlayBtnSound();
                s.ResetBindings();
            };
        }
    }

    /// <summary>
    /// Plays the click before storing the value. Refreshes use SetIsOnWithoutNotify, so only a real
    /// change of the toggle makes the sound.
    /// </summary>
    private void Hook(UIToggle? toggle, Action<bool> set)
    {
        if (toggle is null)
            return;
        toggle.ValueChanged += v =>
        {
            _sound?.PlayBtnSound();
            set(v);
        };
    }

    /// <summary>
    /// Receives the name of the changed property. Settings without a case, such as InvertY or
    /// Captions, need nothing here: their toggle already shows the new value and no service is
    /// told.
    /// </summary>
    private void OnSettingChanged(string name)
    {
        var s = Settings!;
        switch (name)
        {
            case nameof(PlayerSettings.RenderScale):
                Services.Screen.QualityScale = s.RenderScale;
                RefreshRenderScale();
                break;
            case nameof(PlayerSettings.Fullscreen):
                Services.Screen.Fullscreen = s.Fullscreen;
                break;
            case nameof(PlayerSettings.VSync):
                Services.Screen.VSync = s.VSync;
                break;
            case nameof(PlayerSettings.Shadows):
                Services.Screen.Shadows = s.Shadows;
                break;
            case nameof(PlayerSettings.FieldOfView):
                RefreshFieldOfView();
                break;
            case nameof(PlayerSettings.MouseSensitivity):
                RefreshSensitivity();
                break;
            case nameof(PlayerSettings.MusicVolume):
                Runtime.Audio().MusicVolume = s.MusicVolume;
                RefreshVolumes();
                break;
            case nameof(PlayerSettings.EffectsVolume):
                Runtime.Audio().EffectsVolume = s.EffectsVolume;
                RefreshVolumes();
                break;
            // One rebind can alter two rows through a swap, so the whole list is redrawn.
            case nameof(PlayerSettings.Bindings):
                RefreshBindings();
                break;
            case PlayerSettings.AllSettings:
                RefreshAll();
                break;
        }
    }

    /// <summary>
    /// Copies the settings into the widgets without raising their change events, so nothing is
    /// written back and no click is heard. Needs Settings to be loaded.
    /// </summary>
    private void RefreshAll()
    {
        var s = Settings!;
        RefreshRenderScale();
        RefreshFieldOfView();
        RefreshSensitivity();
        RefreshVolumes();
        InvertYToggle?.SetIsOnWithoutNotify(s.InvertY);
        FullscreenToggle?.SetIsOnWithoutNotify(s.Fullscreen);
        VSyncToggle?.SetIsOnWithoutNotify(s.VSync);
        GamepadToggle?.SetIsOnWithoutNotify(s.GamepadEnabled);
        PauseOnFocusLossToggle?.SetIsOnWithoutNotify(s.PauseOnFocusLoss);
        HeadBobToggle?.SetIsOnWithoutNotify(s.HeadBob);
        DamageIndicatorToggle?.SetIsOnWithoutNotify(s.DamageIndicator);
        CaptionsToggle?.SetIsOnWithoutNotify(s.Captions);
        ShadowsToggle?.SetIsOnWithoutNotify(s.Shadows);
        PaletteDropdown?.SetValueWithoutNotify((int)s.CrosshairPalette);
        RefreshBindings();
    }

    private void RefreshRenderScale()
    {
        // Rounded rather than cut, because a float product can land just under the whole number.
        // Example: 0.75 gives 75, slider step 75 / 5 = 15 and the label "75%".
        var percent = (int)MathF.Round(Settings!.RenderScale * 100f);
        RenderScaleSlider?.SetValueWithoutNotify(percent / 5f);
        SetText(RenderScaleValue, Percent(percent));
    }

    private void RefreshFieldOfView()
    {
        var fov = Settings!.FieldOfView;
        FieldOfViewSlider?.SetValueWithoutNotify(fov);
        SetText(FieldOfViewValue, fov.ToString(CultureInfo.InvariantCulture) + "°");
    }

    private void RefreshSensitivity()
    {
        var value = Settings!.MouseSensitivity;
        // The slider shows the nearest tenth while the label keeps up to two decimals. Example:
        // 1.25 puts the slider at 12, as MathF.Round takes a half to the even number, and the
        // label reads "1.25x".
        SensitivitySlider?.SetValueWithoutNotify(MathF.Round(value * 10f));
        SetText(SensitivityValue, value.ToString("0.0#", CultureInfo.InvariantCulture) + "x");
    }

    /// <summary>
    /// Refreshes both volumes whichever one changed. The label shows the exact percent and the
    /// slider the nearest step: 0.33 reads "33%" with the slider at 33 / 5 = 6.6, rounded to 7.
    /// </summary>
    private void RefreshVolumes()
    {
        var s = Settings!;
        var music = (int)MathF.Round(s.MusicVolume * 100f);
        var effects = (int)MathF.Round(s.EffectsVolume * 100f);
        MusicSlider?.SetValueWithoutNotify(MathF.Round(music / 5f));
        EffectsSlider?.SetValueWithoutNotify(MathF.Round(effects / 5f));
        SetText(MusicValue, Percent(music));
        SetText(EffectsValue, Percent(effects));
    }

    private void RefreshBindings()
    {
        var bindings = Settings!.Bindings;
        for (var i = 0; i < BindingKeyTexts.Length && i < KeyBindings.ActionCount; i++)
            SetText(BindingKeyTexts[i], KeyLabel(bindings.KeyFor((BindingAction)i)));
    }

    private static void SetText(UIText? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Enum.GetValues returns the keys in ascending numeric order, and that order decides which key
    /// wins when several go down in one frame.
    /// </summary>
    private static KeyCode[] BindableKeys()
    {
        var keys = new List<KeyCode>();
        foreach (var key in Enum.GetValues<KeyCode>())
            if (KeyBindings.IsBindable(key))
                keys.Add(key);
        return keys.ToArray();
    }

    private static string[] BuildKeyLabels()
    {
        var values = Enum.GetValues<KeyCode>();
        // The values come sorted, so the last is the highest, and one more than it makes room for
        // each key at its own index.
        var labels = new string[(int)values[^1] + 1];
        foreach (var key in values)
        {
            // Digits rely on Alpha0 to Alpha9 being consecutive: Alpha7 lies 7 above Alpha0, and
            // '0' + 7 is '7'. Keys not listed fall back to their enum name, so a new KeyCode still
            // gets a label.
            labels[(int)key] = key switch
            {
                KeyCode.None => "none",
                >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
                KeyCode.MouseLeft => "Left mouse",
                KeyCode.MouseRight => "Right mouse",
                KeyCode.MouseMiddle => "Middle mouse",
                KeyCode.LeftShift => "Left Shift",
                KeyCode.RightShift => "Right Shift",
                KeyCode.LeftControl => "Left Ctrl",
                KeyCode.RightControl => "Right Ctrl",
                KeyCode.LeftAlt => "Left Alt",
                KeyCode.RightAlt => "Right Alt",
                KeyCode.Escape => "Esc",
                KeyCode.PageUp => "Page Up",
                KeyCode.PageDown => "Page Down",
                KeyCode.LeftBracket => "[",
                KeyCode.RightBracket => "]",
                KeyCode.Semicolon => ";",
                KeyCode.Apostrophe => "'",
                KeyCode.Comma => ",",
                KeyCode.Period => ".",
                KeyCode.Slash => "/",
                KeyCode.Backslash => "\\",
                KeyCode.Grave => "`",
                KeyCode.Minus => "-",
                KeyCode.Equals => "=",
                _ => key.ToString(),
            };
        }
        return labels;
    }
}
