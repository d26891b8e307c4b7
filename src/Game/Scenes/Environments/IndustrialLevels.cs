using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The five hand-built Industrial levels. Level n starts the player at start n − 1, so each level is
/// laid out around its own start: a pair of guards to learn on, a sniper on the portakabins, a sweep of
/// the tank farm under cameras, paratroopers over yard B, and the bunker on the apron that keeps
/// sending hunters while turrets cover the bomb. They teach: the first soldiers are slow to open fire
/// and pause long between bursts, each level a little less, and the bunker takes a while to send the
/// next hunter after one falls.
/// </summary>
internal static class IndustrialLevels
{
    public static void AddTo(EnvironmentBlueprint bp)
    {
        bp.AddLevel(new HandBuiltLevel(1, "Night Shift", 0,
            [
                new EnemyPlacement(new Vector3(-12f, 0f, -40f), 160f),
                new EnemyPlacement(new Vector3(20f, 0f, -4f), 120f),
            ],
            [],
            [],
            EnemyReaction: 1.3f, EnemyPauseScale: 1.9f));

        bp.AddLevel(new HandBuiltLevel(2, "Overwatch", 1,
            [
                new EnemyPlacement(new Vector3(-13.5f, 2.8f, 72f), -150f, Raised: true),
                new EnemyPlacement(new Vector3(30f, 0f, 70f), 160f),
                new EnemyPlacement(new Vector3(-8f, 0f, 20f), -120f, HuntsAtOnce: true),
                new EnemyPlacement(new Vector3(36f, 0f, 34f), 100f),
            ],
            [],
            [],
            EnemyReaction: 1.1f, EnemyPauseScale: 1.7f));

        bp.AddLevel(new HandBuiltLevel(3, "Tank Farm", 2,
            [
                new EnemyPlacement(new Vector3(-92f, 6f, 38f), -140f, Raised: true),
                new EnemyPlacement(new Vector3(-76f, 0f, 33f), -150f),
                new EnemyPlacement(new Vector3(-108f, 0f, 70f), -120f),
                new EnemyPlacement(new Vector3(-100f, 0f, 112f), -90f, HuntsAtOnce: true),
                new EnemyPlacement(new Vector3(-120.5f, 0f, 62f), -100f),
            ],
            [],
            [
                new LookatMarker(new Vector3(-55f, 5.0f, 57.6f), LookatKind.Camera, 0.7f),
                new LookatMarker(new Vector3(-70f, 12.7f, 50f), LookatKind.Camera, 0.7f),
            ],
            EnemyReaction: 1.0f, EnemyPauseScale: 1.5f));

        bp.AddLevel(new HandBuiltLevel(4, "Drop Zone", 3,
            [
                new EnemyPlacement(new Vector3(102.5f, 0f, 40f), 180f, HuntsAtOnce: true, DownMovement: true),
                new EnemyPlacement(new Vector3(68.5f, 0f, 100f), 90f, HuntsAtOnce: true, DownMovement: true),
                new EnemyPlacement(new Vector3(120f, 0f, 95f), 90f, HuntsAtOnce: true),
            ],
            [],
            [],
            EnemyReaction: 0.9f, EnemyPauseScale: 1.4f));

        bp.AddLevel(new HandBuiltLevel(5, "Bunker", 4,
            [
                new EnemyPlacement(new Vector3(-28f, 0f, -40f), 150f),
                new EnemyPlacement(new Vector3(-110f, 7.3f, -42f), -60f, Raised: true),
                new EnemyPlacement(new Vector3(-6f, 5.5f, -60f), 110f, Raised: true),
                new EnemyPlacement(new Vector3(30f, 0f, -2f), 90f, HuntsAtOnce: true),
            ],
            [new EnemySource(IndustrialYard.BunkerSite, 90f, 2, 600f, new Vector3(5f, 2.6f, 5f), ReplacementDelay: 6f)],
            [
                new LookatMarker(new Vector3(44f, 6.1f, 22f), LookatKind.Turret, 0.9f),
                new LookatMarker(new Vector3(42f, 7.0f, 50f), LookatKind.Turret, 0.8f),
            ],
            EnemyReaction: 0.8f, EnemyPauseScale: 1.3f));
    }
}
