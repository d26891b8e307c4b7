using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Kit.Player;

namespace Ironyard.Kit.Pickups;

/// <summary>
/// Something the player takes with the use action while touching it (its trigger volume meets the
/// player's pickup trigger, tagged "pick"). It is only taken while the player is hurt. A custom box
/// (a crate) hands its contents over to the game; anything else heals by <see cref="healAmount"/>.
/// </summary>
public sealed class KitHealthPickup : Behaviour
{
    /// <summary>Hit points a plain pickup gives.</summary>
    public float healAmount = 25f;

    /// <summary>This pickup is a crate whose contents the game deals out.</summary>
    public bool MyCustomBox;

    /// <summary>The crate's health was taken (the game's bookkeeping).</summary>
    public bool IsHealthPick;

    /// <summary>The crate's bullets were taken (the game's bookkeeping).</summary>
    public bool IsBulletsPick;

    /// <summary>The crate's health amount.</summary>
    public int HealthInt;

    /// <summary>The crate's bullet amount.</summary>
    public int BulletsInt;

    /// <summary>Remove the pickup once taken.</summary>
    public bool removeOnUse = true;

    public string pickupSound = KitSounds.Pickup;

    /// <summary>Takes the pickup back once used, in place of removing it (set by the pool that lent it).</summary>
    public IPickupKeeper? keeper;

    private IKitHost? _host;
    // The player whose reach is in the volume now: a pickup put away must not stay on its list.
    private KitPlayer? _touchedBy;

    /// <summary>Taken already.</summary>
    public bool IsUsed { get; private set; }

    /// <summary>
    /// How many times the pickup was made ready again (0 for a new one): tells one outing of a pooled
    /// pickup from the next, where the object itself is the same.
    /// </summary>
    public int Outing { get; private set; }

    protected override void OnStart() => _host = KitHostLookup.Find(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "pick")
            return;
        var player = other.SceneObject.GetComponentInParent<KitPlayer>();
        if (player is not null)
        {
            player.TouchPickup(this);
            _touchedBy = player;
        }
        _host?.OnPickupEnter(this, other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != "pick")
            return;
        var player = other.SceneObject.GetComponentInParent<KitPlayer>();
        if (player is not null)
        {
            player.LeavePickup(this);
            if (ReferenceEquals(player, _touchedBy))
                _touchedBy = null;
        }
        _host?.OnPickupExit(this, other);
    }

    /// <summary>
    /// The player takes this pickup: only while hurt. Returns whether it was taken.
    /// </summary>
    public bool TryUse(KitPlayer player)
    {
        if (player is null || IsUsed || !IsLive || player.IsDead)
            return false;
        if (!(player.hitPoints < player.maximumHitPoints))
            return false;
        var handled = MyCustomBox && _host is not null && _host.OnPickupUse(this, player);
        if (!handled)
            player.HealPlayer(healAmount, false);
        IsUsed = true;
        player.LeavePickup(this);
        KitAudio.PlayAt(Runtime, pickupSound, Position, 0.8f);
        if (removeOnUse)
        {
            if (keeper is not null)
                keeper.TakeBack(this);
            else
                SceneObject.Destroy();
        }
        return true;
    }

    /// <summary>
    /// Ready to be handed out again, as a new one: not taken, nothing taken from it, no amounts yet
    /// (the game deals them when it starts), and off the list of the player who last reached it.
    /// </summary>
    public void ResetForReuse()
    {
        IsUsed = false;
        IsHealthPick = false;
        IsBulletsPick = false;
        HealthInt = 0;
        BulletsInt = 0;
        _touchedBy?.LeavePickup(this);
        _touchedBy = null;
        Outing++;
    }

    /// <summary>Switches off the box collider and makes the body kinematic (for the crate's opening animation).</summary>
    public void Rb()
    {
        BoxCollider? box = null;
        foreach (var c in SceneObject.Components)
        {
            if (c is not BoxCollider b)
                continue;
            // The solid box, not the trigger the player reaches in through.
            if (!b.IsTrigger)
            {
                box = b;
                break;
            }
            box ??= b;
        }
        if (box is not null)
            box.Enabled = false;
        var body = GetComponent<PhysicsBody>() ?? SceneObject.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
    }
}
