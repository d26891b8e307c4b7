using Ironyard.Game.Mission;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Ads;

/// <summary>Found by the ad manager as the mission controller; it only records the operations it is asked for, by their buttons' names.</summary>
public sealed class TestGameManager : Ironyard.Game.Mission.GameManager
{
    public List<string> Presses { get; } = new();

    public List<int> CodesAtPress { get; } = new();

    protected override void OnWake() { }

    protected override void OnStart() { }

    protected override void OnUpdate() { }

    protected override void OnLateUpdate() { }

    // The ad manager pays out through the operations; each is recorded under its button's name.
    public override void Perform(MissionOperation operation)
    {
        var name = MissionButtons.NameOf(operation);
        Presses.Add(name);
        CodesAtPress.Add(MainMenuManager.RewardedAdRewardInt);
    }
}
