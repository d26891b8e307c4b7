namespace Ironyard.Game.Mission;

/// <summary>
/// What the mission can be asked to do. The gameplay scene's buttons keep their numbers as names ("1"
/// to "20", which the <c>--script</c>, the bot and the tests use); <see cref="MissionButtons"/> maps each
/// to one of these once, and code asks for the operation by name.
/// </summary>
public enum MissionOperation
{
    /// <summary>A button with no action of its own; the click sounds, nothing else.</summary>
    Nothing,
    StartMission,
    Restart,
    ToMenu,
    Resume,
    NextLevel,
    Pause,
    SoundOff,
    SoundOn,
    ToggleAutoFire,
    TakeCrateHealth,
    TakeCrateBullets,
    OpenCrate,
    CloseCrate,
    SkipHealthVideo,
    WatchVideoForHealth,
    PayVideoHealth,
    SwitchToPrimaryGun,
    SwitchToSniperGun,
}
