using Ironyard.Engine;
using Ironyard.Engine.Audio;

namespace Ironyard.Kit.Weapons;

/// <summary>
/// The guns the player carries, in 22 slots (slot 0 is empty hands; any slot may be empty). Sits
/// below the camera with the guns as its children; each gun's <see cref="KitWeapon.slot"/> says
/// where it goes. Changing guns lowers the one in hand and raises the next (about a quarter of a
/// second, no firing meanwhile). Guns not in hand are switched off.
/// </summary>
public sealed class KitWeaponSet : Behaviour
{
    public const int SlotCount = 22;

    // Gun numbers 0 to 9 of the shop and where the level puts them.
    private static readonly int[] GunSlots = [2, 3, 4, 5, 6, 7, 17, 18, 19, 21];

    /// <summary>Slot taken in hand at start.</summary>
    public int firstWeapon = 2;

    /// <summary>Seconds of a whole switch (lowering plus raising).</summary>
    public float switchTime = 0.25f;

    /// <summary>How far down a lowered gun goes, metres.</summary>
    public float lowerDistance = 0.3f;

    private readonly KitWeapon?[] _slots = new KitWeapon?[SlotCount];
    private IKitHost? _host;
    private AudioSource? _audio;
    private Vector3 _restPosition;
    private int _currentSlot;
    private int _targetSlot;
    private float _switchTimer;
    private bool _lowering;
    private bool _raising;
    private bool _started;

    // The last slot SwitchTheGun chose, for numbers it does not know.
    private int FPSGunNumber;

    /// <summary>The gun in hand (null for empty hands or while none is raised).</summary>
    public KitWeapon? CurrentWeaponBehaviorComponent { get; private set; }

    /// <summary>Slot of the gun in hand (0 for empty hands).</summary>
    public int CurrentSlot => _currentSlot;

    /// <summary>Slot being switched to (the current one when no switch is under way).</summary>
    public int TargetSlot => _targetSlot;

    /// <summary>A gun is being lowered or raised: no firing, reloading or aiming.</summary>
    public bool IsSwitching => _lowering || _raising;

    /// <summary>How far the gun in view is lowered, 0 (ready) to 1 (out of sight).</summary>
    public float LoweredAmount { get; private set; }

    /// <summary>Sway and bob of the guns in view, set by the player each frame.</summary>
    public Vector3 Sway { get; set; }

    /// <summary>Degrees the guns lag behind a turn of the view (x for yaw, y for pitch), set by the player.</summary>
    public Vector2 LookSway { get; set; }

    /// <summary>0 to 1: how far the gun is dropped and turned aside for a run, set by the player.</summary>
    public float RunAmount { get; set; }

    /// <summary>The slot number a shop gun number goes to (-1 for numbers outside 0 to 9).</summary>
    public static int SlotOfGun(int gunNumber) => (uint)gunNumber < (uint)GunSlots.Length ? GunSlots[gunNumber] : -1;

    public KitWeapon? GetWeapon(int slot) => (uint)slot < SlotCount ? _slots[slot] : null;

    /// <summary>Puts a gun in a slot (replacing what was there); the gun's own slot field follows.</summary>
    public void SetWeapon(int slot, KitWeapon? weapon)
    {
        if ((uint)slot >= SlotCount || slot == 0)
        {
            Services.Log.Warn($"KitWeaponSet: slot {slot} cannot hold a weapon (1 to {SlotCount - 1}); ignored");
            return;
        }
        _slots[slot] = weapon;
        if (weapon is not null)
            weapon.slot = slot;
    }

    /// <summary>
    /// Readies the gun of a slot that stays put away until the player takes it up in the middle of
    /// play: its parts are built now (<see cref="KitWeapon.MakeReady"/>) and the engine gets room for
    /// it and them, so its first time in hand makes nothing. Returns whether the slot holds a gun.
    /// </summary>
    public bool MakeReady(int slot)
    {
        if (GetWeapon(slot) is not { } weapon)
            return false;
        weapon.MakeReady();
        // Its tracers are already on their way into play and are counted with the rest.
        KitRoom.MakeRoomFor(weapon.SceneObject);
        return true;
    }

    protected override void OnWake()
    {
        _host = KitHostLookup.Find(this);
        _audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnWake = false });
        _restPosition = SceneObject.LocalPosition;
        var found = new List<KitWeapon>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var w in found)
        {
            if ((uint)w.slot >= SlotCount || w.slot == 0)
            {
                Services.Log.Warn($"KitWeaponSet: {w.SceneObject.Name} has slot {w.slot}; left out");
                continue;
            }
            if (_slots[w.slot] is { } other && !ReferenceEquals(other, w))
                Services.Log.Warn($"KitWeaponSet: slot {w.slot} holds {other.SceneObject.Name}; {w.SceneObject.Name} replaces it");
            _slots[w.slot] = w;
        }
        // Only the gun in hand is switched on.
        foreach (var w in _slots)
            if (w is not null && w.SceneObject.ActiveSelf)
                w.SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        _host?.OnWeaponSetStart(this);
        var first = firstWeapon;
        if ((uint)first >= SlotCount || (first != 0 && _slots[first] is null))
        {
            var fallback = FirstFilledSlot();
            Services.Log.Warn($"KitWeaponSet: first weapon slot {first} is empty or unknown; taking slot {fallback}");
            first = fallback;
        }
        TakeInHand(first);
        _targetSlot = first;
        _started = true;
    }

    /// <summary>
    /// Switches to a slot: 0 empties the hands; an empty or unknown slot is ignored (logged).
    /// Returns whether a switch is under way (or the slot is already in hand).
    /// </summary>
    public bool SelectWeapon(int slot)
    {
        if ((uint)slot >= SlotCount)
        {
            Services.Log.Warn($"KitWeaponSet: no slot {slot}; staying with slot {_currentSlot}");
            return false;
        }
        if (slot != 0 && _slots[slot] is null)
        {
            Services.Log.Info($"KitWeaponSet: slot {slot} is empty");
            return false;
        }
        if (slot == _targetSlot)
            return true;
        _targetSlot = slot;
        if (!IsLive || !_started)
        {
            // Not running yet: take it straight in hand.
            TakeInHand(slot);
            return true;
        }
        if (_raising || (!_lowering && CurrentWeaponBehaviorComponent is not null))
        {
            // Bring down whatever is up (or coming up) first.
            _raising = false;
            _lowering = true;
            _switchTimer = (1f - LoweredAmount) * HalfSwitch;
            CurrentWeaponBehaviorComponent?.CancelReload();
            KitAudio.PlayOneShot(_audio, KitSounds.WeaponSwitch, 0.6f);
        }
        else if (!_lowering)
        {
            // Empty hands: raise the new gun at once.
            TakeInHand(slot);
            StartRaising();
        }
        return true;
    }

    /// <summary>
    /// The game's gun numbers: 0 to 9 go to slots 2, 3, 4, 5, 6, 7, 17, 18, 19 and 21, 150 empties
    /// the hands, and any other number reselects the slot chosen last.
    /// </summary>
    public void SwitchTheGun(int GunNumber)
    {
        if ((uint)GunNumber < (uint)GunSlots.Length)
            FPSGunNumber = GunSlots[GunNumber];
        else if (GunNumber == 150)
            FPSGunNumber = 0;
        SelectWeapon(FPSGunNumber);
    }

    /// <summary>The next (or previous) filled slot after the one in hand, wrapping round.</summary>
    public bool SelectNext(int direction)
    {
        var step = direction < 0 ? -1 : 1;
        var from = _targetSlot;
        for (var i = 1; i < SlotCount; i++)
        {
            var s = ((from + step * i) % SlotCount + SlotCount) % SlotCount;
            if (s != 0 && _slots[s] is not null)
                return SelectWeapon(s);
        }
        return false;
    }

    /// <summary>The n-th carried gun in slot order (the number keys: 1 is the first gun).</summary>
    public bool SelectOrdinal(int n)
    {
        if (n < 1)
            return false;
        var seen = 0;
        for (var s = 1; s < SlotCount; s++)
        {
            if (_slots[s] is null)
                continue;
            if (++seen == n)
                return SelectWeapon(s);
        }
        return false;
    }

    private float HalfSwitch => MathF.Max(float.IsFinite(switchTime) ? switchTime : 0.25f, 0.02f) * 0.5f;

    protected override void OnUpdate()
    {
        if (!IsSwitching)
        {
            PoseSet();
            return;
        }
        var dt = Clock.DeltaTime;
        _switchTimer -= dt;
        var half = HalfSwitch;
        if (_lowering)
        {
            LoweredAmount = MathUtil.Clamp01(1f - _switchTimer / half);
            if (_switchTimer <= 0f)
            {
                _lowering = false;
                TakeInHand(_targetSlot);
                if (CurrentWeaponBehaviorComponent is not null)
                    StartRaising();
                else
                    LoweredAmount = 0f;
            }
        }
        else if (_raising)
        {
            LoweredAmount = MathUtil.Clamp01(_switchTimer / half);
            if (_switchTimer <= 0f)
            {
                _raising = false;
                LoweredAmount = 0f;
            }
        }
        PoseSet();
    }

    private void StartRaising()
    {
        _raising = true;
        _switchTimer = HalfSwitch;
        LoweredAmount = 1f;
        PoseSet();
    }

    private void PoseSet()
    {
        var down = LoweredAmount * LoweredAmount;
        var run = RunAmount * RunAmount * (3f - 2f * RunAmount);
        SceneObject.LocalPosition = _restPosition + Sway - new Vector3(-0.04f * run, down * lowerDistance + 0.07f * run, 0f);
        SceneObject.LocalRotation = MathUtil.Euler(-down * 30f - 16f * run + LookSway.Y, 24f * run + LookSway.X, 10f * run);
    }

    private void TakeInHand(int slot)
    {
        var next = slot == 0 ? null : _slots[slot];
        var current = CurrentWeaponBehaviorComponent;
        if (current is not null && !ReferenceEquals(current, next) && current.SceneObject.ActiveSelf)
            current.SceneObject.SetActive(false);
        _currentSlot = next is null ? 0 : slot;
        CurrentWeaponBehaviorComponent = next;
        if (next is not null && !next.SceneObject.ActiveSelf)
            next.SceneObject.SetActive(true);
    }

    private int FirstFilledSlot()
    {
        for (var s = 1; s < SlotCount; s++)
            if (_slots[s] is not null)
                return s;
        return 0;
    }
}
