using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// A second key for the button on the same object (a button has one hotkey of its own): while the
/// button is on screen and can be pressed, this key presses it exactly as a click would.
/// </summary>
public sealed class HotkeyAlias : Behaviour
{
    public KeyCode Key;

    private UIButton? _button;

    protected override void OnWake() => _button = GetComponent<UIButton>();

    protected override void OnUpdate()
    {
        if (Key == KeyCode.None || _button is not { IsInteractable: true, IsOnScreen: true })
            return;
        if (Services.Input.GetKeyDown(Key))
            Runtime.UI().Press(_button);
    }
}
