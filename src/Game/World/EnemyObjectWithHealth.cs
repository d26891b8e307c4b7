using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Mission;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.World;

/// <summary>
/// A guard post that keeps <see cref="NumberOfActiveEnemies"/> hunters alive around itself for as
/// long as the mission is in play: one released per physics step until the count is full, and a
/// replacement on the step after each of them dies (the kill hook lowers <see cref="ActiveEnemies"/>).
/// Bullets on it wear its <see cref="EnemyHealth"/> down; the post is tagged "enemy" so the impact
/// hook finds it. Running out of health does not stop the stream.
/// </summary>
public sealed class EnemyObjectWithHealth : Behaviour
{
    /// <summary>How far from the post a released enemy may appear, on each ground axis.</summary>
    public const float ReleaseSpread = 12f;

    public int NumberOfActiveEnemies;

    /// <summary>Kept for the level designer; nothing reads it.</summary>
    public bool UseHealth;

    /// <summary>Health left, never below 0.</summary>
    public float EnemyHealth;

    /// <summary>Kept for the level designer; nothing reads it.</summary>
    public SceneObject? Explosion;

    public ObjectTemplate? EnemyTemplate;

    /// <summary>Seconds from a released hunter seeing the player to his first burst.</summary>
    public float HunterReaction = KitNpcBrain.DefaultReactionTime;

    /// <summary>A released hunter's pauses between bursts, times the kit's.</summary>
    public float HunterPauseScale = 1f;

    /// <summary>Seconds before a killed hunter is replaced (0: on the next step, as the post always did).</summary>
    public float ReplacementDelay;

    private double _nextRelease;
    private int _seenActive;

    /// <summary>This post's enemies alive now.</summary>
    public int ActiveEnemies;

    public GameManager? gameManager;

    /// <summary>The filled part of the post's health bar: its x scale follows the health left (optional).</summary>
    public SceneObject? HealthBarFill;

    private float _fullHealth;
    private bool _warnedNoTemplate;

    /// <summary>Health when the post started (what the bar measures against).</summary>
    public float FullHealth => _fullHealth;

    protected override void OnStart()
    {
        gameManager = FindFirst<GameManager>();
        SceneObject.Tag = "enemy";
        _fullHealth = EnemyHealth;
        ShowHealth();
    }

    protected override void OnPhysicsStep()
    {
        if (gameManager is null || gameManager.CurrentGameState != GameState.GamePlay)
            return;
        // A hunter down: the next one waits for the post's delay (the first releases go at once).
        if (ActiveEnemies < _seenActive && ReplacementDelay > 0f)
            _nextRelease = Clock.Time + ReplacementDelay;
        _seenActive = ActiveEnemies;
        if (ActiveEnemies >= NumberOfActiveEnemies || Clock.Time < _nextRelease)
            return;
        if (EnemyTemplate is null)
        {
            // Counting enemies that never came would leave the post silent for good once one is set.
            if (!_warnedNoTemplate)
            {
                _warnedNoTemplate = true;
                Services.Log.Warn($"EnemyObjectWithHealth: {SceneObject.Name} has no enemy template; it releases nobody");
            }
            return;
        }
        ActiveEnemies += 1;
        CreateEnemy();
    }

    /// <summary>Releases one hunter somewhere within 12 units of the post.</summary>
    public void CreateEnemy()
    {
        if (EnemyTemplate is null)
            return;
        var random = Services.Random;
        var a = random.Range(-ReleaseSpread, ReleaseSpread);
        var b = random.Range(-ReleaseSpread, ReleaseSpread);
        var enemy = Instantiate(EnemyTemplate, Position + new Vector3(a, 0f, b), Quaternion.Identity);
        enemy.SetActive(true);
        var brain = enemy.GetComponent<KitNpcBrain>();
        if (brain is not null)
        {
            brain.huntPlayer = true;
            brain.SetPace(HunterReaction, HunterPauseScale);
        }
        var health = enemy.GetComponent<KitNpcHealth>();
        if (health is not null)
            health.IsThereEnemyCounter = true;
    }

    /// <summary>A bullet or a blow on the post. Never below 0; a negative amount mends it.</summary>
    public void ReduceHealth(float Damage)
    {
        if (!float.IsFinite(Damage))
        {
            Services.Log.Warn($"EnemyObjectWithHealth: damage {Damage} on {SceneObject.Name} is not a number; ignored");
            return;
        }
        EnemyHealth = MathF.Max(EnemyHealth - Damage, 0f);
        ShowHealth();
    }

    private void ShowHealth()
    {
        if (HealthBarFill is null)
            return;
        var share = _fullHealth > 0f ? Math.Clamp(EnemyHealth / _fullHealth, 0f, 1f) : 0f;
        HealthBarFill.LocalScale = new Vector3(share, 1f, 1f);
    }
}
