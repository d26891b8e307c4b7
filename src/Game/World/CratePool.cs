using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Mission;
using Ironyard.Kit.Pickups;

namespace Ironyard.Game.World;

/// <summary>
/// The supply crates dead enemies drop, made while the level loads and lent out at each kill, so a
/// kill makes no new objects. A crate goes back when its lifetime is over or when the player takes it,
/// switched off on a shelf (an inactive object), and comes out again as a new one would: its contents
/// drawn anew at its first start, untaken, touched by nobody, ignoring only its new body. When every
/// crate is out a new one is made from the recipe, and it joins the pool when it comes back.
/// </summary>
public sealed class CratePool
{
    /// <summary>Crates made with a level at the least.</summary>
    public const int DefaultSize = 16;

    /// <summary>Crates made with a level at the most (a mission that wants more makes them as it goes).</summary>
    public const int MostAhead = 64;

    // Room kept for each crate's ignored pairs: its two colliders against a soldier's colliders.
    private const int PairsPerCrate = 2 * 16;

    private readonly Runtime _runtime;
    private readonly List<PooledCrate> _idle = new(DefaultSize);
    private readonly List<Collider> _own = new(4);
    private SceneObject? _shelf;
    private ObjectTemplate? _recipe;

    public CratePool(Runtime runtime) => _runtime = runtime;

    /// <summary>Crates in the pool, out or on the shelf.</summary>
    public int Count { get; private set; }

    /// <summary>Crates on the shelf, ready to go out.</summary>
    public int Idle => _idle.Count;

    /// <summary>The recipe the pool's crates were made from.</summary>
    public ObjectTemplate? Recipe => _recipe;

    /// <summary>
    /// Makes <paramref name="count"/> crates from <paramref name="recipe"/> on a shelf out of the way.
    /// Called while the scene wakes: the crates wake with it (their shadows and such are made now), and
    /// <see cref="Shelve"/> switches the shelf off before anything of theirs starts.
    /// </summary>
    public void Fill(ObjectTemplate recipe, int count)
    {
        if (_recipe is not null || count <= 0)
            return;
        _recipe = recipe;
        _shelf = _runtime.ActiveScene.CreateObject("CratePool");
        // Far below the level: nothing there to touch or to cast a shadow on in the moment before it goes off.
        _shelf.Position = new Vector3(0f, -1000f, 0f);
        for (var i = 0; i < count; i++)
        {
            var crate = Make(recipe, _shelf.Position, _shelf);
            crate.Contents?.PutAway();
            crate.ShelvedAtStep = -1;
            _idle.Add(crate);
        }
        _runtime.Physics().ReserveIgnoredPairs(count * PairsPerCrate);
        _runtime.Scheduler.Reserve(count);
    }

    /// <summary>Switches the shelf off: from now on its crates wait there, off.</summary>
    public void Shelve()
    {
        _shelf?.SetActive(false);
        // Each switched off itself too, so one taken out as a root stays off until it is placed.
        foreach (var crate in _idle)
            crate.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A crate at <paramref name="at"/> with identity rotation, in the world: one off the shelf when
    /// there is one, else a new copy of the recipe, which joins the pool. Its lifetime runs from now.
    /// A recipe other than the pool's gets a plain copy, removed when its lifetime is over. One off
    /// the shelf comes out switched off: the caller switches it on once it is in place, as the drop
    /// does with a new copy, so it turns up (shadow and all) where it lies.
    /// </summary>
    public SceneObject Take(ObjectTemplate recipe, Vector3 at, float lifetime, out PooledCrate? pooled)
    {
        if (_recipe is null)
        {
            // Nothing was made ahead (no recipe while the level loaded): the pool starts with this one.
            _recipe = recipe;
            _shelf = _runtime.ActiveScene.CreateObject("CratePool");
            _shelf.SetActive(false);
        }
        if (!ReferenceEquals(recipe, _recipe) || _shelf is not { IsDestroyed: false })
        {
            pooled = null;
            var copy = _runtime.Instantiate(recipe, at, Quaternion.Identity);
            _runtime.Destroy(copy, lifetime);
            if (copy.GetComponent<KitHealthPickup>() is { MyCustomBox: true } && copy.GetComponent<CrateContents>() is null)
                copy.AddComponent<CrateContents>();
            return copy;
        }
        var crate = TakeIdle();
        if (crate is null)
        {
            crate = Make(recipe, at, null);
        }
        else
        {
            var o = crate.SceneObject;
            // Posed on the shelf, then out as a root (still off): the same pose as a new copy, without a parent's sums.
            o.LocalPosition = at;
            o.LocalRotation = Quaternion.Identity;
            crate.Contents?.Refill();
            o.SetParent(null, keepWorldPose: false);
        }
        crate.IsOut = true;
        crate.Invoke(nameof(PooledCrate.Expire), lifetime);
        pooled = crate;
        return crate.SceneObject;
    }

    /// <summary>
    /// Back to the shelf: its lifetime is over or it was taken. It stops ignoring its body, is made
    /// untaken and untouched, and leaves the player's reach as a removed crate would (the crate the
    /// player last reached is no longer at hand).
    /// </summary>
    internal void Return(PooledCrate crate)
    {
        if (!crate.IsOut || crate.IsDestroyed || crate.SceneObject.IsDestroyRequested)
            return;
        crate.IsOut = false;
        var o = crate.SceneObject;
        if (crate.IgnoredWith.Count > 0)
        {
            var physics = _runtime.Physics();
            _own.Clear();
            o.GetComponents(_own);
            foreach (var own in _own)
                foreach (var other in crate.IgnoredWith)
                    physics.IgnoreCollision(own, other, ignore: false);
            _own.Clear();
            crate.IgnoredWith.Clear();
        }
        crate.Pickup?.ResetForReuse();
        crate.Contents?.PutAway();
        if (GameManager.Instance is { } gm && ReferenceEquals(gm.BoxToPick, o))
            gm.BoxToPick = null;
        if (_shelf is { IsDestroyed: false } shelf)
        {
            o.SetActive(false);
            o.SetParent(shelf, keepWorldPose: false);
        }
        else
        {
            o.Destroy();
            return;
        }
        crate.ShelvedAtStep = _runtime.Physics().StepCount;
        _idle.Add(crate);
    }

    // The most recently shelved crate whose trigger pairs have ended (a physics step has run since it
    // went off, so it brings no old touches along); a crate that has been out comes before a new one.
    private PooledCrate? TakeIdle()
    {
        var step = _runtime.Physics().StepCount;
        for (var i = _idle.Count - 1; i >= 0; i--)
        {
            var crate = _idle[i];
            if (crate.IsDestroyed)
            {
                _idle.RemoveAt(i);
                Count--;
                continue;
            }
            if (crate.ShelvedAtStep >= step)
                continue;
            _idle.RemoveAt(i);
            return crate;
        }
        return null;
    }

    private PooledCrate Make(ObjectTemplate recipe, Vector3 at, SceneObject? parent)
    {
        var o = _runtime.Instantiate(recipe, at, Quaternion.Identity, parent);
        // A crate made ahead gets its ground shadow and its room in the shadows' batch now, not at its first drop.
        if (parent is not null)
            o.GetComponent<ContactShadow>()?.MakePatch();
        var pickup = o.GetComponent<KitHealthPickup>();
        // Whatever recipe the crate came from, it gets its health and rounds drawn when it starts.
        var contents = o.GetComponent<CrateContents>();
        if (pickup is { MyCustomBox: true } && contents is null)
            contents = o.AddComponent<CrateContents>();
        var crate = o.AddComponent<PooledCrate>();
        crate.Owner = this;
        crate.Pickup = pickup;
        crate.Contents = contents;
        crate.PrepareInvoke(nameof(PooledCrate.Expire));
        if (pickup is not null)
            pickup.keeper = crate;
        Count++;
        return crate;
    }
}
