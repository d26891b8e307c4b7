using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

// The menu's rules without a menu: experience, the level list's pages and locks, the shop's sums.
public sealed class MenuRulesTests
{
    [Theory]
    // current, target, level, points -> current, target, level, rank-ups
    [InlineData(10, 50, 1, 30, 40, 50, 1, 0)]
    [InlineData(40, 50, 1, 10, 0, 62, 2, 1)]        // exactly the target: a rank, the next a quarter more
    [InlineData(0, 50, 1, 200, 11, 96, 4, 3)]       // 50, 62 and 77 covered; 11 carried towards 96
    [InlineData(5, 0, 3, 10, 15, 50, 3, 0)]         // a damaged target starts over at the first one
    [InlineData(5, 50, 1, -20, 5, 50, 1, 0)]        // negative points add nothing
    [InlineData(int.MaxValue - 1, int.MaxValue, 7, 100, 0, int.MaxValue, 8, 1)]   // sums stop at the top of the integers
    public void Experience_ranks_up_as_often_as_the_points_cover(int current, int target, int level, int points,
        int currentAfter, int targetAfter, int levelAfter, int rankUps)
    {
        var after = new Experience(current, target, level).Add(points, out var ups);
        Assert.Equal(new Experience(currentAfter, targetAfter, levelAfter), after);
        Assert.Equal(rankUps, ups);
    }

    [Theory]
    [InlineData(1, 15, 0)]
    [InlineData(15, 15, 0)]   // the last level of a page opens that page, not the next
    [InlineData(16, 15, 15)]
    [InlineData(45, 15, 30)]
    [InlineData(0, 15, 0)]
    [InlineData(7, 0, 0)]     // a list without buttons has no pages
    public void The_list_opens_on_the_page_holding_the_highest_unlocked_level(int level, int pageSize, int pageStart)
    {
        Assert.Equal(pageStart, LevelListPages.PageStartHolding(level, pageSize));
    }

    [Fact]
    public void Pages_turn_by_a_page_never_before_the_first_and_lock_past_the_highest_level()
    {
        Assert.Equal(15, LevelListPages.Next(0, 15));
        Assert.Equal(0, LevelListPages.Previous(10, 15));
        Assert.Equal(int.MaxValue, LevelListPages.Next(int.MaxValue - 3, 15));
        Assert.Equal(16, LevelListPages.LevelOn(15, 0));
        Assert.True(LevelListPages.IsOpen(16, 16) && LevelListPages.IsMarked(16, 16));
        Assert.False(LevelListPages.IsOpen(17, 16));
        Assert.False(LevelListPages.IsMarked(15, 16));
    }

    [Theory]
    [InlineData(0, 1, 10, 1)]
    [InlineData(9, 1, 10, 0)]   // round past the last gun to the first
    [InlineData(0, -1, 10, 9)]
    public void Browsing_goes_round_the_shelf(int gun, int step, int count, int next)
    {
        Assert.Equal(next, GunShopRules.Browse(gun, step, count));
    }

    [Fact]
    public void Buying_needs_the_cash_and_an_upgrade_costs_half_as_much_again()
    {
        Assert.True(GunShopRules.TryPay(300, 300, out var left) && left == 0);
        Assert.False(GunShopRules.TryPay(301, 300, out left));
        Assert.Equal(300, left);
        Assert.Equal((13, 750), GunShopRules.Upgrade(10, 500, 3.9f));
        Assert.Equal((int.MaxValue, int.MaxValue), GunShopRules.Upgrade(int.MaxValue, int.MaxValue, 5f));
    }
}
