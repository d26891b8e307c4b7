using Ironyard.Engine.UI;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Ads;

/// <summary>Found by the ad manager as the mission controller; it only records the buttons it is asked to handle.</summary>
public sealed class TestGameManager : Ironyard.Game.Mission.GameManager, IButtonHandler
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
        CodesAtPress.Add(MainMenuManager.RewardedAdRewardInt);
    }
}
