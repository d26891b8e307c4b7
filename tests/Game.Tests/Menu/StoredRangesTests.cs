/*
 * Opens the menu on a store holding negative numbers and checks that they are raised to zero, with
 * a single log line that names each key and its old value.
 */
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class StoredRangesTests
{
    [Fact]
    public void Hand_edited_negative_cash_and_counts_are_held_at_zero_with_one_log_line()
    {
        var store = MenuWorld.ReturningPlayer(cash: -999_999_999);
        store.SetInt(StoredKeys.TotalKills, -5);
        store.SetInt(StoredKeys.DamagePrice(3), -1);
        // Gold is already above zero, so it must keep its 7 and stay out of the count of 3 in the
        // log line.
        store.SetInt(StoredKeys.Gold, 7);

        var world = new MenuWorld(store);

        Assert.Equal("0", world.Menu.TotalCashTxt!.Text);
        Assert.Equal(0, world.Int(StoredKeys.totalcash));
        Assert.Equal(0, world.Int(StoredKeys.TotalKills));
        Assert.Equal(0, world.Int(StoredKeys.DamagePrice(3)));
        Assert.Equal(7, world.Int(StoredKeys.Gold));
        var line = Assert.Single(world.Log.Lines, l => l.Contains("below zero", StringComparison.Ordinal));
        Assert.Contains("3 stored value(s) below zero held at 0: totalcash -999999999, TotalKills -5, DamagePrice3 -1", line, StringComparison.Ordinal);
    }
}
