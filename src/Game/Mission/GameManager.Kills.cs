using System.Globalization;
using System.Numerics;
using Ironyard.Engine.Animation;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Mission;

// Kills, waves, the hunt rule, head shots and the bomb announcement.
public partial class GameManager
{
    /// <summary>At least this many living enemies hunt the player after every death.</summary>
    public const int HuntersAfterADeath = 3;

    /// <summary>Seconds between reaching a wave's kill threshold and its enemies arriving.</summary>
    public const float NextWaveDelay = 2f;

    /// <summary>Seconds the head-shot banner stays up.</summary>
    public const float HeadShotBannerSeconds = 1.3f;

    // Room for a crowded level's brains up front: the first deaths grow no list.
    private readonly List<KitNpcBrain> BrainScratch = new(64);
    private string[] KillCounterTexts = [];
    private string[] WaveTexts = [];

    /// <summary>Head shots in this mission.</summary>
    public int HeadShots => HeadShotCounter;

    /// <summary>The kill objective is met (or waived).</summary>
    public bool IsKillObjectiveMet => IsKillingTaskComplete;

    /// <summary>Kill count at which the next wave comes.</summary>
    public int NextWaveAtKills => CountEnemiesForNextWave;

    /// <summary>
    /// One enemy down (the kit's death hook, before the enemy counts as dead): the counter, the
    /// lifetime statistic, the kill objective, and the next wave once its threshold is reached.
    /// </summary>
    public void EnemyKillsCount()
    {
        EnemiesKilled += 1;
        var store = Services.Store;
        store.SetInt(StoredKeys.TotalKills, store.GetInt(StoredKeys.TotalKills) + 1);
        store.Save();

        if (EnemiesCounterTxt is not null)
            EnemiesCounterTxt.Text = KillCounterText(EnemiesKilled);

        if (LevelObjectives.KillsMet(EnemiesKilled, TotalEnemies))
        {
            // Every kill past the total says it again: enemy sources keep sending more.
            if (!IsKillsTaskComplete)
                PlayAtPlayer(soundManager?.AllClear);
            if (!IsKillingTaskComplete)
                MarkKillsDone();
            IsKillingTaskComplete = true;
        }

        if (EnemiesKilled < CountEnemiesForNextWave || !IsUsingWaveSystem)
            return;
        var record = LevelRecord();
        if (record is null)
            return;
        if (currentWave >= record.TotalWaves.Length - 1)
            return;

        currentWave += 1;
        CountEnemiesForNextWave += record.TotalWaves[currentWave].NumberOfEnemies;
        Invoke(nameof(StartNextWave), NextWaveDelay);
        ShowWaveBanner();
    }

    // The kill row of the objectives list gets its DONE, as the capture and bomb rows do.
    private void MarkKillsDone()
    {
        var rows = TargetsGroup;
        if (rows is { ChildCount: > 0 } && rows.GetChild(0).ChildCount > 0 && rows.GetChild(0).GetChild(0).GetComponent<UIText>() is { } label)
            label.Text = World.BombAreaScript.DoneMark;
    }

    /// <summary>Releases the current wave's enemies (2 seconds after its threshold was reached).</summary>
    public void StartNextWave()
    {
        var w = LevelLookup.Wave(LevelRecord(), currentWave);
        if (w is null)
            return;
        if (enemiesSystem is null)
        {
            Services.Log.Warn($"GameManager: no enemy spawner in the scene; wave {currentWave + 1} not placed");
            return;
        }
        enemiesSystem.InstantiateTheEnemies(w.NumberOfEnemies, Player, w.MinDistanceFromPlayer, w.MaxDistanceFromPlayer);
    }

    /// <summary>
    /// After a death: keeps at least three living enemies hunting the player (all of them when fewer
    /// live). Those already hunting carry on; the first idle ones found join in.
    /// </summary>
    public void HuntPlayer()
    {
        BrainScratch.Clear();
        Runtime.FindAll(BrainScratch);
        // The array only grows (to twice the need), so deaths and waves do not make a new one each time.
        if (TempAllenemies.Length < BrainScratch.Count)
            TempAllenemies = new KitNpcBrain[Math.Max(BrainScratch.Count, TempAllenemies.Length * 2)];
        BrainScratch.CopyTo(TempAllenemies);
        var found = BrainScratch.Count;
        if (found < TempAllenemiesCount)
            Array.Clear(TempAllenemies, found, TempAllenemiesCount - found);
        TempAllenemiesCount = found;
        BrainScratch.Clear();

        var log = Services.Log;
        log.Info(HuntLines.Count(found));
        AliveEnemiesList.Clear();
        if (found == 0)
            return;

        for (var i = 0; i < found; i++)
        {
            var brain = TempAllenemies[i];
            log.Info(HuntLines.Name(brain.SceneObject.Name));
            if (!brain.isEnemydead)
                AliveEnemiesList.Add(brain.SceneObject);
        }

        maxHuntPlayer = HuntersAfterADeath;
        currentlyHuntPlayer = 0;
        foreach (var enemy in AliveEnemiesList)
            if (enemy.GetComponent<KitNpcBrain>() is { huntPlayer: true })
                currentlyHuntPlayer++;
        if (currentlyHuntPlayer >= maxHuntPlayer)
            return;

        foreach (var enemy in AliveEnemiesList)
        {
            var brain = enemy.GetComponent<KitNpcBrain>();
            if (brain is null || brain.huntPlayer)
                continue;
            if (currentlyHuntPlayer < maxHuntPlayer)
            {
                currentlyHuntPlayer++;
                brain.huntPlayer = true;
            }
        }
    }

    /// <summary>One more head shot in this mission.</summary>
    public void CountHeadShots() => HeadShotCounter += 1;

    /// <summary>Shows the head-shot banner from the start of its animation; it goes 1.3 seconds later.</summary>
    public void PlayHeadShotAnim()
    {
        if (HeadShotAnim is null)
            return;
        if (HeadShotAnim.ActiveSelf)
            HeadShotAnim.SetActive(false);
        HeadShotAnim.SetActive(true);
        Invoke(nameof(HeadShotSetactiveFalse), HeadShotBannerSeconds);
    }

    public void HeadShotSetactiveFalse() => HeadShotAnim?.SetActive(false);

    /// <summary>The radio tells the player there is a bomb to find (3 seconds after the start).</summary>
    public void BombIsPresendInTheLevel() => PlayAtPlayer(soundManager?.BombIsPresendInTheLevel);

    public void me() => Services.Log.Info("Done");

    // ---- helpers -----------------------------------------------------------------------------------

    // The texts a kill shows or logs, built while the level loads: the kill counter up to twice the
    // total (enemy sources keep sending more), the wave banners, and the hunt rule's lines for the
    // enemies on the level and those the spawner will send.
    private void PrepareKillTexts()
    {
        KillCounterTexts = new string[Math.Clamp(TotalEnemies * 2 + 8, 8, 4096)];
        for (var i = 0; i < KillCounterTexts.Length; i++)
            KillCounterTexts[i] = BuildKillCounterText(i);
        var waves = LevelRecord()?.TotalWaves.Length ?? 0;
        WaveTexts = new string[Math.Clamp(waves + 1, 1, 256)];
        for (var i = 0; i < WaveTexts.Length; i++)
            WaveTexts[i] = BuildWaveText(i);

        BrainScratch.Clear();
        Runtime.FindAll(BrainScratch, includeInactive: true);
        HuntLines.PrepareCounts(Math.Clamp(Math.Max(BrainScratch.Count, TotalEnemies) * 2 + 8, 64, 4096));
        foreach (var brain in BrainScratch)
            HuntLines.PrepareName(brain.SceneObject.Name);
        BrainScratch.Clear();
        if (enemiesSystem?.EnemyTemplate is { } template)
            HuntLines.PrepareName(template.Name);
    }

    private string KillCounterText(int kills) =>
        (uint)kills < (uint)KillCounterTexts.Length ? KillCounterTexts[kills] : BuildKillCounterText(kills);

    private string BuildKillCounterText(int kills) =>
        kills.ToString(CultureInfo.InvariantCulture) + "/" + TotalEnemies.ToString(CultureInfo.InvariantCulture);

    private string WaveText(int wave) => (uint)wave < (uint)WaveTexts.Length ? WaveTexts[wave] : BuildWaveText(wave);

    private static string BuildWaveText(int wave) => "WAVE  " + wave.ToString(CultureInfo.InvariantCulture);

    // The level's table record, or null for hand-built and generated levels.
    private NumberOfLevels? LevelRecord() =>
        LevelLookup.Record(TotalLevels, MainMenuManager.SelectedEnv, MainMenuManager.currentLevelFromMainMenu, CustomLevelsParent?.ChildCount ?? 0);

    private void ShowWaveBanner()
    {
        if (NextWaveTxtObj is null)
            return;
        var banner = NextWaveTxtObj.ChildCount > 0 ? NextWaveTxtObj.GetChild(0) : null;
        var label = banner?.GetComponent<UIText>();
        if (label is not null)
            label.Text = WaveText(currentWave + 1);
        NextWaveTxtObj.SetActive(true);
        banner?.GetComponent<Animator>()?.Play("set", 0, 0f);
    }

    private void PlayAtPlayer(Engine.Audio.AudioClip? clip)
    {
        if (soundManager is null || clip is null)
            return;
        var at = MyFPSPlayer?.Position ?? Player?.Position ?? Vector3.Zero;
        soundManager.PlayCustomAudioClip(clip, at, false, false);
    }
}
