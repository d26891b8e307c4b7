using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// While the pointer is locked for mouse look nothing on screen is keyboard-selected: a button pressed
/// by its key would otherwise keep the selection ring, which reads like "this one is on".
/// </summary>
public sealed class NoSelectionInPlay : Behaviour
{
    protected override void OnUpdate()
    {
        if (!Services.Input.PointerLocked)
            return;
        var ui = Runtime.UI();
        if (ui.CurrentSelected is not null)
            ui.SetSelected(null);
    }
}
