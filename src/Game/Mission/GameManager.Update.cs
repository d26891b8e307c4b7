using System.Globalization;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Mission;

// The frame update: the mission's main loop.
public partial class GameManager
{
    /// <summary>Below this many hit points the mission offers a video for health (once).</summary>
    public const float LowHealthOffer = 10f;

    /// <summary>Hit points an ad-network video pays in a mission.</summary>
    public const float VideoHealth = 200f;

    // "00" to "59", so the countdown builds one short text a second and nothing else.
    private static readonly string[] TwoDigits = MakeTwoDigits();

    // Every text the countdown shows, built before play: no garbage a second.
    private static readonly string[] CountdownTexts = MakeCountdownTexts();

    // Whole seconds the bomb text shows now; -1 until it is first written.
    private int _shownBombSeconds = -1;

    /// <summary>
    /// Back key, then in play only: the bomb countdown, the objective test, the ad network's video
    /// result, the low-health offer, and the failure, success and pause steps, in that order.
    /// </summary>
    protected override void OnUpdate()
    {
        if (Services.Input.GetKeyUp(KeyCode.Escape))
            back();
        if (CurrentGameState != GameState.GamePlay)
            return;

        if (!IsBombDiffusedDone)
            CountDownBomb();

        if (LevelObjectives.AllMet(IsKillingTaskComplete, IsAreasCapturedDone, IsBombDiffusedDone))
            IsGameComplete = true;

        var ads = AdsManager.Instance;
        if (ads is not null)
        {
            if (ads.IsKestrelRewardedVideoWatched())
            {
                FindFirst<KitPlayer>()?.HealPlayer(VideoHealth, false);
                SetShown(RewardedVideoPanel, false);
                IsRewardedAdSkipped = true;
            }
            else if (ads.IsKestrelRewardedVideoSkipped())
            {
                Perform(MissionOperation.SkipHealthVideo);
            }
        }

        OfferHealthIfLow(ads);

        FailureStep();
        SuccessStep();
        PauseStep();
    }

    private void CountDownBomb()
    {
        if (BombTimer > 0f)
            BombTimer -= Clock.DeltaTime;
        else
            IsGameOver = true;

        // The display stops at 00:00; the failure step ends play on that same frame.
        var t = BombTimer;
        var whole = t > 0f ? (int)MathF.Floor(t) : 0;
        if (whole == _shownBombSeconds)
            return;
        var label = BombTimerText();
        if (label is null)
            return;
        _shownBombSeconds = whole;
        label.Text = BombTimerText(whole);
    }

    /// <summary>The countdown as minutes and seconds, each with at least two digits: 299.9 is "04:59".</summary>
    public static string BombTimerText(int wholeSeconds)
    {
        if (wholeSeconds < 0)
            wholeSeconds = 0;
        if (wholeSeconds < CountdownTexts.Length)
            return CountdownTexts[wholeSeconds];
        return CountdownText(wholeSeconds);
    }

    private static string CountdownText(int wholeSeconds)
    {
        var minutes = wholeSeconds / 60;
        var seconds = wholeSeconds % 60;
        var mm = minutes < TwoDigits.Length ? TwoDigits[minutes] : minutes.ToString(CultureInfo.InvariantCulture);
        return string.Concat(mm, ":", TwoDigits[seconds]);
    }

    private UIText? BombTimerText() =>
        TimerForBomb is { ChildCount: > 1 } timer ? timer.GetChild(1).GetComponent<UIText>() : null;

    // A dead player is past saving, and a failure already asked for takes the screen: no offer then.
    private void OfferHealthIfLow(AdsManager? ads)
    {
        var player = PlayerCanvasObj2;
        if (player is null || player.IsDestroyed || IsRewardedAdSkipped || IsGameOver || player.IsDead)
            return;
        if (!(player.hitPoints < LowHealthOffer))
            return;
        if (ads is null || !(ads.IsLumenAdsRewardedVideoReady() || ads.IsKestrelRewardedVideoReady()))
            return;
        SetShown(RewardedVideoPanel, true);
        IsGamePause = true;
    }

    private static string[] MakeCountdownTexts()
    {
        var texts = new string[(int)BombCountdownSeconds + 1];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = CountdownText(i);
        return texts;
    }

    private static string[] MakeTwoDigits()
    {
        var digits = new string[60];
        for (var i = 0; i < digits.Length; i++)
            digits[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return digits;
    }
}
