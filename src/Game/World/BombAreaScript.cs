using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

namespace Ironyard.Game.World;

/// <summary>
/// An objective zone: a spherical trigger around a bomb to defuse or an area to capture. The player
/// completes it by staying inside without a break; the mission's one shared bar shows how far along
/// they are. Any body leaving the volume (an enemy walking out, too) throws the count back to zero, so
/// the player has to clear the area before the job can be done. A finished zone ticks its objective
/// off, counts it in the player's totals and switches itself off for good.
/// </summary>
public sealed class BombAreaScript : Behaviour
{
    /// <summary>What a finished objective writes into its status row.</summary>
    public const string DoneMark = " <color=green>DONE</color>";

    /// <summary>Seconds of uninterrupted stay that defuse the bomb.</summary>
    public const float DefuseSeconds = 3f;

    /// <summary>Seconds of uninterrupted stay that capture the area.</summary>
    public const float CaptureSeconds = 4f;

    private const string PlayerTag = "Player";

    // Fifty steps of 0.02 do not add up to exactly 1 in floats; without this a zone would take one
    // step longer than the player was told.
    private const float Slack = 1e-4f;

    // Status rows of the controller's objective list.
    private const int CaptureRow = 1;
    private const int BombRow = 2;

    /// <summary>The zone's kind.</summary>
    public TaskObj CurrentTaskObj;

    /// <summary>The mission controller, found at start.</summary>
    public GameManager? gameManager;

    /// <summary>Seconds the player has stayed inside since the last exit.</summary>
    public float daltaTime;

    /// <summary>Marker of the bomb, hidden once it is defused.</summary>
    public SceneObject? BombIndicator;

    /// <summary>Marker of the area, hidden once it is captured.</summary>
    public SceneObject? AreaCaptureIndicator;

    private SphereCollider? _trigger;

    protected override void OnStart()
    {
        gameManager = FindFirst<GameManager>();
        _trigger = SceneObject.GetComponent<SphereCollider>();
        if (_trigger is null && CurrentTaskObj is TaskObj.DefuseTheBomb or TaskObj.CaptureArea)
            Services.Log.Warn($"BombAreaScript on {Name}: no spherical trigger volume; the zone cannot be entered");
        if (gameManager is null)
        {
            Services.Log.Warn($"BombAreaScript on {Name}: no mission controller in the scene; the zone does nothing");
            return;
        }
        // Written for the controller's sake; the zone keeps to its own 3 and 4 seconds.
        switch (CurrentTaskObj)
        {
            case TaskObj.DefuseTheBomb:
                gameManager.TimeToStayForBombDefseOrCapture = 5f;
                RowLabel(gameManager, BombRow)?.LayOutAhead(DoneMark);
                break;
            case TaskObj.CaptureArea:
                gameManager.TimeToStayForBombDefseOrCapture = 8f;
                RowLabel(gameManager, CaptureRow)?.LayOutAhead(DoneMark);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var gm = gameManager;
        if (gm is null || !string.Equals(other.SceneObject.Tag, PlayerTag, StringComparison.Ordinal))
            return;
        switch (CurrentTaskObj)
        {
            case TaskObj.DefuseTheBomb:
                if (ShowBar(gm))
                    Say(gm, gm.soundManager?.IMDefusingBomb, other);
                // The time counted before this step decides, so the zone finishes on the first step
                // after the full three seconds have been put in.
                if (daltaTime >= DefuseSeconds - Slack)
                {
                    CompleteDefuse(gm, other);
                    return;
                }
                daltaTime += GameClock.FixedStep;
                SetBar(gm, daltaTime / DefuseSeconds);
                break;

            case TaskObj.CaptureArea:
                ShowBar(gm);
                if (daltaTime >= CaptureSeconds - Slack)
                {
                    CompleteCapture(gm);
                    return;
                }
                daltaTime += GameClock.FixedStep;
                SetBar(gm, daltaTime * 0.25f);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CurrentTaskObj is not (TaskObj.DefuseTheBomb or TaskObj.CaptureArea))
            return;
        gameManager?.StayForBombOrCaptureBar?.SceneObject.SetActive(false);
        daltaTime = 0f;
    }

    private void CompleteDefuse(GameManager gm, Collider player)
    {
        BombIndicator?.SetActive(false);
        CountAndSave(StoredKeys.TotalBombDiffuse);
        gm.StayForBombOrCaptureBar?.SceneObject.SetActive(false);
        gm.IsBombDiffusedDone = true;
        Say(gm, gm.soundManager?.BombDefused, player);
        MarkDone(gm, BombRow);
        DisableTrigger();
        Enabled = false;
    }

    private void CompleteCapture(GameManager gm)
    {
        AreaCaptureIndicator?.SetActive(false);
        CountAndSave(StoredKeys.TotalAreaCapture);
        gm.StayForBombOrCaptureBar?.SceneObject.SetActive(false);
        gm.IsAreasCapturedDone = true;
        MarkDone(gm, CaptureRow);
        DisableTrigger();
        // The zone's first child is its captured look (a green flag).
        if (SceneObject.ChildCount > 0)
            SceneObject.GetChild(0).SetActive(true);
        Enabled = false;
    }

    private void DisableTrigger()
    {
        if (_trigger is not null)
            _trigger.Enabled = false;
    }

    /// <summary>Shows the shared bar if it is hidden; true when it was just shown.</summary>
    private static bool ShowBar(GameManager gm)
    {
        var bar = gm.StayForBombOrCaptureBar;
        // Its own switch, not the hierarchy's: with the play panel hidden this would fire every step.
        if (bar is null || bar.SceneObject.ActiveSelf)
            return false;
        bar.SceneObject.SetActive(true);
        return true;
    }

    private static void SetBar(GameManager gm, float value)
    {
        if (gm.StayForBombOrCaptureBar is { } bar)
            bar.Value = value;
    }

    private static void Say(GameManager gm, AudioClip? clip, Collider player)
    {
        var sound = gm.soundManager;
        if (sound is null)
            return;
        var at = gm.MyFPSPlayer?.Position ?? player.SceneObject.Position;
        sound.PlayCustomAudioClip(clip, at, false, false);
    }

    private void CountAndSave(string key)
    {
        var store = Services.Store;
        store.SetInt(key, store.GetInt(key) + 1);
        store.Save();
    }

    // The mark's coloured pieces are cut out of it at the start, so ticking the objective off in the
    // middle of a fight makes no string, even in the game's first mission.
    private static UIText? RowLabel(GameManager gm, int row)
    {
        var rows = gm.TargetsGroup;
        return rows is not null && rows.ChildCount > row && rows.GetChild(row).ChildCount > 0
            ? rows.GetChild(row).GetChild(0).GetComponent<UIText>()
            : null;
    }

    private void MarkDone(GameManager gm, int row)
    {
        var label = RowLabel(gm, row);
        if (label is null)
        {
            Services.Log.Warn($"BombAreaScript on {Name}: objectives row {row} has no label to mark done");
            return;
        }
        label.Text = DoneMark;
    }
}
