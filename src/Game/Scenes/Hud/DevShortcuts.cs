using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// A developer's shortcuts for checking the mission's screens quickly: one button shoots every enemy
/// in play dead with a player bullet (kills, crates and waves go the normal way), another drops a
/// supply crate at the player's feet, a third leaves the player at 5 hit points (the low-health offer).
/// They exist only in developer mode (--dev); otherwise their buttons are switched off for good when
/// the scene starts.
/// </summary>
public sealed class DevShortcuts : Behaviour
{
    public UIButton? KillAllButton;
    public UIButton? CrateButton;
    public UIButton? HurtButton;
    public GameManager? gameManager;

    private readonly List<KitNpcHealth> _enemies = new();

    protected override void OnWake()
    {
        var on = MainMenuManager.DeveloperMode;
        Hook(KillAllButton, on, KillAll);
        Hook(CrateButton, on, DropCrate);
        Hook(HurtButton, on, Hurt);
    }

    private static void Hook(UIButton? button, bool on, Action action)
    {
        if (button is null)
            return;
        if (!on)
        {
            button.SceneObject.SetActive(false);
            return;
        }
        // Not one of the mission's buttons: the mission's handler never hears of it.
        button.CallsButtonHandler = false;
        button.Clicked += _ => action();
    }

    /// <summary>Every living enemy in play takes a killing player bullet.</summary>
    public void KillAll()
    {
        if (!MainMenuManager.DeveloperMode)
            return;
        _enemies.Clear();
        Runtime.FindAll(_enemies);
        var killed = 0;
        foreach (var enemy in _enemies)
        {
            if (!enemy.IsAlive)
                continue;
            var at = enemy.Position + Vector3.UnitY;
            enemy.ApplyDamage(KitDamage.Bullet(enemy.hitPoints + 1000f, at, -Vector3.UnitY, at + Vector3.UnitY));
            killed++;
        }
        _enemies.Clear();
        Services.Log.Info($"dev: {killed} enemies shot dead");
    }

    /// <summary>A supply crate just in front of the player, as a fallen enemy would leave it.</summary>
    public void DropCrate()
    {
        var gm = gameManager ?? GameManager.Instance;
        var player = gm?.Player;
        if (!MainMenuManager.DeveloperMode || gm?.SurprizeBox is null || player is null)
            return;
        var crate = Runtime.Instantiate(gm.SurprizeBox, player.Position + player.Forward * 1.2f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        Runtime.Destroy(crate, 50f);
        Services.Log.Info("dev: crate dropped");
    }

    /// <summary>The player down to 5 hit points, alive.</summary>
    public void Hurt()
    {
        var player = (gameManager ?? GameManager.Instance)?.Player?.GetComponent<KitPlayer>();
        if (!MainMenuManager.DeveloperMode || player is null || player.IsDead)
            return;
        player.hitPoints = MathF.Min(player.hitPoints, 5f);
        Services.Log.Info("dev: player at 5 hit points");
    }
}
