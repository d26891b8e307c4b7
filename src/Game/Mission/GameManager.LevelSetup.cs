using Ironyard.Game.Menu;

namespace Ironyard.Game.Mission;

// The level set-up: enemy total, first batch, wave banner and which objectives the level asks for.
public partial class GameManager
{
    /// <summary>Nearest and farthest a generated level places its one batch of enemies.</summary>
    public const float GeneratedMinDistance = 10f;
    public const float GeneratedMaxDistance = 300f;

    /// <summary>
    /// Configures the level at start-up from the hand-over level and environment: the hand-built
    /// Industrial levels 1 to 5, a record of the level table with its waves, or a level generated
    /// from its number past the end of the table.
    /// </summary>
    public void LevelAndEnemiesSetting()
    {
        var m = MainMenuManager.currentLevelFromMainMenu;
        var env = MainMenuManager.SelectedEnv;
        var h = CustomLevelsParent?.ChildCount ?? 0;
        var industrial = env == LevelLookup.Industrial;
        var k = 0;

        if (industrial && m <= LevelLookup.HandBuiltLevels)
        {
            ActivateHandBuiltLevel();
        }
        else
        {
            var record = LevelLookup.Record(TotalLevels, env, m, h);
            if (record is not null && record.TotalWaves.Length > 0)
            {
                WaveSetUp(record, m);
            }
            else
            {
                // A record without waves is one the loader dropped, and said so.
                k = GeneratedSetUp(m);
            }
        }

        if (industrial && m <= h)
        {
            ApplyHandBuiltTable(m);
            return;
        }
        ApplyObjectiveRules(industrial, k);
    }

    private void ActivateHandBuiltLevel()
    {
        if (CustomLevelsParent is null)
        {
            Services.Log.Warn("GameManager: the scene has no hand-built levels; this level has no enemies of its own");
            return;
        }
        CustomLevelsParent.SetActive(true);
        if (currentLevel < CustomLevelsParent.ChildCount)
            CustomLevelsParent.GetChild(currentLevel).SetActive(true);
        else
            Services.Log.Warn($"GameManager: no hand-built level {currentLevel + 1} under {CustomLevelsParent.Name}");
    }

    // W: the level's waves; the first one is released now, the rest follow the kills.
    private void WaveSetUp(NumberOfLevels record, int m)
    {
        IsUsingWaveSystem = true;
        foreach (var wave in record.TotalWaves)
            TotalEnemies += wave.NumberOfEnemies;
        var w = LevelLookup.Wave(record, currentWave) ?? record.TotalWaves[0];
        NumberOfEnemiesToHuntPlayer = LevelObjectives.HuntersAtStart(w.NumberOfEnemies, m);
        CountEnemiesForNextWave = w.NumberOfEnemies;
        SpawnBatch(w.NumberOfEnemies, w.MinDistanceFromPlayer, w.MaxDistanceFromPlayer);
        NextWaveTxtObj?.SetActive(record.TotalWaves.Length >= 2);
    }

    // G: past the table the level is worked out from its number and comes in one batch. Returns k.
    private int GeneratedSetUp(int m)
    {
        var k = LevelObjectives.GeneratedVariation(m);
        TotalEnemies = LevelObjectives.GeneratedKillTotal(m);
        NumberOfEnemiesToHuntPlayer = LevelObjectives.HuntersAtStart(TotalEnemies, m);
        SpawnBatch(TotalEnemies, GeneratedMinDistance, GeneratedMaxDistance);
        return k;
    }

    private void SpawnBatch(int count, float min, float max)
    {
        if (enemiesSystem is null)
        {
            Services.Log.Warn($"GameManager: no enemy spawner in the scene; {count} enemies not placed");
            return;
        }
        enemiesSystem.InstantiateTheEnemies(count, Player, min, max);
    }

    private void ApplyHandBuiltTable(int m)
    {
        if (!LevelObjectives.TryHandBuilt(m, out var row))
        {
            Services.Log.Warn($"GameManager: level {m} is hand-built but has no row in the hand-built table; keeping the kill objective only");
            return;
        }
        var (enemies, capture, bomb) = row;
        TotalEnemies = enemies;
        if (capture)
            IsAreasCapturedDone = false;
        if (bomb)
            IsBombDiffusedDone = false;
    }

    // Table and generated levels: the objective rules over the level's index and its kill total.
    private void ApplyObjectiveRules(bool industrial, int k)
    {
        var set = LevelObjectives.For(industrial, currentLevel, TotalEnemies, k,
            new ObjectiveSet(IsKillsTaskComplete, IsAreasCapturedDone, IsBombDiffusedDone));
        (IsKillsTaskComplete, IsAreasCapturedDone, IsBombDiffusedDone) = (set.KillsWaived, set.AreasDone, set.BombDone);
    }

    /// <summary>The level variation r of the objective rules, from the level index and the variation value k.</summary>
    public static int LevelVariation(int cl, int k) => LevelObjectives.LevelVariation(cl, k);
}
