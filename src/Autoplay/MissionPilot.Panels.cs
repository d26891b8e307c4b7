using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Autoplay;

// Driving the UI: the briefing, pause and end panels, the crate panel and every button press.
internal sealed partial class MissionPilot
{
    // ---- end of the mission ------------------------------------------------------------------

    private void Finish(bool won, string reason)
    {
        if (_finished)
            return;
        _finished = true;
        var gm = _gm!;
        var env = MainMenuManager.SelectedEnv;
        var level = MainMenuManager.currentLevelFromMainMenu;
        var kind = LevelLookup.KindOf(env, level, gm.CustomLevelsParent?.ChildCount ?? 0, gm.TotalLevels.Length);
        var player = Player(gm);
        Outcome = new MissionOutcome(env, level, kind, won, reason, PlaySeconds, gm.EnemiesKilled, gm.HeadShots, ShotsFired(), Crates, player?.hitPoints ?? 0f);
        _log.Info("autoplay: " + Outcome.Value.Describe());
        _keys.Clear();
    }

    private int ShotsFired()
    {
        var set = _gm?.playerWeapons ?? Player(_gm!)?.PlayerWeaponsComponent;
        if (set is null)
            return 0;
        var shots = 0;
        for (var s = 1; s < KitWeaponSet.SlotCount; s++)
            if (set.GetWeapon(s) is { } w)
                shots += w.ShotsFired;
        return shots;
    }

    private void Ended(GameManager gm)
    {
        if (!_finished)
        {
            var won = _state == GameState.GameComplete;
            var player = Player(gm);
            var reason = won ? "won" : player is { IsDead: true } ? "killed" : gm.BombTimer <= 0f ? "bomb" : "failed";
            Finish(won, reason);
        }
        Activity = Outcome is { Won: true } ? "won" : "lost";
        if (!_options.PlayOn || _pressedNext)
            return;
        var panel = _state == GameState.GameComplete ? gm.GameCompletePanel : gm.GameFailPanel;
        if (panel is not { ActiveInHierarchy: true } || _stateSeconds < EndPanelPause)
            return;
        string button;
        if (Outcome is { Won: true })
        {
            LossesInRow = 0;
            button = "5";
        }
        else
        {
            LossesInRow++;
            if (LossesInRow < Math.Max(1, _options.TriesPerLevel))
            {
                button = "2";
            }
            else
            {
                LossesInRow = 0;
                WantsOtherEnvironment = true;
                button = "3";
            }
        }
        if (Press(button))
            _pressedNext = true;
    }

    private void Paused(GameManager gm)
    {
        if (gm.RewardedVideoPanel is { ActiveInHierarchy: true })
        {
            // The low-health offer: a video for full health is worth it; without a video, no thanks.
            Activity = "health offer";
            if (_videoPresses < 2 && Interactable("15"))
            {
                if (Press("15"))
                {
                    _videoPresses++;
                    _resumeAfterVideo = true;
                }
            }
            else
            {
                Press("14");
            }
            return;
        }
        if (_leaving)
        {
            Activity = "leaving";
            if (Press("3"))
                _leaving = false;
            return;
        }
        // A pause the bot did not ask for is the player's (Esc): it waits for them.
        if (_resumeAfterVideo && _stateSeconds > 0.3f && Press("4"))
            _resumeAfterVideo = false;
        Activity = "paused";
    }

    // ---- the crate panel ---------------------------------------------------------------------

    // One button a turn: open the crate, take health (when hurt), take the rounds, close it.
    private bool CratePanel(GameManager gm, KitPlayer player, KitWeapon? weapon)
    {
        if (_rt.Clock.UnscaledTime < _nextPress)
            return false;
        var crate = gm.BoxToPick is { IsDestroyed: false } box ? box.GetComponent<KitHealthPickup>() : null;
        var hurt = player.hitPoints < player.maximumHitPoints - 2f;
        if (gm.CrateBoxToOpen is { ActiveInHierarchy: true })
        {
            if (hurt && Interactable("10"))
            {
                Count(crate);
                return Press("10");
            }
            if (weapon is not null && Interactable("11"))
            {
                Count(crate);
                return Press("11");
            }
            return Interactable("13") && Press("13");
        }
        if (crate is null || !Interactable("12"))
            return false;
        if (!crate.IsBulletsPick && weapon is not null || !crate.IsHealthPick && hurt)
            return Press("12");
        return false;
    }

    private void Count(KitHealthPickup? crate)
    {
        // A pooled crate comes out again as the same object: its outing tells a new drop from the last.
        if (crate is null || ReferenceEquals(crate, _lastCounted) && crate.Outing == _lastCountedOuting)
            return;
        _lastCounted = crate;
        _lastCountedOuting = crate.Outing;
        Crates++;
    }

    // ---- buttons -----------------------------------------------------------------------------

    private bool Interactable(string name) => _rt.UI().FindButton(name) is { IsOnScreen: true };

    /// <summary>Presses an on-screen button as a click would, at most one every fifth of a second.</summary>
    private bool Press(string name)
    {
        var now = _rt.Clock.UnscaledTime;
        if (now < _nextPress)
            return false;
        var ui = _rt.UI();
        var button = ui.FindButton(name);
        if (button is not { IsOnScreen: true })
            return false;
        _nextPress = now + ButtonPause;
        return ui.Press(button);
    }
}
