using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Scenes.Menu;

/// <summary>
/// Puts the keyboard and gamepad selection on a panel's main control each time the panel opens, so
/// arrows and the d-pad start where the player would look first instead of in the top bar. A text
/// field gets the typing focus as well.
/// </summary>
public sealed class PanelFocus : Behaviour
{
    /// <summary>Tried in order; the first live, interactable one gets the selection.</summary>
    public UISelectable?[] Candidates = [];

    // Looked up as the scene is built: the first opening of the panel then makes nothing.
    protected override void OnAttached() => PrepareInvoke(nameof(Focus));

    // The panel's children become live only after its own activation call, so look a moment later.
    protected override void OnActivated() => Invoke(nameof(Focus), 0f);

    public void Focus()
    {
        if (!IsLive)
            return;
        var ui = Runtime.UI();
        foreach (var candidate in Candidates)
        {
            if (candidate is UITextInput { IsInteractable: true } field)
            {
                // A form opens ready for typing: the first letters go into its first field.
                field.Focus();
                return;
            }
            if (candidate is { IsInteractable: true })
            {
                ui.SetSelected(candidate);
                return;
            }
        }
    }
}
