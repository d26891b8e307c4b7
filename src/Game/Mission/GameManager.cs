using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.World;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Mission;

/// <summary>
/// The gameplay scene's controller: one per mission. It turns the menu's hand-over into a configured
/// mission, keeps the mission state, owns the panels and counters and handles the in-game buttons.
/// The fields below are grouped as the gameplay scene's builder fills them (level data, panels, HUD
/// texts, objective zones); everything else starts at 0, false or none until the mission sets it. The
/// rest of the class lives in the other GameManager.*.cs files (waking and start-up, level set-up,
/// buttons, the crate panel, kills, the end of a mission); its rules are plain classes beside it
/// (MissionRewards, LevelObjectives, LevelLookup).
/// </summary>
[RunOrder(-100)]
public partial class GameManager : Behaviour
{
    /// <summary>
    /// 0-based index of the level being played. The scene's value is read once at waking, as the
    /// 1-based level number to use when the menu handed over none.
    /// </summary>
    public int currentLevel;

    /// <summary>1 = Industrial, 2 = Dust. The scene's value is the default when the menu handed over none.</summary>
    public int SelectedEnv;

    /// <summary>The live mission controller, set when it wakes.</summary>
    public static GameManager? Instance { get => GameProcessState.Current.Mission; set => GameProcessState.Current.Mission = value; }

    /// <summary>The level table with its waves.</summary>
    public NumberOfLevels[] TotalLevels = [];

    /// <summary>The mission state.</summary>
    public GameState CurrentGameState;

    /// <summary>Failure request, acted on by the frame update.</summary>
    public bool IsGameOver;

    /// <summary>Success request, acted on by the frame update.</summary>
    public bool IsGameComplete;

    /// <summary>Pause request, acted on by the frame update.</summary>
    public bool IsGamePause;

    /// <summary>The auto-fire choice last made with the auto-fire button.</summary>
    public bool IsAutoFire;

    /// <summary>The low-health video offer has been used in this mission.</summary>
    public bool IsRewardedAdSkipped;

    /// <summary>The capture objective is met or not required.</summary>
    public bool IsAreasCapturedDone;

    /// <summary>The bomb objective is met or not required.</summary>
    public bool IsBombDiffusedDone;

    /// <summary>The kill objective is waived for this level.</summary>
    public bool IsKillsTaskComplete;

    public SceneObject? BeforeGamePlayPanel;
    public SceneObject? GamePlayPanel;
    public SceneObject? NavigationCanvasPanel;
    public SceneObject? GameFailPanel;
    public SceneObject? GameCompletePanel;
    public SceneObject? GamePausePanel;
    public SceneObject? LoadingPanel;

    /// <summary>The wave banner; child 0 carries the banner text and its animation.</summary>
    public SceneObject? NextWaveTxtObj;

    /// <summary>The player's body: moved to its start point when waking, handed to the spawner.</summary>
    public SceneObject? Player;

    /// <summary>Recipe of the Industrial spawn-point set (copied by the spawner).</summary>
    public ObjectTemplate? EnemyPointsTemplateIndustrial;

    /// <summary>Recipe of the Dust spawn-point set.</summary>
    public ObjectTemplate? EnemyPointsTemplateDust;

    /// <summary>Its children are the player start points of Industrial.</summary>
    public SceneObject? PlayerPositionPointsIndustrial;

    /// <summary>Its children are the player start points of Dust.</summary>
    public SceneObject? PlayerPositionPointsDust;

    public SceneObject? SoundOnBtn;
    public SceneObject? SoundOffBtn;

    /// <summary>Its children are the primary-gun icons, child i for gun number i.</summary>
    public SceneObject? CurrentGun1Image;

    /// <summary>Its children are the sniper-gun icons, child i for gun number i.</summary>
    public SceneObject? CurrentGun2Image;

    /// <summary>The crate every killed enemy drops.</summary>
    public ObjectTemplate? SurprizeBox;

    public SceneObject? CrateOpenBtn;

    /// <summary>The ammunition read-out, moved next to the icon of the gun in hand.</summary>
    public SceneObject? AmmoTextObject;

    /// <summary>The opened-crate panel; its child 0's child 2 marks an emptied crate.</summary>
    public SceneObject? CrateBoxToOpen;

    /// <summary>The take-bullets button; its child 1 is the amount label.</summary>
    public SceneObject? BulletsAddBtn;

    /// <summary>The take-health button; its child 1 is the amount label.</summary>
    public SceneObject? HealthAddBtn;

    /// <summary>Notice of a taken item; its child 1 is the notice's text.</summary>
    public SceneObject? CrateItemCollected;

    /// <summary>The low-health offer of a video for health.</summary>
    public SceneObject? RewardedVideoPanel;

    /// <summary>Carries the auto-fire toggle.</summary>
    public SceneObject? AutoFireToggle;

    /// <summary>The bomb countdown; its child 1 is the text.</summary>
    public SceneObject? TimerForBomb;

    /// <summary>Objective list: children 0, 1, 2 are the kill, capture and bomb entries.</summary>
    public SceneObject? ObjectivesGrid;

    /// <summary>Objective status rows: children 0, 1, 2 are the kill, capture and bomb rows.</summary>
    public SceneObject? TargetsGroup;

    /// <summary>Parent of the hand-built levels, child i = level i + 1.</summary>
    public SceneObject? CustomLevelsParent;

    /// <summary>The head-shot banner.</summary>
    public SceneObject? HeadShotAnim;

    /// <summary>The player object at whose position the call-outs play.</summary>
    public SceneObject? MyFPSPlayer;

    /// <summary>Progress of staying in an objective zone (hidden at start-up).</summary>
    public UIProgressBar? StayForBombOrCaptureBar;

    // The kill and hunt counters below are kept by the kill operations (GameManager.Kills.cs).
    /// <summary>Kill count at which the next wave is released.</summary>
    private int CountEnemiesForNextWave;

    /// <summary>Head shots in this mission.</summary>
    private int HeadShotCounter;

    /// <summary>0-based index of the current wave; 0 at start.</summary>
    public int currentWave;

    /// <summary>Enemies killed in this mission; 0 at start.</summary>
    public int EnemiesKilled;

    /// <summary>Kills needed for the kill objective.</summary>
    public int TotalEnemies;

    /// <summary>The spawner's hunting quota.</summary>
    public int NumberOfEnemiesToHuntPlayer;

    /// <summary>Gun number in hand; 150 = no gun in hand.</summary>
    public int CurrentSelectedGun;

    /// <summary>The kit player's own HUD canvas.</summary>
    private SceneObject? PlayerCanvasObj;

    /// <summary>The player's kit component.</summary>
    private KitPlayer? PlayerCanvasObj2;

    /// <summary>The kill counter.</summary>
    public UIText? EnemiesCounterTxt;

    // The four amounts of the success panel.
    public UIText? KillsGCTxt;
    public UIText? HeadShotGCTxt;
    public UIText? LevelRewardGCTxt;
    public UIText? TotalRewardGCTxt;

    // The four amounts of the fail panel.
    public UIText? KillsGFTxt;
    public UIText? HeadShotGFTxt;
    public UIText? LevelRewardGFTxt;
    public UIText? TotalRewardGFTxt;

    /// <summary>Not written by the controller.</summary>
    public UIText? LevelStartMessageTxt;

    /// <summary>The enemy spawner.</summary>
    private EnemiesSystem? enemiesSystem;

    /// <summary>The scene's sound manager.</summary>
    public SoundManager? soundManager;

    /// <summary>The crate the player last walked up to.</summary>
    public SceneObject? BoxToPick;

    /// <summary>Element 0 = the Industrial environment, element 1 = the Dust environment.</summary>
    public SceneObject[] Environments = [];

    /// <summary>The kill objective is met (or waived).</summary>
    private bool IsKillingTaskComplete;

    /// <summary>This level is played from the wave table.</summary>
    private bool IsUsingWaveSystem;

    /// <summary>Its children are the capture zones of Industrial.</summary>
    public SceneObject? CaptureAreasIndustrial;

    /// <summary>Its children are the capture zones of Dust.</summary>
    public SceneObject? CaptureAreasDust;

    /// <summary>Its children are the bomb zones of Industrial.</summary>
    public SceneObject? BombsObjectsIndustrial;

    /// <summary>Its children are the bomb zones of Dust.</summary>
    public SceneObject? BombsObjectsDust;

    /// <summary>Staying time written by the objective zones; the controller does not read it.</summary>
    public float TimeToStayForBombDefseOrCapture;

    /// <summary>Seconds left on the bomb countdown; 300 at start-up.</summary>
    public float BombTimer;

    /// <summary>The player's weapon set (it registers itself when it starts).</summary>
    public KitWeaponSet? playerWeapons;

    /// <summary>The first gun icon's place on screen.</summary>
    public UIRect? Gun1IconRect;

    /// <summary>The second gun icon's place on screen.</summary>
    public UIRect? Gun2IconRect;

    /// <summary>The first weapon found at start-up.</summary>
    private KitWeapon? weaponBehavior;

    /// <summary>Hunting limit used by the hunt rule (3).</summary>
    private int maxHuntPlayer;

    /// <summary>Hunting count worked out by the hunt rule.</summary>
    private int currentlyHuntPlayer;

    /// <summary>Living enemies gathered by the hunt rule (room for a crowd up front, so a death grows nothing).</summary>
    public List<SceneObject> AliveEnemiesList = new(64);

    /// <summary>Every enemy brain found by the hunt rule: the first <see cref="TempAllenemiesCount"/> entries.</summary>
    private KitNpcBrain[] TempAllenemies = new KitNpcBrain[64];

    /// <summary>How many brains the last hunt rule found.</summary>
    private int TempAllenemiesCount;

    /// <summary>The hunt rule's log lines, built while the level loads.</summary>
    private readonly HuntLogLines HuntLines = new();
}
