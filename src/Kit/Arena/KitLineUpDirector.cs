/*
 * Spawns six soldiers with their own decision-making switched off and drives them from outside.
 * OnStart fills one array slot per action; OnUpdate then places the walker, runner and hanger from
 * the clock each frame, and hurts the flincher and the faller on two separate timers. Only the
 * faller is ever replaced, because his action ends in death.
 */
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Kit.Npc;

namespace Ironyard.Kit.Arena;

/// <summary>Keeps each soldier of <see cref="KitLineUp"/> at his one action, on a loop.</summary>
public sealed class KitLineUpDirector : Behaviour
{
    /// <summary>
    /// These are indexes into _soldiers and also places in the row, by rising x. Count must stay
    /// one above the highest.
    /// </summary>
    public const int Walker = 0, Runner = 1, Aimer = 2, Flincher = 3, Faller = 4, Hanger = 5;
    private const int Count = 6;

    private readonly SceneObject?[] _soldiers = new SceneObject?[Count];
    private double _nextHit;
    private double _fallAt;

    /// <summary>
    /// Null until OnStart has run. Fetch the faller afresh, since his object is destroyed and
    /// remade on each loop.
    /// </summary>
    public SceneObject? Soldier(int slot) => _soldiers[slot];

    protected override void OnStart()
    {
        for (var i = 0; i < Count; i++)
            _soldiers[i] = Spawn(i);
        _nextHit = Clock.Time + 0.8;
        _fallAt = Clock.Time + 1.0;
    }

    /// <summary>
    /// Centres the row on x = 0: slot 0 is at -2.5 * 1.9 = -4.75 and slot 5 at 4.75.
    /// </summary>
    private static Vector3 Slot(int i) => new((i - (Count - 1) * 0.5f) * KitLineUp.Spacing, 0f, -4f);

    private SceneObject Spawn(int i)
    {
        var s = KitNpcFactory.CreateSoldier(Scene, Slot(i), faction: 2, yaw: i == Aimer ? 140f : 180f);
        // Held in place: no brain, no gun, no navigation; the director moves them.
        s.GetComponent<KitNpcBrain>()!.Enabled = false;
        s.GetComponent<KitNpcAttack>()!.Enabled = false;
        var agent = s.GetComponent<NavAgent>()!;
        agent.Enabled = false;
        var anim = s.GetComponent<KitNpcAnimator>()!;
        anim.holdAim = i == Aimer || i == Flincher;
        if (i == Aimer)
            anim.aimAt = KitLineUp.CameraPosition;
        if (i == Hanger)
        {
            // OnUpdate writes the same height of 2 every frame, so change all three together.
            agent.BaseOffset = 2f;
            s.Position = Slot(i) + new Vector3(0f, 2f, 0f);
        }
        return s;
    }

    protected override void OnUpdate()
    {
        var t = (float)Clock.Time;
        // Walker and runner go round small circles, facing the way they go.
        Circle(Walker, t * 1.5f / 0.7f, 0.7f);
        // Speed over radius gives the angle per second: 4.2 / 0.8 = 5.25 radians, a lap in about
        // 1.2 seconds.
        Circle(Runner, t * 4.2f / 0.8f, 0.8f);
        if (_soldiers[Hanger] is { } hanger)
            hanger.Position = Slot(Hanger) + new Vector3(MathF.Sin(t * 0.9f) * 0.15f, 2f, 0f);

        var now = Clock.Time;
        if (now >= _nextHit && _soldiers[Flincher]?.GetComponent<KitNpcHealth>() is { } h)
        {
            _nextHit = now + 1.4;
            // Small hits, so he never goes down.
            h.hitPoints = MathF.Max(h.hitPoints, 50f);
            h.ApplyDamage(KitDamage.Bullet(1f, h.Position + new Vector3(0f, 1.2f, 0f), Vector3.Normalize(new Vector3(0.3f, 0f, -1f)), KitLineUp.CameraPosition));
        }
        if (now >= _fallAt)
        {
            var old = _soldiers[Faller];
            if (old?.GetComponent<KitNpcHealth>() is { IsDead: false } f)
            {
                f.ApplyDamage(KitDamage.Bullet(10000f, f.Position + new Vector3(0f, 1.2f, 0f), new Vector3(0f, 0f, -1f), KitLineUp.CameraPosition));
                // Leaves him lying for 3 seconds; the next pass finds him dead and takes the other
                // branch, whose 1.2 seconds standing make a loop of about 4.2.
                _fallAt = now + 3.0;
            }
            else
            {
                old?.Destroy();
                _soldiers[Faller] = Spawn(Faller);
                _fallAt = now + 1.2;
            }
        }
    }

    private void Circle(int slot, float angle, float radius)
    {
        if (_soldiers[slot] is not { } s)
            return;
        var centre = Slot(slot);
        s.Position = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        // Moving along the circle: the way ahead is the tangent.
        var ahead = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
        s.Rotation = MathUtil.Euler(0f, MathUtil.YawOf(ahead), 0f);
    }
}
