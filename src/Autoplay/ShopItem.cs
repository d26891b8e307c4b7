namespace Ironyard.Autoplay;

/// <summary>What the bot buys next in the gun shop.</summary>
internal enum ShopItem
{
    None,
    Gun,
    Magazine,
    Damage,
    Armour,
}
