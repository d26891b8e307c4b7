namespace Ironyard.Game.Menu;

/// <summary>
/// The player's experience: points towards the next rank, the points that rank needs, and the rank.
/// A rank up carries the points over and asks a quarter more for the next one. Plain rules, no scene.
/// </summary>
public readonly record struct Experience(int Current, int Target, int Level)
{
    /// <summary>Points the first rank needs.</summary>
    public const int FirstTarget = 50;

    /// <summary>
    /// This experience with <paramref name="points"/> more (none for a negative amount), ranking up as
    /// often as they cover; <paramref name="rankUps"/> says how often. A target below 1 (a damaged
    /// store) starts over at <see cref="FirstTarget"/>. Every sum stays within the integers.
    /// </summary>
    public Experience Add(int points, out int rankUps)
    {
        var target = Target < 1 ? FirstTarget : Target;
        var current = Sum(Current, Math.Max(0, points));
        var level = Level;
        rankUps = 0;
        while (current >= target)
        {
            current -= target;
            target = Sum(target, target / 4);
            level = Sum(level, 1);
            rankUps++;
        }
        return new Experience(current, target, level);
    }

    private static int Sum(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);
}
