using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Audio.Synth;
using Ironyard.Game.Device;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes.Environments;
using Ironyard.Game.Scenes.Hud;
using Ironyard.Game.Settings;
using Ironyard.Game.World;
using Ironyard.Kit.Effects;

namespace Ironyard.Game.Scenes;

/// <summary>
/// Builds the gameplay scene: both environments (the mission keeps one when it wakes), the five
/// hand-built Industrial levels, the spawner with its pool, the player with the ten guns, the crate,
/// the sound manager and every panel, label and button the mission controller is wired to.
/// Opened without the menu it plays Industrial level 1.
/// </summary>
public static class GameplayScene
{
    public const int BuildIndex = 2;
    public const string Name = "Gameplay";

    public static void Build(Scene scene) => Build(scene, GameplaySceneOptions.Default);

    public static void Build(Scene scene, GameplaySceneOptions options)
    {
        var runtime = scene.Runtime;
        var table = options.Levels ?? LevelTable.LoadDefault(runtime.Log);

        var gmObject = scene.CreateObject("GameManager");
        var gm = new GameManager
        {
            SelectedEnv = options.DefaultEnvironment,
            currentLevel = options.DefaultLevel,
            TotalLevels = table,
        };

        var environments = scene.CreateObject("Environments");
        var industrial = BuildEnvironment(scene, environments, Blueprints.Industrial());
        var dust = BuildEnvironment(scene, environments, Blueprints.Dust());
        gm.Environments = [industrial.Root, dust.Root];
        gm.PlayerPositionPointsIndustrial = industrial.PlayerStartsParent;
        gm.PlayerPositionPointsDust = dust.PlayerStartsParent;
        gm.EnemyPointsTemplateIndustrial = industrial.EnemyPointsTemplate;
        gm.EnemyPointsTemplateDust = dust.EnemyPointsTemplate;
        gm.CaptureAreasIndustrial = industrial.CaptureZonesParent;
        gm.CaptureAreasDust = dust.CaptureZonesParent;
        gm.BombsObjectsIndustrial = industrial.BombZonesParent;
        gm.BombsObjectsDust = dust.BombZonesParent;
        gm.CustomLevelsParent = industrial.HandBuiltLevelsParent;

        var enemy = GameplayEnemies.Template();
        GameplayEnemies.FillHandBuiltLevels(industrial.HandBuiltLevels, enemy, options.MakeEnemiesAhead);
        GameplayEnemies.BuildSpawner(scene, enemy, Math.Max(0, options.PoolSize)).MakesEnemiesAhead = options.MakeEnemiesAhead;

        // The player stands at the first Industrial start until the mission puts it at its own.
        var start = industrial.Blueprint.PlayerStarts.Count > 0 ? industrial.Blueprint.PlayerStarts[0] : new PlayerStart(Vector3.Zero, 0f);
        var player = GameplayPlayer.Build(scene, start.Position, start.Yaw);
        player.SceneObject.AddComponent<ColorCrosshairByTarget>();
        gm.Player = player.SceneObject;
        gm.MyFPSPlayer = player.SceneObject;
        gm.SurprizeBox = CrateTemplate.Create();

        // Weather: the storm's rain follows the player's eye; the switch leaves it off on weak machines.
        var eye = player.SceneObject.GetComponentInChildren<Camera>(includeInactive: true)?.SceneObject;
        RainStormActivation.Create(scene, eye);

        scene.CreateObject("ImpactEffects").AddComponent<KitImpactEffects>();
        SceneAudio.BuildSoundManager(scene, SoundNames.MusicMission);

        var names = new string[industrial.Blueprint.HandBuiltLevels.Count];
        for (var i = 0; i < names.Length; i++)
            names[i] = industrial.Blueprint.HandBuiltLevels[i].Name;
        GameplayHud.Build(scene, gm, player, names);
        scene.CreateObject("PlayerSettings").AddComponent(new SettingsInPlay { gameManager = gm, player = player });

        gmObject.AddComponent(gm);
        // The kit's seam sits beside the controller, where every kit component finds it.
        gmObject.AddComponent<MissionKitHost>();
    }

    private static EnvironmentParts BuildEnvironment(Scene scene, SceneObject parent, EnvironmentBlueprint blueprint)
    {
        var parts = EnvironmentBuilder.Build(scene, blueprint, parent);
        parts.Root.AddComponent(new NavigationArea { Area = blueprint.Area });
        ObjectiveZones.Dress(parts);
        return parts;
    }
}
