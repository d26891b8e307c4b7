using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Mission;
using Ironyard.Game.Settings;
using Ironyard.Game.World;
using Xunit.Abstractions;

namespace Ironyard.Autoplay.Tests;

/// <summary>
/// The first levels are fair to a new player: the novice hand (late, wandering, overshooting, knowing
/// only what it has seen) wins them on a fresh profile. And what a mission tells the player: the kill
/// row's DONE and the radio's captions.
/// </summary>
public sealed class NoviceAndCaptionTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    public void The_novice_wins_the_first_levels_on_a_fresh_profile(int level, int seed)
    {
        var run = AutoplayRun.Launch(1, level, new AutoplayRunSettings { Seed = seed, Skill = BotSkill.Novice });
        var outcome = run.Play();
        output.WriteLine(outcome.Describe());
        Assert.Empty(run.Errors);
        Assert.True(outcome.Won, outcome.Describe());
        // A new player's hand: no head-hunting, so head shots come by chance only.
        Assert.True(outcome.HeadShots <= outcome.Kills);
    }

    [Fact]
    public void The_novice_is_slower_than_the_full_bot()
    {
        var full = AutoplayRun.Launch(1, 3, new AutoplayRunSettings { Seed = 4 }).Play();
        var novice = AutoplayRun.Launch(1, 3, new AutoplayRunSettings { Seed = 4, Skill = BotSkill.Novice }).Play();
        output.WriteLine(full.Describe());
        output.WriteLine(novice.Describe());
        Assert.True(full.Won && novice.Won);
        Assert.True(novice.Seconds > full.Seconds * 1.3f, $"novice {novice.Seconds:0.0} s against {full.Seconds:0.0} s");
        Assert.True(novice.Shots > full.Shots, $"novice fired {novice.Shots}, the full bot {full.Shots}");
    }

    [Fact]
    public void A_won_kill_mission_marks_its_row_done_and_captions_the_radio()
    {
        var run = AutoplayRun.Launch(1, 1);
        var outcome = run.Play();
        Assert.True(outcome.Won, outcome.Describe());
        var gm = run.Runtime.FindFirst<GameManager>(includeInactive: true)!;
        var status = gm.TargetsGroup!.GetChild(0).GetChild(0).GetComponent<UIText>()!;
        Assert.Equal(BombAreaScript.DoneMark, status.Text);
        var captions = run.Runtime.FindFirst<RadioCaptions>(includeInactive: true)!;
        Assert.Contains("Let's go!", captions.Shown);
        Assert.Contains("All clear!", captions.Shown);
    }

    [Fact]
    public void Captions_switched_off_stay_off()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.Captions, 0);
        var run = AutoplayRun.Launch(1, 1, new AutoplayRunSettings { Store = store });
        var outcome = run.Play();
        Assert.True(outcome.Won, outcome.Describe());
        var captions = run.Runtime.FindFirst<RadioCaptions>(includeInactive: true)!;
        Assert.Empty(captions.Shown);
        Assert.False(captions.captionText!.SceneObject.Parent!.ActiveSelf);
    }
}
