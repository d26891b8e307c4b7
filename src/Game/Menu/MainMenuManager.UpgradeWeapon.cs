namespace Ironyard.Game.Menu;

public partial class MainMenuManager
{
    /// <summary>
    /// One gun's first-run values and what each upgrade adds, as the shop table lists them. Only read:
    /// once a player has started, the live values are the stored keys.
    /// </summary>
    public sealed class UpgradeWeapon
    {
        /// <summary>Magazine size on a first run.</summary>
        public float CurrentMagzineSize;

        /// <summary>Rounds one magazine upgrade adds (cut to a whole number).</summary>
        public float MagzineIncreaseFactor;

        public int InitialMagzinePrice;

        /// <summary>Damage on a first run.</summary>
        public float DamageValue;

        public float DamageIncreasefactor;

        public int InitialDamagePrice;

        /// <summary>Range on a first run.</summary>
        public float RangeValue;

        public float RangeIncreasefactor;

        public int InitialRangePrice;
    }
}
