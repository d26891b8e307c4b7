namespace Ironyard.Game.Menu;

/// <summary>
/// The gun shop's rules: which place a gun goes in, browsing round the shelf, buying, and what an
/// upgrade costs and gives. Plain rules over numbers; the menu reads the store, calls these and writes
/// the store and the widgets.
/// </summary>
public static class GunShopRules
{
    /// <summary>Guns 4, 7 and 8: what the sniper place takes.</summary>
    public static bool IsSniperGroup(int n) => n is 4 or 7 or 8;

    /// <summary>Guns 0, 1, 2, 3, 5, 6 and 9: what the primary place takes.</summary>
    public static bool IsPrimaryGroup(int n) => n is 0 or 1 or 2 or 3 or 5 or 6 or 9;

    /// <summary>The gun <paramref name="step"/> places on from <paramref name="gun"/>, round the end of a shelf of <paramref name="count"/>.</summary>
    public static int Browse(int gun, int step, int count)
    {
        var s = gun + step;
        if (s >= count)
            return 0;
        return s < 0 ? count - 1 : s;
    }

    /// <summary>A purchase of <paramref name="price"/> from <paramref name="cash"/>: false when the cash does not cover it.</summary>
    public static bool TryPay(int price, int cash, out int cashLeft)
    {
        cashLeft = price <= cash ? cash - price : cash;
        return price <= cash;
    }

    /// <summary>
    /// One upgrade bought: the value grows by the upgrade's whole amount, and the next one costs half
    /// as much again. Sums stay within the integers.
    /// </summary>
    public static (int Value, int NextPrice) Upgrade(int value, int price, float increase) =>
        (Sum(value, (int)increase), Sum(price, price / 2));

    private static int Sum(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);
}
