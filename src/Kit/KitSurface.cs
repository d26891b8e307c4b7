namespace Ironyard.Kit;

/// <summary>What a bullet strikes: picks the impact particles and sound.</summary>
public enum KitSurface
{
    Concrete,
    Metal,
    Flesh,
    Wood,
    Sand,
}
