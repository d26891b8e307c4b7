using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Kit;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.World;

/// <summary>
/// The enemy spawner. The mission asks it for a batch whenever a level or a wave starts; each enemy
/// goes to a spawn point at a distance from the player that the wave allows, gets the fighting values
/// of the level and wave, is told to hunt when the batch's quota asks for it, and is switched on.
/// Enemies come from the ready pool under the spawner first, then from the template; spawn points come
/// from a copy of the environment's point set, used up as enemies take them and copied afresh when empty.
/// </summary>
[RunOrder(-200)]
public sealed class EnemiesSystem : Behaviour
{
    /// <summary>Most draws one point search makes before it settles for the best point it has.</summary>
    public const int MaxDrawsPerPoint = 64;

    /// <summary>How far each way (X and Z) an enemy lands off its point.</summary>
    public const float Scatter = 1.5f;

    /// <summary>Floors that keep every enemy killable and dangerous, whatever the level or its data.</summary>
    public const float MinHitPoints = 1f;
    public const float MinRange = 5f;
    public const float MinDamage = 0.5f;

    /// <summary>A new enemy, when the pool gives none.</summary>
    public ObjectTemplate? EnemyTemplate;

    /// <summary>The spawner's first child; its children are the ready enemies.</summary>
    public SceneObject? EnemiesPoolParent;

    /// <summary>The current copy of the environment's spawn-point set.</summary>
    public SceneObject? EnemiesPoints;

    /// <summary>The point chosen last.</summary>
    public SceneObject? SpawnPoint;

    public GameManager? gameManager;

    /// <summary>How many enemies of the current batch the hunt quota sent after the player.</summary>
    public int Playerhunting;

    /// <summary>Most template copies made ahead for one mission; a wave past them makes its own.</summary>
    public const int MaxMadeAhead = 64;

    /// <summary>Make the waves' new enemies while the level loads; off, each wave builds its own as it comes.</summary>
    public bool MakesEnemiesAhead = true;

    private bool _reportedFallback;

    // Switched-off copies of the template made while the level loads, one for each new enemy its
    // waves will ask for; outside the pool, so the pool's count (which decides pooled or new) is untouched.
    private SceneObject? _madeAhead;

    /// <summary>Template copies still waiting for a wave.</summary>
    public int EnemiesMadeAhead => ReadyEnemies.Count(_madeAhead);

    protected override void OnStart()
    {
        gameManager = FindFirst<GameManager>();
        EnemiesPoolParent = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        var template = gameManager?.SelectedEnv switch
        {
            1 => gameManager.EnemyPointsTemplateIndustrial,
            2 => gameManager.EnemyPointsTemplateDust,
            _ => null,
        };
        if (template is not null)
            EnemiesPoints = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        MakeEnemiesAhead();
        ReserveRoomForEnemies();
    }

    // The ready enemies (pool and copies made ahead, all under the spawner) come into play with their
    // behaviours, hit boxes, parts and flashes: the engine makes room for all of them now, once,
    // rather than growing its lists as each wave arrives.
    private void ReserveRoomForEnemies()
    {
        KitNpcFactory.MakeRoomFor(SceneObject);
        KitNpcFactory.FindWorldAhead(SceneObject);
        // A batch can use up a whole point set and part of its fresh copy in one frame, every
        // rejected or taken point destroyed in it.
        if (EnemiesPoints is { } points)
            Runtime.ReserveDestroys(2 * points.ChildCount + MaxMadeAhead);
    }

    /// <summary>
    /// How many enemies of a table level's waves the template must supply when the pool holds
    /// <paramref name="pooled"/>: the batch rule of <see cref="InstantiateTheEnemies"/> played through
    /// every wave in order.
    /// </summary>
    public static int NewEnemiesOfWaves(NumberOfLevels record, int pooled)
    {
        var made = 0;
        foreach (var wave in record.TotalWaves)
        {
            for (var i = 0; i < wave.NumberOfEnemies; i++)
            {
                if (i < pooled)
                    pooled--;
                else
                    made++;
            }
        }
        return made;
    }

    // A wave arriving in the middle of a fight would otherwise build every new soldier there and then
    // (tens of kilobytes of garbage and a heavy frame); the load, behind the briefing, pays instead.
    private void MakeEnemiesAhead()
    {
        var gm = gameManager;
        if (!MakesEnemiesAhead || EnemyTemplate is null || gm is null)
            return;
        var record = LevelLookup.Record(gm.TotalLevels, MainMenuManager.SelectedEnv, MainMenuManager.currentLevelFromMainMenu, gm.CustomLevelsParent?.ChildCount ?? 0);
        if (record is null)
            return;
        var pooled = EnemiesPoolParent is { IsDestroyed: false } pool ? pool.ChildCount : 0;
        _madeAhead = ReadyEnemies.Make(SceneObject, EnemyTemplate, Math.Min(NewEnemiesOfWaves(record, pooled), MaxMadeAhead));
    }

    /// <summary>
    /// Places <paramref name="NumberOfEnemies"/> enemies around <paramref name="Player"/>, each between
    /// <paramref name="MinDistanceFromPlayer"/> and <paramref name="MaxDistanceFromPlayer"/> away.
    /// </summary>
    public void InstantiateTheEnemies(int NumberOfEnemies, SceneObject? Player, float MinDistanceFromPlayer, float MaxDistanceFromPlayer)
    {
        Playerhunting = 0;
        _reportedFallback = false;
        if (NumberOfEnemies < 1)
            return;
        var random = Services.Random;
        for (var i = 0; i < NumberOfEnemies; i++)
        {
            var pool = EnemiesPoolParent;
            var fromPool = pool is not null && !pool.IsDestroyed && i < pool.ChildCount;
            SceneObject? enemy = null;
            if (fromPool)
            {
                enemy = pool!.GetChild(0);
                enemy.SetParent(null);
            }

            var point = EnemySpawnPoint(Player, MinDistanceFromPlayer, MaxDistanceFromPlayer);
            var at = point.Position;
            var a = random.Range(-Scatter, Scatter);
            var b = random.Range(-Scatter, Scatter);
            var position = new Vector3(at.X + a, at.Y, at.Z + b);

            if (enemy is not null)
            {
                enemy.Position = position;
                SetFighting(enemy, pooled: true);
                ApplyHuntQuota(enemy);
                enemy.SetActive(true);
                point.Destroy();
                continue;
            }

            enemy = ReadyEnemies.Take(_madeAhead, position);
            if (enemy is null)
            {
                if (EnemyTemplate is null)
                {
                    Services.Log.Warn($"EnemiesSystem: the pool is empty and there is no enemy template; {NumberOfEnemies - i} enemies not placed");
                    point.Destroy();
                    return;
                }
                enemy = Runtime.Instantiate(EnemyTemplate, position, Quaternion.Identity);
            }
            SetFighting(enemy, pooled: false);
            enemy.SetActive(true);
            point.Destroy();
            if (WaveHuntsAtOnce())
                SetHunting(enemy);
            ApplyHuntQuota(enemy);
        }
    }

    /// <summary>
    /// A spawn point between <paramref name="MinDistanceFromPlayer"/> and <paramref name="MaxDistanceFromPlayer"/>
    /// from the player, drawn at random from the point set. The search always ends: after
    /// <see cref="MaxDrawsPerPoint"/> draws it takes the point nearest to that band, and with no point
    /// set at all it makes a point on open ground on a ring around the player.
    /// </summary>
    public SceneObject EnemySpawnPoint(SceneObject? Player, float MinDistanceFromPlayer, float MaxDistanceFromPlayer)
    {
        var min = MinDistanceFromPlayer;
        var max = MaxDistanceFromPlayer;
        if (!float.IsFinite(min) || min < 0f)
            min = 0f;
        if (!float.IsFinite(max) || max < min)
            max = min;

        Player ??= FindWithTag("Player");
        var centre = Player?.Position ?? Vector3.Zero;

        var refreshed = false;
        var random = Services.Random;
        for (var draw = 0; draw < MaxDrawsPerPoint; draw++)
        {
            if (EnemiesPoints is null || EnemiesPoints.IsDestroyed || EnemiesPoints.ChildCount == 0)
            {
                // One fresh copy per search: a set that is used up gets replaced, one that has no
                // point in the band would otherwise be copied for ever.
                if (refreshed || !RefreshPoints())
                    break;
                refreshed = true;
            }
            var candidate = EnemiesPoints!.GetChild(random.Range(0, EnemiesPoints.ChildCount));
            SpawnPoint = candidate;
            var d = Vector3.Distance(centre, candidate.Position);
            if (d >= min && d <= max)
                return candidate;
            candidate.Destroy();
        }

        var nearest = NearestToBand(centre, min, max);
        if (nearest is not null)
        {
            ReportFallback($"no spawn point lies {min:0.#} to {max:0.#} from the player; using the nearest to that band");
            SpawnPoint = nearest;
            return nearest;
        }
        ReportFallback($"no spawn points for environment {MainMenuManager.SelectedEnv}; placing enemies on a ring around the player");
        SpawnPoint = RingPoint(centre, min, max);
        return SpawnPoint;
    }

    // ---- fighting values -------------------------------------------------------------------------

    /// <summary>Hit points of a pooled enemy past the table.</summary>
    public static float PooledHitPoints(int m) => 11 * m - 389;

    /// <summary>Hit points of a new enemy past the table.</summary>
    public static float NewHitPoints(int m) => (140 * m - 2000) / 8f;

    public static float FormulaRange(int m) => (46 * m - 600) / 80f;

    public static float FormulaInaccuracy(int m) => (58f - 0.5f * m) / 80f;

    public static float FormulaDamage(int m) => (13 * m - 100) / 80f;

    private void SetFighting(SceneObject enemy, bool pooled)
    {
        var gm = gameManager;
        var m = MainMenuManager.currentLevelFromMainMenu;
        var table = gm?.TotalLevels ?? [];
        var n = table.Length;
        var h = gm?.CustomLevelsParent?.ChildCount ?? 0;
        var cl = gm?.currentLevel ?? m - 1;
        var w = gm?.currentWave ?? 0;

        NumberOfWaves? wave = null;
        if (pooled && h < m && m < h + n && MainMenuManager.SelectedEnv == 1)
            wave = WaveAt(table, cl - h, w);
        else if (m < n)
            wave = WaveAt(table, cl, w);

        float hitPoints, range, inaccuracy, damage;
        if (wave is not null)
        {
            hitPoints = wave.EnemyHealth;
            range = wave.FireDistance;
            inaccuracy = wave.Inaccuracy;
            damage = wave.giveDamage;
        }
        else
        {
            hitPoints = pooled ? PooledHitPoints(m) : NewHitPoints(m);
            range = FormulaRange(m);
            inaccuracy = FormulaInaccuracy(m);
            damage = FormulaDamage(m);
        }

        // Low levels past a short table give the formulas zero or less: such an enemy could never
        // die, or never hurt anyone.
        if (!(hitPoints >= MinHitPoints)) hitPoints = MinHitPoints;
        if (!(range >= MinRange)) range = MinRange;
        if (!(damage >= MinDamage)) damage = MinDamage;
        if (!(inaccuracy >= 0f)) inaccuracy = 0f;

        var health = enemy.GetComponent<KitNpcHealth>();
        if (health is not null)
            health.hitPoints = hitPoints;
        var attack = enemy.GetComponent<KitNpcAttack>();
        if (attack is not null)
        {
            attack.range = range;
            attack.inaccuracy = inaccuracy;
            attack.damage = damage;
        }
        if (health is null || attack is null)
            Services.Log.Warn($"EnemiesSystem: {enemy.Name} lacks the kit's NPC health or attack; its fighting values are incomplete");
    }

    private NumberOfWaves? WaveAt(NumberOfLevels[] table, int record, int wave)
    {
        if (record < 0 || record >= table.Length)
            return null;
        var found = LevelLookup.Wave(table[record], wave);
        if (found is null)
            Services.Log.Warn($"EnemiesSystem: level record {record} has no wave {wave}; using the level formulas");
        return found;
    }

    // ---- hunting ---------------------------------------------------------------------------------

    // The record is looked up by level number whatever the environment, as the designer's table is laid out.
    private bool WaveHuntsAtOnce()
    {
        var table = gameManager?.TotalLevels;
        var m = MainMenuManager.currentLevelFromMainMenu;
        if (table is null || m < 1 || m > table.Length)
            return false;
        return LevelLookup.Wave(table[m - 1], gameManager!.currentWave) is { huntPlayer: true };
    }

    // The quota admits equality, so a big enough batch has quota + 1 hunters: its first enemies.
    private void ApplyHuntQuota(SceneObject enemy)
    {
        if (Playerhunting > (gameManager?.NumberOfEnemiesToHuntPlayer ?? -1))
            return;
        Playerhunting++;
        SetHunting(enemy);
    }

    private static void SetHunting(SceneObject enemy)
    {
        var brain = enemy.GetComponent<KitNpcBrain>();
        if (brain is not null)
            brain.huntPlayer = true;
    }

    // ---- points ----------------------------------------------------------------------------------

    private bool RefreshPoints()
    {
        var gm = gameManager;
        var template = MainMenuManager.SelectedEnv switch
        {
            1 => gm?.EnemyPointsTemplateIndustrial,
            2 => gm?.EnemyPointsTemplateDust,
            _ => null,
        };
        if (template is null)
            return false;
        // The old, empty set stays where it is; it holds nothing.
        EnemiesPoints = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        return EnemiesPoints.ChildCount > 0;
    }

    private SceneObject? NearestToBand(Vector3 centre, float min, float max)
    {
        var set = EnemiesPoints;
        if (set is null || set.IsDestroyed)
            return null;
        SceneObject? best = null;
        var bestGap = float.PositiveInfinity;
        for (var i = 0; i < set.ChildCount; i++)
        {
            var p = set.GetChild(i);
            var d = Vector3.Distance(centre, p.Position);
            var gap = d < min ? min - d : d > max ? d - max : 0f;
            if (gap < bestGap)
            {
                bestGap = gap;
                best = p;
            }
        }
        return best;
    }

    // A point at a distance inside the band, on the first walkable ground a ray finds under it.
    private SceneObject RingPoint(Vector3 centre, float min, float max)
    {
        const int Tries = 8;
        const float Above = 60f;
        var random = Services.Random;
        var physics = Runtime.Physics();
        var distance = random.Range(min, max);
        var point = centre;
        for (var t = 0; t < Tries; t++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var at = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
            if (physics.Raycast(at + new Vector3(0f, Above, 0f), -Vector3.UnitY, Above * 2f, out var hit, 1 << KitLayers.Default) && hit.Normal.Y > 0.7f)
            {
                point = hit.Point;
                break;
            }
            point = at;
        }
        return Scene.CreateObject("RingSpawnPoint", point, Quaternion.Identity);
    }

    private void ReportFallback(string why)
    {
        if (_reportedFallback)
            return;
        _reportedFallback = true;
        Services.Log.Warn("EnemiesSystem: " + why);
    }
}
