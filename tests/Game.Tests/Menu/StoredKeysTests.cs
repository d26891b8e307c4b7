using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class StoredKeysTests
{
    // The per-gun keys come from kept tables now: they must still name exactly the keys saved
    // profiles hold, for every gun and past the table's end (and a stray negative number too).
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(1000)]
    [InlineData(-1)]
    public void Per_gun_keys_read_as_prefix_and_number(int gun)
    {
        var n = gun.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
            new[] { "guns" + n, "MagSize" + n, "MagPrice" + n, "Damage" + n, "DamagePrice" + n, "Range" + n, "RangePrice" + n },
            new[] { StoredKeys.Guns(gun), StoredKeys.MagSize(gun), StoredKeys.MagPrice(gun), StoredKeys.Damage(gun), StoredKeys.DamagePrice(gun), StoredKeys.Range(gun), StoredKeys.RangePrice(gun) });
        if (gun is >= 0 and < 32)
            Assert.Same(StoredKeys.Damage(gun), StoredKeys.Damage(gun));
    }
}
