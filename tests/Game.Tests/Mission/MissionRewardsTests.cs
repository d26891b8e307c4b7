using Ironyard.Game.Mission;

namespace Ironyard.Game.Tests.Mission;

public sealed class MissionRewardsTests
{
    [Theory]
    // won, kills, head shots, level index -> kills, head shots, level, total, experience
    [InlineData(true, 4, 1, 0, 200, 100, 200, 500, 30)]
    [InlineData(true, 0, 0, 9, 0, 0, 335, 335, 0)]
    [InlineData(false, 4, 1, 9, 200, 100, 0, 300, 19)]
    [InlineData(false, 0, 0, 0, 0, 0, 0, 0, 0)]
    public void A_mission_pays_its_kills_and_head_shots_and_a_win_its_level(bool won, int kills, int headShots, int level,
        int killCash, int headShotCash, int levelCash, int total, int experience)
    {
        Assert.Equal(new MissionPay(killCash, headShotCash, levelCash, total, experience), MissionRewards.Pay(won, kills, headShots, level));
    }

    [Theory]
    [InlineData(1, 0, 2)]   // the first win opens level 2
    [InlineData(2, 0, 2)]   // winning an old level again opens nothing
    [InlineData(3, 2, 4)]
    [InlineData(0, 4, 1)]   // a count behind the level played climbs one a win
    public void A_win_unlocks_the_next_level_once(int unlocked, int levelIndex, int after)
    {
        Assert.Equal(after, MissionRewards.UnlockedAfterWin(unlocked, levelIndex));
    }

    [Fact]
    public void A_full_purse_stays_full()
    {
        Assert.Equal(int.MaxValue, MissionRewards.AddToPurse(int.MaxValue - 10, 500));
        Assert.Equal(150, MissionRewards.AddToPurse(100, 50));
    }
}
