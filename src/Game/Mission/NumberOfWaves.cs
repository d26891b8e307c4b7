namespace Ironyard.Game.Mission;

/// <summary>One wave of enemies of a table level. A fresh record holds the designer's defaults.</summary>
public sealed class NumberOfWaves
{
    /// <summary>Enemies released in this wave; also the kills it adds to the objective and the next-wave threshold.</summary>
    public int NumberOfEnemies;

    /// <summary>The wave's enemies go for the player at once.</summary>
    public bool huntPlayer;

    public float MinDistanceFromPlayer = 15f;
    public float MaxDistanceFromPlayer = 200f;
    public float EnemyHealth = 200f;
    public float FireDistance = 100f;
    public float Inaccuracy = 0.2f;
    public float giveDamage = 3f;
}
