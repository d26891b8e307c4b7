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

    /// <summary>Make the hunters while the level loads; off, each is built as it is sent.</summary>
    public bool MakesEnemiesAhead = true;

    /// <summary>Most hunters made ahead for one post; a post that sends more makes the rest as they go.</summary>
    public const int MaxMadeAhead = 32;

    // Switched-off copies of the template made while the level loads, for the hunters it will send.
    private SceneObject? _madeAhead;

    /// <summary>Hunters made ahead and not yet sent.</summary>
    public int EnemiesMadeAhead => ReadyEnemies.Count(_madeAhead);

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
        MakeEnemiesAhead();
    }

    // Replacements come in the middle of a fight, each built there and then; the load, behind the
    // briefing, builds them instead: the post's own count and one for every kill the level asks for,
    // twice over, since a capture or a bomb can hold the mission open while the post keeps sending
    // (past those it makes its own again).
    private void MakeEnemiesAhead()
    {
        if (!MakesEnemiesAhead || EnemyTemplate is null || NumberOfActiveEnemies <= 0 || _madeAhead is not null)
            return;
        var count = Math.Min(2 * (NumberOfActiveEnemies + Math.Max(gameManager?.TotalEnemies ?? 0, 0)), MaxMadeAhead);
        _madeAhead = ReadyEnemies.Make(SceneObject, EnemyTemplate, count);
        if (_madeAhead is null)
            return;
        KitNpcFactory.MakeRoomFor(_madeAhead);
        KitNpcFactory.FindWorldAhead(_madeAhead);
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
        var at = Position + new Vector3(a, 0f, b);
        var enemy = ReadyEnemies.Take(_madeAhead, at) ?? Instantiate(EnemyTemplate, at, Quaternion.Identity);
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
