using Ironyard.Engine.UI;

namespace Ironyard.Game.Tests.Ads;

/// <summary>
/// Found by the ad manager as the menu controller; it only records the buttons it is asked to handle
/// (and the reward code at that moment). The real controller's own start-up is kept out of it so the
/// menu's banners and interstitials don't mix with what a test counts.
/// </summary>
public sealed class TestMainMenuManager : Ironyard.Game.Menu.MainMenuManager, IButtonHandler
{
    public List<string> Presses { get; } = new();

    public List<int> CodesAtPress { get; } = new();

    protected override void OnWake() { }

    protected override void OnStart() { }

    protected override void OnUpdate() { }

    protected override void OnLateUpdate() { }

    void IButtonHandler.OnButtonClick(string name)
    {
        Presses.Add(name);
        CodesAtPress.Add(RewardedAdRewardInt);
    }
}
