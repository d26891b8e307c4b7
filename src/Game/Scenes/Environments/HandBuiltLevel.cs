using Ironyard.Kit.Npc;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// One of the five hand-built Industrial levels: the enemies it places, the guard posts that release
/// more, and the watchers that track the player. <paramref name="StartIndex"/> is the player start the
/// mission uses for this level (level number − 1 wrapped by the number of starts), so the set pieces
/// are laid out around it. <paramref name="EnemyReaction"/> (seconds from a soldier seeing the player
/// to his first burst) and <paramref name="EnemyPauseScale"/> (his pauses between bursts, times the
/// kit's) let the first levels give a new player time to learn.
/// </summary>
public sealed record HandBuiltLevel(
    int Number,
    string Name,
    int StartIndex,
    IReadOnlyList<EnemyPlacement> Enemies,
    IReadOnlyList<EnemySource> Sources,
    IReadOnlyList<LookatMarker> Watchers,
    float EnemyReaction = KitNpcBrain.DefaultReactionTime,
    float EnemyPauseScale = 1f)
{
    /// <summary>Enemies standing in the level when it starts, the guard posts' first releases included.</summary>
    public int EnemiesAtStart
    {
        get
        {
            var n = Enemies.Count;
            foreach (var s in Sources)
                n += s.ActiveEnemies;
            return n;
        }
    }

    /// <summary>Whether a guard post keeps the enemies coming, so any kill total can be reached.</summary>
    public bool HasEndlessSource
    {
        get
        {
            foreach (var s in Sources)
                if (s.ActiveEnemies > 0)
                    return true;
            return false;
        }
    }
}
