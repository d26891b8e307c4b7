using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Storage;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.World;

namespace Ironyard.Game.Tests.Scenes;

/// <summary>Starts real missions in the real gameplay scene, from a fresh process, and the short level table the tests reason with.</summary>
internal static class Missions
{
    /// <summary>A fresh process and a mission waiting for its start button.</summary>
    public static GameSession Start(int env, int level, NumberOfLevels[]? table = null, int poolSize = 10, ISettingsStore? store = null)
    {
        GameProcess.Reset();
        var options = new GameplaySceneOptions { Levels = table, PoolSize = poolSize };
        return GameSession.CreateHeadless(seed: 7, env: env, level: level, options: options, store: store);
    }

    /// <summary>
    /// A fresh process (seed 1, no sound card) with the mission started and two seconds into play,
    /// the start of every garbage count; <paramref name="beforeLoad"/> runs after the reset, before the level loads.
    /// </summary>
    public static GameSession Playing(int env, int level, Action? beforeLoad = null)
    {
        GameProcess.Reset();
        beforeLoad?.Invoke();
        var session = GameSession.CreateHeadless(seed: 1, env: env, level: level);
        session.Runtime.Audio().Backend = new SilentAudioBackend();
        session.Step(30);
        session.Manager!.OnButtonClick("1");
        session.Step(120);
        return session;
    }

    public static GameManager Manager(this GameSession session) => session.Manager ?? throw new InvalidOperationException("no mission controller");

    public static EnemiesSystem Spawner(this GameSession session) =>
        session.Runtime.FindFirst<EnemiesSystem>() ?? throw new InvalidOperationException("no spawner");

    /// <summary>The spawner's ready enemies, in the order it takes them.</summary>
    public static SceneObject Pool(this GameSession session) => session.Spawner().EnemiesPoolParent!;

    /// <summary>Enemies made from the template, which stand at the scene's root.</summary>
    public static List<SceneObject> NewEnemies(this GameSession session)
    {
        var found = new List<SceneObject>();
        foreach (var root in session.Runtime.ActiveScene.Roots)
            if (root.Name == "Enemy" && !root.IsDestroyRequested)
                found.Add(root);
        return found;
    }

    public static NumberOfWaves Wave(int enemies, bool hunt = false) => new() { NumberOfEnemies = enemies, huntPlayer = hunt };

    public static NumberOfLevels Record(params NumberOfWaves[] waves) => new() { TotalWaves = waves };

    /// <summary>
    /// Ten records of one three-enemy wave, except record 1 (waves of 4, 6 and 5) and record 2 (5 and 7).
    /// Industrial: 6 to 14 are table levels, 15 on generated; Dust: 1 to 9, 10 on generated.
    /// </summary>
    public static NumberOfLevels[] ShortTable()
    {
        var table = new NumberOfLevels[10];
        for (var i = 0; i < table.Length; i++)
            table[i] = Record(Wave(3));
        table[1] = Record(Wave(4), Wave(6), Wave(5));
        table[2] = Record(Wave(5), Wave(7));
        return table;
    }
}
