/*
 * Makes the UI objects of a mission in one pass and hands them to the mission controller, which
 * shows, hides and fills them from then on. Build is the entry point: it makes two canvases, runs
 * one private builder per screen, and each result ends in a field of the GameManager, set by the
 * builder or by Build from its return value. The class keeps no state beyond layout constants, so
 * the GameManager fields and the order in which children are created are the contract with the
 * rest of the game. Companion components (briefing text, captions, gun marker, developer
 * shortcuts) get their references from the builders and do their work later.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Mission;
using Ironyard.Game.World.Radar;
using Ironyard.Kit.Hud;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// The mission's screens on one canvas, drawn over the kit's HUD: the in-play controls and read-outs,
/// the briefing, the pause, fail and success cards, the low-health offer and the loading screen. Every
/// button is named by the in-game button table, so a press lands in <see cref="GameManager.OnButtonClick"/>;
/// every object the controller reaches by child index is laid out in that order.
/// </summary>
internal static class GameplayHud
{
    public const int CanvasOrder = 20;
    /// <summary>
    /// Lower than CanvasOrder, so the key strip lies beneath the game canvas and the dimmed screens
    /// can cover it.
    /// </summary>
    public const int NavigationOrder = 15;

    /// <summary>
    /// Expects the player to be built already: the radar follows its scene object and the
    /// ammunition read-out is taken from its kit canvas. The hand-built names are only passed
    /// through to the briefing.
    /// </summary>
    public static void Build(Scene scene, GameManager gm, KitPlayer player, string[] handBuiltNames)
    {
        // The key strip gets a canvas of its own, so it can be switched through this field without
        // touching the game canvas.
        gm.NavigationCanvasPanel = BuildNavigation(scene);

        var canvas = Ui.Canvas(scene, "GameCanvas", CanvasOrder);
        // The order of these calls is the order of the screens under the canvas. The low-health
        // offer has to lie over the pause card, so it is built after it, and the loading screen
        // comes last; keep that order when adding a screen.
        BuildPlay(scene, canvas, gm, player);
        var briefing = BuildBriefing(scene, canvas, gm, handBuiltNames);
        gm.GamePausePanel = BuildPause(scene, canvas);
        gm.GameFailPanel = BuildResults(scene, canvas, gm, success: false, out var failWhere);
        gm.GameCompletePanel = BuildResults(scene, canvas, gm, success: true, out var successWhere);
        // The briefing component is attached before the two result cards exist, so their subtitle
        // lines are handed over here. This has to happen before its OnStart, which writes those
        // lines a single time; with the array still empty then, both cards would stay without a
        // place and level.
        briefing.ResultSubtitles = [failWhere, successWhere];
        gm.RewardedVideoPanel = BuildOffer(scene, canvas);
        gm.LoadingPanel = BuildLoading(scene, canvas);
    }

    // ---- in play -----------------------------------------------------------------------------------

    private static void BuildPlay(Scene scene, SceneObject canvas, GameManager gm, KitPlayer player)
    {
        var play = Ui.Group(scene, canvas, "GamePlayPanel");
        gm.GamePlayPanel = play;
        play.AddComponent<NoSelectionInPlay>();

        BuildObjectiveStatus(scene, play, gm);
        BuildBombTimer(scene, play, gm);
        BuildTopButtons(scene, play, gm);
        var radar = play.AddComponent(new RadarHud { Player = player.SceneObject });
        radar.Build(play);
        BuildBanners(scene, play, gm);
        BuildGuns(scene, play, gm, player);
        BuildCrate(scene, play, gm);
        BuildDevButtons(scene, play, gm);
        BuildCaptions(scene, play);

        // The bar runs from 0 to 1, so whoever drives it sets a fraction and not seconds. Its
        // bottom edge is 200 up, clear of the crate button, which reaches 120 + 58 = 178. The
        // label is a child hung 28 above the bar's top and 26 high, which leaves a gap of 2 and
        // makes it appear and vanish with the bar.
        var bar = scene.CreateObject("StayForBombOrCaptureBar", play);
        var progress = bar.AddComponent(new UIProgressBar { Min = 0f, Max = 1f, FillColor = Ui.Amber, CornerRadius = 5f });
        progress.Color = new Color(0f, 0f, 0f, 0.6f);
        progress.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -200f), new Vector2(440f, 20f));
        var barLabel = Ui.Text(scene, bar, "Label", "HOLD POSITION", 18f, HorizontalAlignment.Center, bold: true);
        barLabel.Rect.Anchor(UIAnchor.Top, new Vector2(0f, -28f), new Vector2(440f, 26f));
        gm.StayForBombOrCaptureBar = progress;
    }

    /// <summary>
    /// The card is 150 high from y 20, so it ends at 170; the developer buttons start at 182 right
    /// below it. Making the card taller means moving them too.
    /// </summary>
    private static void BuildObjectiveStatus(Scene scene, SceneObject play, GameManager gm)
    {
        var card = Ui.Panel(scene, play, "Objectives", Ui.Card);
        card.Rect.Anchor(UIAnchor.TopLeft, new Vector2(20f, 20f), new Vector2(330f, 150f));

        var skull = Ui.Icon(scene, card.SceneObject, "KillIcon", "skull", Ui.Amber);
        skull.Rect.Anchor(UIAnchor.TopLeft, new Vector2(12f, 10f), new Vector2(30f, 30f));
        var kills = Ui.Text(scene, card.SceneObject, "EnemiesCounter", "Kills: 0/0", 26f, bold: true);
        kills.Rect.Anchor(UIAnchor.TopLeft, new Vector2(50f, 8f), new Vector2(270f, 34f));
        gm.EnemiesCounterTxt = kills;

        // The rows are told apart by position: kills, capture, bomb, the same order as the grid in
        // the briefing. Three rows of 28 with two gaps of 2 take 88 of the 92 available, so a
        // fourth row needs a taller group and card.
        var rows = scene.CreateObject("TargetsGroup", card.SceneObject);
        rows.AddComponent<UIRect>().Anchor(UIAnchor.TopLeft, new Vector2(12f, 50f), new Vector2(306f, 92f));
        rows.AddComponent(new UILinearLayout(LayoutAxis.Vertical) { Spacing = 2f });
        StatusRow(scene, rows, "Kills", "Eliminate the enemies");
        StatusRow(scene, rows, "Capture", "Capture the area");
        StatusRow(scene, rows, "Bomb", "Defuse the bomb");
        gm.TargetsGroup = rows;
        card.SceneObject.AddComponent(new ObjectiveCard { Card = card.Rect, Rows = rows });
    }

    // Child 0 is where a finished objective writes its DONE, child 1 names the objective.
    private static void StatusRow(Scene scene, SceneObject rows, string name, string title)
    {
        var row = scene.CreateObject(name, rows);
        row.AddComponent<UIRect>().SizeDelta = new Vector2(306f, 28f);
        // Created before the title so that it is child 0; swapping the two statements would send
        // DONE into the objective's name. It starts empty and is right-aligned over the whole row,
        // while the title stops 70 short of the right edge to leave room for it.
        var status = Ui.Text(scene, row, "Status", "", 20f, HorizontalAlignment.Right, bold: true);
        status.Rect.Stretch();
        var label = Ui.Text(scene, row, "Title", "• " + title, 20f, color: Ui.Muted);
        label.Rect.Stretch(right: 70f);
    }

    // The radio's caption: a dark strip above the key hints, shown while a call-out plays.
    private static void BuildCaptions(Scene scene, SceneObject play)
    {
        var strip = Ui.Panel(scene, play, "Caption", new Color(0f, 0f, 0f, 0.62f));
        // Clear of the gun slots on the right; the long bomb announcement takes two lines.
        strip.Rect.Anchor(UIAnchor.Bottom, new Vector2(-60f, -66f), new Vector2(500f, 56f));
        var text = Ui.Text(scene, strip.SceneObject, "Text", "", 19f, HorizontalAlignment.Center, color: new Color(1f, 0.93f, 0.75f));
        text.Wrap = true;
        text.Rect.Stretch(left: 12f, right: 12f);
        // The component gets the text and sits on the play panel, not on the strip, so it does not
        // depend on the strip being active.
        play.AddComponent(new RadioCaptions { captionText = text });
    }

    /// <summary>
    /// The controller's field holds the panel, not the text, so the time has to be reached through
    /// the panel: the icon is the first child made here and the time the second. The "05:00" is
    /// only the text it starts with.
    /// </summary>
    private static void BuildBombTimer(Scene scene, SceneObject play, GameManager gm)
    {
        var timer = Ui.Panel(scene, play, "TimerForBomb", Ui.Card);
        timer.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 20f), new Vector2(200f, 56f));
        var icon = Ui.Icon(scene, timer.SceneObject, "BombIcon", "bomb", Ui.Danger);
        icon.Rect.Anchor(UIAnchor.Left, new Vector2(12f, 0f), new Vector2(36f, 36f));
        var text = Ui.Text(scene, timer.SceneObject, "Time", "05:00", 34f, HorizontalAlignment.Center, bold: true, color: Ui.Danger);
        text.Rect.Stretch(left: 50f);
        gm.TimerForBomb = timer.SceneObject;
    }

    /// <summary>
    /// Laid out from the right edge inwards with gaps of 10: pause covers 20 to 84, the sound
    /// button 94 to 158, and auto-fire starts at 168. Widening one of them means shifting those to
    /// its left.
    /// </summary>
    private static void BuildTopButtons(Scene scene, SceneObject play, GameManager gm)
    {
        var pause = Ui.Button(scene, play, "6", "", KeyCode.P, hint: "[P/Esc]", icon: "pause");
        pause.Rect.Anchor(UIAnchor.TopRight, new Vector2(-20f, 20f), new Vector2(64f, 64f));

        // The two sound buttons share one rectangle and the M key, so they read as a single switch
        // only while one of them is inactive. Both objects go to the controller, which can then
        // swap them.
        var soundOn = Ui.Button(scene, play, "7", "", KeyCode.M, icon: "speaker");
        soundOn.Rect.Anchor(UIAnchor.TopRight, new Vector2(-94f, 20f), new Vector2(64f, 64f));
        var soundOff = Ui.Button(scene, play, "8", "", KeyCode.M, icon: "speakeroff");
        soundOff.Rect.Anchor(UIAnchor.TopRight, new Vector2(-94f, 20f), new Vector2(64f, 64f));
        gm.SoundOnBtn = soundOn.SceneObject;
        gm.SoundOffBtn = soundOff.SceneObject;

        // The button says "9"; the toggle under it only shows the state. The button's handler reads the
        // toggle before the tap, then the tap flips it.
        var autoFire = Ui.Button(scene, play, "9", "", KeyCode.F, fontSize: 18f);
        autoFire.Rect.Anchor(UIAnchor.TopRight, new Vector2(-168f, 20f), new Vector2(170f, 64f));
        var toggleObject = scene.CreateObject("AutoFireToggle", autoFire.SceneObject);
        // The toggle starts on and takes neither navigation nor pointer hits, so a tap on the box
        // goes to the button around it. If it took taps itself, its state could change without the
        // button's handler being called.
        var toggle = toggleObject.AddComponent(new UIToggle { Navigable = false, IsOn = true });
        toggle.RaycastTarget = false;
        toggle.Color = new Color(0.08f, 0.09f, 0.1f, 0.9f);
        toggle.Rect.Anchor(UIAnchor.Left, new Vector2(12f, 0f), new Vector2(26f, 26f));
        var label = Ui.Text(scene, autoFire.SceneObject, "Label", "AUTO FIRE", 18f, HorizontalAlignment.Left, bold: true);
        label.Rect.Stretch(left: 46f, top: 14f);
        autoFire.Label = label;
        // This flips the box only; the change of the auto-fire setting itself belongs to the
        // handler for button "9". Both must see the same tap, or the box and the setting drift
        // apart.
        autoFire.Clicked += _ => toggle.IsOn = !toggle.IsOn;
        gm.AutoFireToggle = toggleObject;
    }

    private static void BuildBanners(Scene scene, SceneObject play, GameManager gm)
    {
        // The wave banner: child 0 is the text, with the "set" state that pops it in and fades it out.
        var wave = scene.CreateObject("NextWaveTxtObj", play);
        wave.AddComponent<UIRect>().Anchor(UIAnchor.Center, new Vector2(0f, -170f), new Vector2(520f, 80f));
        var waveText = Ui.Text(scene, wave, "WaveText", "WAVE  1", 58f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        waveText.Rect.Stretch();
        // The text grows from a fifth of its size to full in 0.45 s and is fully opaque by 0.25 s.
        // It holds until 2.2 s and is gone at 3 s, so a wave announced sooner than 3 s after the
        // last one cuts into its fade.
        var set = new AnimationClip("set")
            .Add(new Vector3Track { Property = TrackProperty.Scale }.Key(0f, new Vector3(0.2f), Easing.OutBack).Key(0.45f, Vector3.One))
            .Add(new FloatTrack { Property = TrackProperty.Alpha }.Key(0f, 0f).Key(0.25f, 1f).Key(2.2f, 1f).Key(3f, 0f));
        // The animator is on the text, while the controller's field holds the parent; code that
        // plays "set" has to go through child 0.
        waveText.SceneObject.AddComponent<Animator>().AddState("set", set);
        // Shown by the level set-up only when the level has waves to announce.
        wave.SetActive(false);
        gm.NextWaveTxtObj = wave;

        var headShot = scene.CreateObject("HeadShotAnim", play);
        headShot.AddComponent<UIRect>().Anchor(UIAnchor.Center, new Vector2(0f, -100f), new Vector2(420f, 64f));
        var headText = Ui.Text(scene, headShot, "Text", "HEADSHOT!", 46f, HorizontalAlignment.Center, bold: true, color: Ui.Danger);
        headText.Rect.Stretch();
        // Unlike the wave banner, the animator here is on the very object the controller holds, so
        // "pop" is played on it directly and not on its text child.
        headShot.AddComponent<Animator>().AddState("pop", AnimationClips.PopIn(0.3f));
        gm.HeadShotAnim = headShot;
    }

    // The two gun cards sit bottom right, the primary on the left; the ammunition read-out stands on the
    // card of the gun in hand.
    private static readonly Vector2 PrimaryCardAt = new(-206f, -24f);
    /// <summary>
    /// The sniper card is 170 wide and starts 24 from the right, so it reaches 194; the primary
    /// card's right edge at 206 leaves a gap of 12. A change of GunCardSize.X has to be carried
    /// into PrimaryCardAt by hand.
    /// </summary>
    private static readonly Vector2 SniperCardAt = new(-24f, -24f);
    private static readonly Vector2 GunCardSize = new(170f, 74f);
    /// <summary>
    /// Used both for the read-out's first position and for the spots it moves to, so the two agree.
    /// </summary>
    private const float ReadOutGap = 6f;

    private static void BuildGuns(Scene scene, SceneObject play, GameManager gm, KitPlayer player)
    {
        // The name is the button's number in the button table and has nothing to do with the key:
        // button "17" is pressed with the 1 key and "18" with the 2 key.
        var primary = GunButton(scene, play, "17", KeyCode.Alpha1, PrimaryCardAt, "CurrentGun1Image");
        var sniper = GunButton(scene, play, "18", KeyCode.Alpha2, SniperCardAt, "CurrentGun2Image");
        gm.CurrentGun1Image = primary.Icons;
        gm.CurrentGun2Image = sniper.Icons;
        gm.Gun1IconRect = primary.Spot;
        gm.Gun2IconRect = sniper.Spot;
        play.AddComponent(new GunInHandMarker { gameManager = gm, PrimaryCard = primary.Button, SniperCard = sniper.Button });

        // The kit's ammunition read-out is the one the gun buttons move to the gun in hand; the mission
        // starts with the primary gun, so it starts on that card.
        var ammo = player.canvasObj?.GetComponent<KitHud>()?.ammoGroup;
        // Null when the player has no kit canvas, or the canvas no KitHud or no ammunition group.
        // The field is then null and the placing below is skipped, without an error while the
        // scene is built.
        gm.AmmoTextObject = ammo;
        // Puts the read-out's bottom-right corner at x -206 and y -24 - 74 - 6 = -104, the same
        // point as the primary card's spot: the card's top edge at -98, raised by 6. The mission
        // thus opens with the read-out where a switch back to the primary gun would put it.
        ammo?.GetComponent<UIRect>()?.Anchor(UIAnchor.BottomRight,
            new Vector2(PrimaryCardAt.X, PrimaryCardAt.Y - GunCardSize.Y - ReadOutGap), new Vector2(300f, 90f));
    }

    // The spot is where the read-out's bottom-right corner goes: just above the card's top-right corner.
    private static (UIButton Button, SceneObject Icons, UIRect Spot) GunButton(Scene scene, SceneObject play, string name, KeyCode key, Vector2 at, string iconsName)
    {
        var button = Ui.Button(scene, play, name, "", key);
        button.Rect.Anchor(UIAnchor.BottomRight, at, GunCardSize);
        var icons = scene.CreateObject(iconsName, button.SceneObject);
        icons.AddComponent<UIRect>().Stretch(10f, 8f, 10f, 8f);
        // One icon per gun in the catalogue, made in catalogue order, so child n belongs to
        // catalogue gun n and the controller can pick it by index. The icons are stretched over
        // the same area, so the card reads properly only with one of them active. Do not add other
        // children to this object or skip a gun, as that would shift the indices.
        for (var n = 0; n < KitGunCatalog.Count; n++)
        {
            var icon = Ui.Icon(scene, icons, "Gun " + n, GunIcon(KitGunCatalog.Get(n).Class), Color.White);
            icon.Rect.Stretch();
        }
        var spot = scene.CreateObject("AmmoSpot", button.SceneObject).AddComponent<UIRect>();
        spot.Anchor(UIAnchor.TopRight, new Vector2(0f, -ReadOutGap), Vector2.Zero);
        // A pivot of (1, 1) makes the spot's position mean its bottom-right corner, the corner by
        // which the read-out is anchored. The spot has no size; it only marks a point and draws
        // nothing.
        spot.Pivot = Vector2.One;
        return (button, icons, spot);
    }

    /// <summary>The icon the renderer draws for a gun of a family.</summary>
    public static string GunIcon(KitGunClass gunClass) => gunClass switch
    {
        KitGunClass.Pistol or KitGunClass.Revolver => "pistol",
        KitGunClass.Smg => "smg",
        KitGunClass.Shotgun => "shotgun",
        KitGunClass.SniperRifle => "sniper",
        _ => "rifle",
    };

    /// <summary>
    /// Makes three separate pieces that the controller shows at different moments: the prompt to
    /// open a crate, the short notice of what was taken, and the opened crate with its take
    /// buttons.
    /// </summary>
    private static void BuildCrate(Scene scene, SceneObject play, GameManager gm)
    {
        var open = Ui.Button(scene, play, "12", "OPEN CRATE", KeyCode.E, accent: true);
        open.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -120f), new Vector2(280f, 58f));
        gm.CrateOpenBtn = open.SceneObject;

        var notice = Ui.Panel(scene, play, "CrateItemCollected", Ui.Card);
        // Starts at 92, below the bomb timer, which ends at 20 + 56 = 76, so both can be on screen
        // together.
        notice.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 92f), new Vector2(360f, 50f));
        var tick = Ui.Icon(scene, notice.SceneObject, "Icon", "check", Ui.Good);
        tick.Rect.Anchor(UIAnchor.Left, new Vector2(12f, 0f), new Vector2(30f, 30f));
        var noticeText = Ui.Text(scene, notice.SceneObject, "Text", "", 24f, HorizontalAlignment.Center, bold: true);
        noticeText.Rect.Stretch(left: 44f, right: 10f);
        // Shown afresh for every item taken: in, a moment to read, then gone.
        var shown = new AnimationClip("shown")
            .Add(new Vector3Track { Property = TrackProperty.Scale }.Key(0f, new Vector3(0.6f), Easing.OutBack).Key(0.25f, Vector3.One))
            .Add(new FloatTrack { Property = TrackProperty.Alpha }.Key(0f, 0f).Key(0.15f, 1f).Key(2f, 1f).Key(2.6f, 0f));
        // The clip ends at alpha 0 but does not deactivate the object. Its text is empty at first,
        // so it has to be filled before the state is played.
        notice.SceneObject.AddComponent<Animator>().AddState("shown", shown);
        gm.CrateItemCollected = notice.SceneObject;

        // Above the middle, clear of the kit's pickup prompt under the crosshair.
        var crate = Ui.CenterCard(scene, play, "CrateBoxToOpen", new Vector2(480f, 300f), new Vector2(0f, -60f));
        // The frame holds the texts only. The take and close buttons hang from the card beside it,
        // so switching the frame does not switch them.
        var frame = Ui.Group(scene, crate.SceneObject, "Crate");
        var title = Ui.Text(scene, frame, "Title", "SUPPLY CRATE", 28f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        title.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 14f), new Vector2(0f, 36f));
        var hint = Ui.Text(scene, frame, "Hint", "Take what you need", 18f, HorizontalAlignment.Center, color: Ui.Muted);
        hint.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 50f), new Vector2(0f, 24f));
        // Lies across the middle of both take buttons, so it can be read only when they are
        // hidden. No controller field is set to it here: it has to be found under the frame, where
        // it is the third child made, after the title and the hint.
        var empty = Ui.Text(scene, frame, "Emptied", "EMPTY", 40f, HorizontalAlignment.Center, bold: true, color: Ui.Muted);
        empty.Rect.Anchor(UIAnchor.Center, new Vector2(0f, -9f), new Vector2(300f, 60f));
        empty.SceneObject.SetActive(false);

        gm.HealthAddBtn = TakeButton(scene, crate.SceneObject, "10", "HEALTH", KeyCode.H, "heart", new Vector2(-110f, -9f));
        gm.BulletsAddBtn = TakeButton(scene, crate.SceneObject, "11", "BULLETS", KeyCode.B, "bullet", new Vector2(110f, -9f));

        var close = Ui.Button(scene, crate.SceneObject, "13", "CLOSE", KeyCode.X, fontSize: 20f);
        close.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -14f), new Vector2(180f, 46f));
        gm.CrateBoxToOpen = crate.SceneObject;
    }

    // Child 0 names what is taken, child 1 is the amount.
    private static SceneObject TakeButton(Scene scene, SceneObject crate, string name, string what, KeyCode key, string icon, Vector2 at)
    {
        var button = Ui.Button(scene, crate, name, "", key);
        button.Rect.Anchor(UIAnchor.Center, at, new Vector2(190f, 110f));
        var label = Ui.Text(scene, button.SceneObject, "What", what, 20f, HorizontalAlignment.Center, bold: true, color: Ui.Muted);
        label.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 8f), new Vector2(0f, 26f));
        var amount = Ui.Text(scene, button.SceneObject, "Amount", "0", 40f, HorizontalAlignment.Center, bold: true);
        amount.Rect.Anchor(UIAnchor.StretchBottom, new Vector2(0f, -10f), new Vector2(0f, 48f));
        // Added after the two texts, because the label and the amount must stay children 0 and 1;
        // an icon created first would push both along by one.
        var image = Ui.Icon(scene, button.SceneObject, "Icon", icon, Ui.Amber);
        image.Rect.Anchor(UIAnchor.Left, new Vector2(10f, 4f), new Vector2(34f, 34f));
        // The button was made with an empty text, so its Label is pointed at the caption here. The
        // amount stays a separate text that can change without touching the caption.
        button.Label = label;
        return button.SceneObject;
    }

    // Developer mode only (--dev): quick ways to the end of a mission, to a crate and to the health offer.
    private static void BuildDevButtons(Scene scene, SceneObject play, GameManager gm)
    {
        var kill = Ui.Button(scene, play, "DevKillAll", "DEV: KILL ALL", KeyCode.F9, fontSize: 16f);
        kill.Rect.Anchor(UIAnchor.TopLeft, new Vector2(20f, 182f), new Vector2(190f, 40f));
        kill.Color = new Color(0.45f, 0.1f, 0.35f, 0.9f);
        var crate = Ui.Button(scene, play, "DevCrate", "DEV: CRATE", KeyCode.F10, fontSize: 16f);
        crate.Rect.Anchor(UIAnchor.TopLeft, new Vector2(20f, 230f), new Vector2(190f, 40f));
        crate.Color = kill.Color;
        var hurt = Ui.Button(scene, play, "DevHurt", "DEV: HURT", KeyCode.F8, fontSize: 16f);
        hurt.Rect.Anchor(UIAnchor.TopLeft, new Vector2(20f, 278f), new Vector2(190f, 40f));
        hurt.Color = kill.Color;
        // The references go in through the initialiser, so they are set before the component is
        // attached and its OnWake hooks the buttons or switches them off. The names are not
        // numbers from the button table: in developer mode OnWake also turns off the call to the
        // mission's button handler.
        play.AddComponent(new DevShortcuts { KillAllButton = kill, CrateButton = crate, HurtButton = hurt, gameManager = gm });
    }

    // ---- the briefing ------------------------------------------------------------------------------

    private static BriefingText BuildBriefing(Scene scene, SceneObject canvas, GameManager gm, string[] handBuiltNames)
    {
        var screen = Ui.Screen(scene, canvas, "BeforeGamePlayPanel", new Color(0f, 0f, 0f, 0.35f));
        gm.BeforeGamePlayPanel = screen;
        var card = Ui.CenterCard(scene, screen, "Briefing", new Vector2(780f, 540f)).SceneObject;

        var header = Ui.Text(scene, card, "Header", "MISSION BRIEFING", 20f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        header.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 22f), new Vector2(0f, 26f));
        // "LEVEL" and the empty line below it are placeholders. BriefingText writes both when it
        // starts, with a currentLevel of 0 becoming "LEVEL 1".
        var level = Ui.Text(scene, card, "Level", "LEVEL", 56f, HorizontalAlignment.Center, bold: true);
        level.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 52f), new Vector2(0f, 66f));
        var where = Ui.Text(scene, card, "Environment", "", 22f, HorizontalAlignment.Center, color: Ui.Muted);
        where.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 122f), new Vector2(0f, 30f));

        var rule = Ui.Panel(scene, card, "Rule", new Color(1f, 0.68f, 0.2f, 0.4f), rounded: false);
        rule.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 166f), new Vector2(640f, 2f));
        var objectivesLabel = Ui.Text(scene, card, "ObjectivesLabel", "OBJECTIVES", 20f, bold: true, color: Ui.Amber);
        objectivesLabel.Rect.Anchor(UIAnchor.TopLeft, new Vector2(90f, 182f), new Vector2(400f, 28f));

        // Same order as the rows of the in-play objectives card, so one index means the same
        // objective in both. Three entries of 44 with two gaps of 6 take 144 of the 150 available.
        var grid = scene.CreateObject("ObjectivesGrid", card);
        grid.AddComponent<UIRect>().Anchor(UIAnchor.TopLeft, new Vector2(90f, 216f), new Vector2(600f, 150f));
        grid.AddComponent(new UILinearLayout(LayoutAxis.Vertical) { Spacing = 6f });
        // Only this label is kept, because BriefingText replaces it with the number of enemies: 1
        // gives "Eliminate the enemy", 12 gives "Eliminate 12 enemies". The other two entries keep
        // the text typed here.
        var kill = ObjectiveEntry(scene, grid, "Kills", "skull", "Eliminate the enemies");
        ObjectiveEntry(scene, grid, "Capture", "flag", "Capture the marked area and hold it");
        // The time is plain text and is not read from the mission, so a different limit has to be
        // typed here as well.
        ObjectiveEntry(scene, grid, "Bomb", "bomb", "Find the bomb and defuse it before 05:00 runs out");
        gm.ObjectivesGrid = grid;

        // Typed by hand and not built from the key codes passed to the buttons. Moving the crate
        // from E or the guns from 1 and 2 means editing this line too, and the key strip in
        // BuildNavigation if it lists the key.
        var keys = Ui.Text(scene, card, "Controls",
            "WASD move  ·  Mouse look  ·  LMB fire  ·  RMB aim  ·  R reload  ·  1/2 guns  ·  E crate  ·  P/Esc pause", 16f,
            HorizontalAlignment.Center, color: Ui.Muted);
        keys.Rect.Anchor(UIAnchor.StretchBottom, new Vector2(0f, -104f), new Vector2(0f, 24f));

        var start = Ui.Button(scene, card, "1", "START MISSION", KeyCode.Enter, hint: "[Enter]", accent: true, fontSize: 30f);
        start.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -24f), new Vector2(380f, 70f));

        return screen.AddComponent(new BriefingText { LevelTitle = level, Subtitle = where, KillObjective = kill, HandBuiltNames = handBuiltNames, gameManager = gm });
    }

    private static UIText ObjectiveEntry(Scene scene, SceneObject grid, string name, string icon, string text)
    {
        var entry = scene.CreateObject(name, grid);
        entry.AddComponent<UIRect>().SizeDelta = new Vector2(600f, 44f);
        var image = Ui.Icon(scene, entry, "Icon", icon, Ui.Amber);
        image.Rect.Anchor(UIAnchor.Left, Vector2.Zero, new Vector2(36f, 36f));
        var label = Ui.Text(scene, entry, "Text", text, 24f);
        label.Rect.Stretch(left: 52f);
        return label;
    }

    // ---- pause, results, offer, loading ------------------------------------------------------------

    private static SceneObject BuildPause(Scene scene, SceneObject canvas)
    {
        var screen = Ui.Screen(scene, canvas, "GamePausePanel", Ui.Dim);
        var card = Ui.CenterCard(scene, screen, "Card", new Vector2(420f, 380f)).SceneObject;
        var title = Ui.Text(scene, card, "Title", "PAUSED", 48f, HorizontalAlignment.Center, bold: true);
        title.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 26f), new Vector2(0f, 60f));
        // The number in the name decides what a press does, not the caption: "2" below is the same
        // restart that the result cards call REPLAY and TRY AGAIN.
        var resume = Ui.Button(scene, card, "4", "RESUME", KeyCode.Enter, hint: "[Enter/Esc]", accent: true, fontSize: 26f);
        resume.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 116f), new Vector2(300f, 62f));
        var restart = Ui.Button(scene, card, "2", "RESTART", KeyCode.R);
        restart.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 196f), new Vector2(300f, 56f));
        var menu = MenuButton(scene, card, "MAIN MENU", 22f);
        menu.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 270f), new Vector2(300f, 56f));
        return screen;
    }

    // The amounts are cash: what the kills, the head shots and the level paid.
    private static SceneObject BuildResults(Scene scene, SceneObject canvas, GameManager gm, bool success, out UIText where)
    {
        // Both outcomes share the title, the subtitle and the four cash rows; they differ in
        // colours, in buttons and in the set of controller fields that receives the rows. The
        // subtitle comes back through the out parameter, since the briefing fills it and not the
        // controller.
        var screen = Ui.Screen(scene, canvas, success ? "GameCompletePanel" : "GameFailPanel", Ui.Dim);
        var card = Ui.CenterCard(scene, screen, "Card", new Vector2(620f, 470f)).SceneObject;
        var title = Ui.Text(scene, card, "Title", success ? "MISSION COMPLETE" : "MISSION FAILED", 46f,
            HorizontalAlignment.Center, bold: true, color: success ? Ui.Good : Ui.Danger);
        title.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 22f), new Vector2(0f, 58f));
        where = Ui.Text(scene, card, "Where", "", 20f, HorizontalAlignment.Center, color: Ui.Muted);
        where.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 82f), new Vector2(0f, 28f));

        var kills = ResultRow(scene, card, "Kills", "KILL BONUS", 0);
        var heads = ResultRow(scene, card, "HeadShots", "HEAD-SHOT BONUS", 1);
        var level = ResultRow(scene, card, "LevelReward", "LEVEL REWARD", 2);
        var rule = Ui.Panel(scene, card, "Rule", new Color(1f, 0.68f, 0.2f, 0.4f), rounded: false);
        rule.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 275f), new Vector2(440f, 2f));
        var total = ResultRow(scene, card, "TotalReward", "TOTAL CASH", 3);
        total.Color = Ui.Amber;
        // The fields ending in GCTxt belong to the success card and those ending in GFTxt to the
        // fail card. A new row must be assigned in both branches, or one card keeps showing its
        // initial "0".
        if (success)
        {
            (gm.KillsGCTxt, gm.HeadShotGCTxt, gm.LevelRewardGCTxt, gm.TotalRewardGCTxt) = (kills, heads, level, total);
            var next = Ui.Button(scene, card, "5", "NEXT LEVEL", KeyCode.N, accent: true, fontSize: 21f);
            // Three buttons of 184 set 196 apart leave gaps of 12 and still fit the 620 wide card:
            // the outer edges are at 196 + 92 = 288 of 310 on either side.
            next.Rect.Anchor(UIAnchor.Bottom, new Vector2(-196f, -26f), new Vector2(184f, 60f));
            var again = Ui.Button(scene, card, "2", "REPLAY", KeyCode.R, fontSize: 21f);
            again.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -26f), new Vector2(184f, 60f));
            var menu = MenuButton(scene, card, "MENU", 21f);
            menu.Rect.Anchor(UIAnchor.Bottom, new Vector2(196f, -26f), new Vector2(184f, 60f));
        }
        else
        {
            (gm.KillsGFTxt, gm.HeadShotGFTxt, gm.LevelRewardGFTxt, gm.TotalRewardGFTxt) = (kills, heads, level, total);
            var again = Ui.Button(scene, card, "2", "TRY AGAIN", KeyCode.R, accent: true, fontSize: 24f);
            again.Rect.Anchor(UIAnchor.Bottom, new Vector2(-100f, -26f), new Vector2(190f, 60f));
            var menu = MenuButton(scene, card, "MENU", 22f);
            menu.Rect.Anchor(UIAnchor.Bottom, new Vector2(100f, -26f), new Vector2(190f, 60f));
        }
        return screen;
    }

    // Q sits by the left hand during play; Backspace is where a keyboard user looks for "back".
    private static UIButton MenuButton(Scene scene, SceneObject card, string label, float fontSize)
    {
        var menu = Ui.Button(scene, card, "3", label, KeyCode.Q, hint: "[Q/Bksp]", fontSize: fontSize);
        // The button itself takes one key and the hint is only a caption, so the second key it
        // names comes from this component. Without it the button would still show "Bksp" but not
        // answer to it.
        menu.SceneObject.AddComponent(new HotkeyAlias { Key = KeyCode.Backspace });
        return menu;
    }

    private static UIText ResultRow(Scene scene, SceneObject card, string name, string label, int index)
    {
        var row = scene.CreateObject(name, card);
        // Rows are 50 apart from y 124, and the total gets 8 more: indices 0 to 3 land at 124,
        // 174, 224 and 282. The third row ends at 270, so the divider at 275 fits between it and
        // the total. The 3 is tied to that layout, so a row added before the total needs both the
        // test and the divider moved.
        row.AddComponent<UIRect>().Anchor(UIAnchor.Top, new Vector2(0f, 124f + index * 50f + (index == 3 ? 8f : 0f)), new Vector2(440f, 46f));
        var caption = Ui.Text(scene, row, "Caption", label, 24f, color: Ui.Muted);
        caption.Rect.Stretch();
        var value = Ui.Text(scene, row, "Value", "0", 32f, HorizontalAlignment.Right, bold: true);
        value.Rect.Stretch();
        return value;
    }

    private static SceneObject BuildOffer(Scene scene, SceneObject canvas)
    {
        // It sits over the pause card: dim that one well back and keep this one solid, so only one reads.
        var screen = Ui.Screen(scene, canvas, "RewardedVideoPanel", new Color(0f, 0f, 0f, 0.6f));
        var panel = Ui.CenterCard(scene, screen, "Card", new Vector2(520f, 300f));
        // The expression makes a copy with another alpha, so the shared Ui.Card colour stays as it
        // is for the other cards.
        panel.Color = Ui.Card with { A = 0.98f };
        var card = panel.SceneObject;
        var heart = Ui.Icon(scene, card, "Icon", "heart", Ui.Danger);
        heart.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 20f), new Vector2(56f, 56f));
        var title = Ui.Text(scene, card, "Title", "LOW HEALTH", 36f, HorizontalAlignment.Center, bold: true, color: Ui.Danger);
        title.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 82f), new Vector2(0f, 44f));
        var text = Ui.Text(scene, card, "Text", "Watch a short video to patch yourself up?", 22f, HorizontalAlignment.Center, color: Ui.Muted);
        text.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 132f), new Vector2(0f, 30f));
        // The two answers differ for the controller only by their numbers, "15" to accept and "14"
        // to decline. The offer does nothing to the player's health itself.
        var watch = Ui.Button(scene, card, "15", "WATCH VIDEO", KeyCode.Y, accent: true, fontSize: 20f);
        watch.Rect.Anchor(UIAnchor.Bottom, new Vector2(-118f, -26f), new Vector2(220f, 60f));
        var decline = Ui.Button(scene, card, "14", "NO THANKS", KeyCode.N, fontSize: 20f);
        decline.Rect.Anchor(UIAnchor.Bottom, new Vector2(118f, -26f), new Vector2(220f, 60f));
        return screen;
    }

    private static SceneObject BuildLoading(Scene scene, SceneObject canvas)
    {
        // Nearly opaque, so a half-built level hardly shows through. The text is fixed: there is
        // no progress to feed.
        var screen = Ui.Screen(scene, canvas, "LoadingPanel", new Color(0.02f, 0.02f, 0.03f, 0.96f));
        var text = Ui.Text(scene, screen, "Text", "LOADING…", 40f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        text.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(500f, 60f));
        return screen;
    }

    // ---- the navigation strip ----------------------------------------------------------------------

    private static SceneObject BuildNavigation(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "NavigationCanvasPanel", NavigationOrder);
        // Between the health label on the left and the gun cards on the right.
        // Dark enough to read over Dust's bright sand as well as Industrial's concrete.
        var strip = Ui.Panel(scene, canvas, "Keys", new Color(0.02f, 0.025f, 0.035f, 0.72f));
        // Shifted 40 left of centre and only 28 high; the text has to fit its width of 590 on one
        // line, so check a longer key list against the gun cards.
        strip.Rect.Anchor(UIAnchor.Bottom, new Vector2(-40f, -8f), new Vector2(590f, 28f));
        var text = Ui.Text(scene, strip.SceneObject, "Text",
            "WASD move  ·  Shift run  ·  Space jump  ·  C crouch  ·  R reload  ·  RMB aim  ·  LMB fire", 14f,
            HorizontalAlignment.Center, color: new Color(0.86f, 0.88f, 0.9f));
        text.Rect.Stretch();
        // Returns the canvas and not the strip, so hiding the controller's panel takes the whole
        // canvas away.
        return canvas;
    }
}
