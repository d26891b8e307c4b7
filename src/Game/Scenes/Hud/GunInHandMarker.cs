using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// Rings the gun card of the gun in hand in amber, so the player sees at a glance which of the two
/// guns the 1 and 2 keys will put away. Only a change of the gun in hand touches the cards.
/// </summary>
public sealed class GunInHandMarker : Behaviour
{
    public GameManager? gameManager;
    public UIButton? PrimaryCard;
    public UIButton? SniperCard;

    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        var gm = gameManager;
        if (gm is null)
            return;
        var gun = gm.CurrentSelectedGun;
        if (gun == _shown)
            return;
        _shown = gun;
        // Opened without the menu the mission keeps "no gun chosen" while the kit hands it the primary.
        var primary = gun == MainMenuManager.SelectedGunNumber || gun == HandOver.NoGunChosen;
        Mark(PrimaryCard, primary);
        Mark(SniperCard, !primary && gun == MainMenuManager.SelectedSniperGunNumber);
    }

    private static void Mark(UIButton? card, bool inHand)
    {
        if (card is null)
            return;
        card.OutlineWidth = inHand ? 2.5f : 0f;
        card.OutlineColor = Ui.Amber;
    }
}
