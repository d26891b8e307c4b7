using Ironyard.Engine;
using Ironyard.Game.Scenes.Environments;
using Ironyard.Game.World;
using Ironyard.Game.World.Radar;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The gameplay scene's soldiers: the template the spawner copies, the ready pool under the spawner,
/// and the enemies, guard posts and watchers of the five hand-built levels. Every soldier is the kit's
/// (body, health bar, voice as children 0, 1, 2) with the floating health bar built into child 1.
/// </summary>
internal static class GameplayEnemies
{
    /// <summary>Hostile faction of the kit's soldiers.</summary>
    public const int Hostile = 2;

    public static ObjectTemplate Template() => new("Enemy", root =>
    {
        KitNpcFactory.BuildSoldier(root, Hostile);
        WorldHealthBar.BuildForSoldier(root);
        RadarBlipMarker.MarkEnemy(root);
    });

    /// <summary>The spawner with its pool as first child: <paramref name="poolSize"/> switched-off soldiers.</summary>
    public static EnemiesSystem BuildSpawner(Scene scene, ObjectTemplate template, int poolSize)
    {
        var root = scene.CreateObject("EnemiesSystem");
        var pool = scene.CreateObject("EnemiesPool", root);
        for (var i = 0; i < poolSize; i++)
        {
            var soldier = scene.CreateObject($"Pooled Enemy {i + 1}", pool);
            soldier.SetActive(false);
            KitNpcFactory.BuildSoldier(soldier, Hostile);
            WorldHealthBar.BuildForSoldier(soldier);
            RadarBlipMarker.MarkEnemy(soldier);
            KitNpcFactory.MakeReady(soldier);
        }
        return root.AddComponent(new EnemiesSystem { EnemyTemplate = template });
    }

    /// <summary>Puts a soldier on every enemy marker of the hand-built levels, and makes their guard posts and watchers work.</summary>
    public static void FillHandBuiltLevels(IReadOnlyList<HandBuiltLevelParts> levels, ObjectTemplate template, bool makeAhead = true)
    {
        foreach (var level in levels)
        {
            for (var i = 0; i < level.Enemies.Count && i < level.Level.Enemies.Count; i++)
            {
                var marker = level.Enemies[i];
                var placement = level.Level.Enemies[i];
                KitNpcFactory.BuildSoldier(marker, Hostile);
                WorldHealthBar.BuildForSoldier(marker);
                RadarBlipMarker.MarkEnemy(marker);
                var brain = marker.GetComponent<KitNpcBrain>()!;
                brain.SetPace(level.Level.EnemyReaction, level.Level.EnemyPauseScale);
                if (placement.HuntsAtOnce)
                    brain.huntPlayer = true;
                if (placement.DownMovement)
                    marker.AddComponent<DownMovementEnemies>();
            }
            for (var i = 0; i < level.Sources.Count && i < level.Level.Sources.Count; i++)
            {
                var s = level.Level.Sources[i];
                var post = EnemySourceFactory.Attach(level.Sources[i], s.ActiveEnemies, s.Health, template, MathF.Abs(s.Size.Y) + 1.1f, MathF.Min(MathF.Abs(s.Size.X), 3f));
                post.HunterReaction = level.Level.EnemyReaction;
                post.HunterPauseScale = level.Level.EnemyPauseScale;
                post.ReplacementDelay = s.ReplacementDelay;
                post.MakesEnemiesAhead = makeAhead;
            }
            foreach (var watcher in level.Watchers)
                watcher.AddComponent<Lookat>();
        }
    }
}
