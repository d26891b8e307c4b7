using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Ads;

/// <summary>
/// Found by the ad manager as the menu controller; it only records the operations it is asked for, by their buttons' names
/// (and the reward code at that moment). The real controller's own start-up is kept out of it so the
/// menu's banners and interstitials don't mix with what a test counts.
/// </summary>
public sealed class TestMainMenuManager : Ironyard.Game.Menu.MainMenuManager
{
    public List<string> Presses { get; } = new();

    public List<int> CodesAtPress { get; } = new();

    protected override void OnWake() { }

    protected override void OnStart() { }

    protected override void OnUpdate() { }

    protected override void OnLateUpdate() { }

    // The ad manager pays out through the operations; each is recorded under its button's name.
    public override void Perform(MenuOperation operation)
    {
        var name = MenuButtons.NameOf(operation);
        Presses.Add(name);
        CodesAtPress.Add(RewardedAdRewardInt);
    }
}
