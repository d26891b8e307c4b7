using System.Text;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Kit.Hud;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Settings;

/// <summary>
/// Puts the player's options into a mission: mouse, view and keys into the kit's player, the bound
/// keys onto the mission's own buttons (gun cards, crate, pause) and into every line that names a
/// key, the volumes and screen settings into the engine, the damage marker on or off. The two guns
/// are the game's buttons, so next and previous weapon press the card of the gun not in hand. Read
/// again when the mission resumes from pause and whenever the window changes shape.
/// </summary>
public sealed class SettingsInPlay : Behaviour
{
    public GameManager? gameManager;
    public KitPlayer? player;

    private readonly List<UIButton> _buttons = new();
    // The buttons used during play with keys of their own (sound, auto fire, the crate's choices) and those keys;
    // the panels shown between fights (restart, next level) may share keys with actions.
    private readonly List<(UIButton Button, KeyCode Key)> _ownKeys = new();
    private UIButton? _primary;
    private UIButton? _sniper;
    private UIButton? _openCrate;
    private UIButton? _pause;
    private UIText? _briefingControls;
    private UIText? _stripControls;
    private GameState _lastState;
    private float _aspect;

    /// <summary>The options in force; null before the mission starts.</summary>
    public PlayerSettings? Settings { get; private set; }

    protected override void OnStart()
    {
        Runtime.FindAll(_buttons, includeInactive: true);
        // The mission's buttons by the operations they stand for.
        foreach (var b in _buttons)
        {
            if (!MissionButtons.TryGet(b.Name, out var operation))
                continue;
            switch (operation)
            {
                case MissionOperation.SwitchToPrimaryGun: _primary ??= b; break;
                case MissionOperation.SwitchToSniperGun: _sniper ??= b; break;
                case MissionOperation.OpenCrate: _openCrate ??= b; break;
                case MissionOperation.Pause: _pause ??= b; break;
                case MissionOperation.SoundOff or MissionOperation.SoundOn or MissionOperation.ToggleAutoFire
                    or MissionOperation.TakeCrateHealth or MissionOperation.TakeCrateBullets or MissionOperation.CloseCrate:
                    if (b.Hotkey != KeyCode.None)
                        _ownKeys.Add((b, b.Hotkey));
                    break;
            }
        }
        _buttons.Clear();
        var texts = new List<UIText>();
        Runtime.FindAll(texts, includeInactive: true);
        foreach (var t in texts)
        {
            if (t.Name == "Controls")
                _briefingControls ??= t;
            else if (t.Name == "Text" && t.SceneObject.Parent?.Name == "Keys")
                _stripControls ??= t;
        }
        Apply();
    }

    protected override void OnUpdate()
    {
        var s = Settings;
        var gm = gameManager;
        if (s is null)
            return;
        var state = gm?.CurrentGameState ?? GameState.GamePlay;
        if (state != _lastState)
        {
            // Back from the pause panel: whatever was changed meanwhile counts from here.
            if (_lastState == GameState.GamePause && state == GameState.GamePlay)
                Apply();
            _lastState = state;
        }
        var aspect = Aspect();
        if (aspect != _aspect && player is not null)
        {
            _aspect = aspect;
            player.fieldOfView = s.EffectiveFov(aspect);
        }
        if (state != GameState.GamePlay || gm is null)
            return;

        if (s.PauseOnFocusLoss && !Services.Application.Focused && !gm.IsGamePause)
            gm.IsGamePause = true;

        var input = Services.Input;
        var pad = s.GamepadEnabled;
        var bindings = s.Bindings;
        // With two guns, next and previous (and a turn of the wheel) both mean the other one.
        if (bindings.WasPressed(input, BindingAction.NextWeapon, pad) || bindings.WasPressed(input, BindingAction.PreviousWeapon, pad)
            || MathF.Abs(input.Scroll) > 0.01f)
            PressIfShown(PrimaryInHand(gm) ? _sniper : _primary);
        if (pad)
        {
            // The pad's buttons for what the mission's own buttons do (their keys are the buttons' hotkeys).
            if (input.GetKeyDown(KeyBindings.GamepadButton(BindingAction.PrimaryGun))) PressIfShown(_primary);
            if (input.GetKeyDown(KeyBindings.GamepadButton(BindingAction.SniperGun))) PressIfShown(_sniper);
            if (input.GetKeyDown(KeyBindings.GamepadButton(BindingAction.Use))) PressIfShown(_openCrate);
            if (input.GetKeyDown(KeyBindings.GamepadButton(BindingAction.Pause))) PressIfShown(_pause);
        }
    }

    /// <summary>Reads the options from the store and puts every one of them into the mission.</summary>
    public void Apply()
    {
        var s = Settings = PlayerSettings.Load(Services.Store, Services.Log);
        // Render scale and window mode are the window's, set at launch and at once from the options
        // screen (a command line or F11 may have overridden them since): only the volumes here.
        var audio = Runtime.Audio();
        audio.MusicVolume = s.MusicVolume;
        audio.EffectsVolume = s.EffectsVolume;
        _aspect = Aspect();
        var bindings = s.Bindings;
        if (player is not null)
        {
            s.ApplyTo(player, _aspect);
            GameplayPlayer.LeaveActionsToTheGameButtons(player);
            if (player.canvasObj?.GetComponent<KitHud>() is { } hud)
            {
                if (hud.damageMarker is { } marker && !s.DamageIndicator)
                {
                    marker.SceneObject.SetActive(false);
                    hud.damageMarker = null;
                }
            }
        }

        SetKey(_primary, bindings.KeyFor(BindingAction.PrimaryGun), null);
        SetKey(_sniper, bindings.KeyFor(BindingAction.SniperGun), null);
        SetKey(_openCrate, bindings.KeyFor(BindingAction.Use), null);
        var pauseKey = bindings.KeyFor(BindingAction.Pause);
        // Esc always pauses (it is the back key); P stands in for it on the button unless P does something else.
        if (pauseKey is KeyCode.Escape or KeyCode.None)
            pauseKey = bindings.ActionFor(KeyCode.P) is null ? KeyCode.P : KeyCode.None;
        SetKey(_pause, pauseKey, pauseKey == KeyCode.None ? "[Esc]" : "[" + SettingsPanel.KeyLabel(pauseKey) + "/Esc]");

        // A key the player gave to an action is that action's only: the button that had it lets it go.
        foreach (var (button, key) in _ownKeys)
            button.Hotkey = bindings.ActionFor(key) is null ? key : KeyCode.None;

        if (_briefingControls is not null)
            _briefingControls.Text = BriefingLine(bindings);
        if (_stripControls is not null)
            _stripControls.Text = StripLine(bindings);
    }

    /// <summary>The briefing's controls line for these bindings.</summary>
    public static string BriefingLine(KeyBindings b)
    {
        var line = new StringBuilder();
        line.Append(Keys(b, BindingAction.MoveForward, BindingAction.MoveLeft, BindingAction.MoveBack, BindingAction.MoveRight)).Append(" move  ·  Mouse look  ·  ")
            .Append(KeyName(b, BindingAction.Fire)).Append(" fire  ·  ")
            .Append(KeyName(b, BindingAction.Aim)).Append(" aim  ·  ")
            .Append(KeyName(b, BindingAction.Reload)).Append(" reload  ·  ")
            .Append(KeyName(b, BindingAction.PrimaryGun)).Append('/').Append(KeyName(b, BindingAction.SniperGun)).Append(" guns  ·  ")
            .Append(KeyName(b, BindingAction.Use)).Append(" crate  ·  ");
        var pause = b.KeyFor(BindingAction.Pause);
        if (pause is KeyCode.Escape or KeyCode.None)
            pause = b.ActionFor(KeyCode.P) is null ? KeyCode.P : KeyCode.None;
        line.Append(pause == KeyCode.None ? "Esc" : SettingsPanel.KeyLabel(pause) + "/Esc").Append(" pause");
        return line.ToString();
    }

    /// <summary>The hint strip at the bottom of the mission for these bindings (aim and fire are on the briefing).</summary>
    public static string StripLine(KeyBindings b) =>
        Keys(b, BindingAction.MoveForward, BindingAction.MoveLeft, BindingAction.MoveBack, BindingAction.MoveRight) + " move  ·  "
        + KeyName(b, BindingAction.Run) + " run  ·  "
        + KeyName(b, BindingAction.Jump) + " jump  ·  "
        + KeyName(b, BindingAction.Crouch) + " crouch  ·  "
        + KeyName(b, BindingAction.Reload) + " reload  ·  "
        + KeyName(b, BindingAction.NextWeapon) + "/" + KeyName(b, BindingAction.PreviousWeapon) + " switch gun";

    // "WASD" while all four are single letters, otherwise the four names with slashes.
    private static string Keys(KeyBindings b, params BindingAction[] actions)
    {
        var names = new string[actions.Length];
        var letters = true;
        for (var i = 0; i < actions.Length; i++)
        {
            names[i] = KeyName(b, actions[i]);
            letters &= names[i].Length == 1;
        }
        return letters ? string.Concat(names) : string.Join("/", names);
    }

    private static string KeyName(KeyBindings b, BindingAction action) => ShortLabel(b.KeyFor(action));

    /// <summary>A key's name as a prompt shows it ("LMB", "Shift", "E").</summary>
    public static string ShortLabel(KeyCode key) => key switch
    {
        KeyCode.MouseLeft => "LMB",
        KeyCode.MouseRight => "RMB",
        KeyCode.MouseMiddle => "MMB",
        KeyCode.LeftShift or KeyCode.RightShift => "Shift",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctrl",
        KeyCode.LeftAlt or KeyCode.RightAlt => "Alt",
        KeyCode.None => "—",
        _ => SettingsPanel.KeyLabel(key),
    };

    private static void SetKey(UIButton? button, KeyCode key, string? hint)
    {
        if (button is null)
            return;
        button.Hotkey = key;
        button.KeyHint = hint ?? (key == KeyCode.None ? null : "[" + ShortLabel(key) + "]");
    }

    private bool PressIfShown(UIButton? button) =>
        button is { IsInteractable: true, IsOnScreen: true } && Runtime.UI().Press(button);

    private static bool PrimaryInHand(GameManager gm) =>
        gm.CurrentSelectedGun == MainMenuManager.SelectedGunNumber || gm.CurrentSelectedGun == HandOver.NoGunChosen;

    private float Aspect()
    {
        var screen = Services.Screen;
        return screen.Height > 0 ? screen.Width / (float)screen.Height : PlayerSettings.ReferenceAspect;
    }
}
