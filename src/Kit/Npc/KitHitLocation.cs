using Ironyard.Engine;

namespace Ironyard.Kit.Npc;

/// <summary>
/// A body part's collider (head, torso, limbs) on the hit-location layer. Bullets that land here
/// pass their damage, times the part's multiplier, to the NPC's health in the parents. A lethal
/// player shot on a head from close by is a head shot, reported once per location.
/// </summary>
public sealed class KitHitLocation : Behaviour
{
    /// <summary>Head shots count only from closer than this.</summary>
    public const float HeadShotRange = 15f;

    public KitBodyPart part = KitBodyPart.Torso;

    /// <summary>Damage multiplier of this part (head 2 to 4, torso 1, limbs 0.6).</summary>
    public float damageMultiplier = 1f;

    /// <summary>Clip played here on a head shot; null for parts that are not a head.</summary>
    public string? headShotClip;

    /// <summary>This location has reported its head shot already.</summary>
    public bool headShotState;

    private KitNpcHealth? _health;
    private IKitHost? _host;
    private bool _hostLooked;
    private bool _warnedNoHealth;

    /// <summary>The health this location feeds (found in the parents).</summary>
    public KitNpcHealth? Health => _health ??= GetComponentInParent<KitNpcHealth>();

    /// <summary>Multiplier by body part, as the kit's soldiers use them.</summary>
    public static float DefaultMultiplier(KitBodyPart part) => part switch
    {
        KitBodyPart.Head => 3f,
        KitBodyPart.Torso => 1f,
        _ => 0.6f,
    };

    protected override void OnWake()
    {
        _health ??= GetComponentInParent<KitNpcHealth>();
        _host = KitHostLookup.Find(this);
        _hostLooked = true;
    }

    /// <summary>Takes a hit: forwards damage × <see cref="damageMultiplier"/>, then checks for a head shot.</summary>
    public void ApplyDamage(in KitDamage hit)
    {
        var health = Health;
        if (health is null)
        {
            if (!_warnedNoHealth)
            {
                _warnedNoHealth = true;
                Services.Log.Warn($"KitHitLocation: {SceneObject.Name} has no KitNpcHealth above it; hits are lost");
            }
            return;
        }
        var multiplier = float.IsFinite(damageMultiplier) ? damageMultiplier : 1f;
        var forwarded = hit with { Amount = hit.Amount * multiplier };
        health.ApplyDamage(forwarded);

        if (hit.FromPlayer && !hit.IsExplosion && !string.IsNullOrEmpty(headShotClip) && !headShotState
            && health.hitPoints <= 0f && Vector3.Distance(Position, hit.AttackerPosition) < HeadShotRange)
        {
            KitAudio.PlayAt(Runtime, headShotClip, Position, 0.6f);
            headShotState = true;
            if (!_hostLooked)
            {
                _host = KitHostLookup.Find(this);
                _hostLooked = true;
            }
            _host?.OnHeadShot(this, forwarded);
        }
    }
}
