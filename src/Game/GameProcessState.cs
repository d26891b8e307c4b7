using Ironyard.Engine;
using Ironyard.Game.Ads;
using Ironyard.Game.Device;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;

namespace Ironyard.Game;

/// <summary>
/// The game's share of one process (<see cref="ProcessState"/>, owned by the runtime): the menu's
/// hand-over and the single instances. The names the scenes use (<c>MainMenuManager.SelectedEnv</c>,
/// <c>GameManager.Instance</c>, <c>AdsManager.Instance</c>, <c>ScreenResolution.instance</c>,
/// <c>ShootMathod.instance</c>) read and write these fields.
/// </summary>
public sealed class GameProcessState
{
    /// <summary>The state of the running code's process.</summary>
    public static GameProcessState Current => ProcessState.Current.Get<GameProcessState>();

    /// <summary>The state of one game's process.</summary>
    public static GameProcessState Of(Runtime runtime) => runtime.Process.Get<GameProcessState>();

    public HandOver HandOver { get; } = new();

    /// <summary>The live menu controller.</summary>
    public MainMenuManager? Menu { get; set; }

    /// <summary>The live mission controller.</summary>
    public GameManager? Mission { get; set; }

    /// <summary>The registered ad manager, kept across scene loads.</summary>
    public AdsManager? Ads { get; set; }

    /// <summary>Every ad manager attached to a scene object, registered or not.</summary>
    internal List<AdsManager> AttachedAds { get; } = new();

    /// <summary>The registered device check.</summary>
    public ScreenResolution? Screen { get; set; }

    /// <summary>The registered control-scheme switch.</summary>
    public ShootMathod? Shoot { get; set; }
}
