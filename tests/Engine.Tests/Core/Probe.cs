/*
 * Turns engine callbacks into journal entries of the form label.event, so a test can check which
 * callbacks ran and in what order. Probes given the same list write into one sequence. The action
 * hooks let a test act from inside a wake, start or update, after that callback's own entry is
 * written.
 */
using System.Collections;

namespace Ironyard.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// May stay null: the probe then still counts and calls its hooks but writes nothing.
    /// </summary>
    public List<string>? Journal;
    public string Label = "";
    public int Updates;
    public int PhysicsSteps;
    public Action<Probe>? OnWakeAction;
    public Action<Probe>? OnStartAction;
    public Action<Probe>? OnUpdateAction;

    private void Write(string what) => Journal?.Add($"{Label}.{what}");

    protected internal override void OnWake() { Write("wake"); OnWakeAction?.Invoke(this); }
    protected internal override void OnStart() { Write("start"); OnStartAction?.Invoke(this); }
    protected internal override void OnUpdate() { Updates++; Write("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnPhysicsStep() { PhysicsSteps++; Write("physics"); }
    protected internal override void OnLateUpdate() => Write("late");
    protected internal override void OnActivated() => Write("activated");
    protected internal override void OnDeactivated() => Write("deactivated");
    protected internal override void OnDestroyed() => Write("destroyed");

    public void Ping() => Write("ping");

    public void Restart() => StartAgain();

    public IEnumerator Ticker(float step)
    {
        // Has no end of its own, so it ticks until the routine is stopped. The wait comes first,
        // so the first tick is one full step after the start.
        while (true)
        {
            yield return Wait.Seconds(step);
            Write("tick");
        }
    }
}

[RunOrder(-10)]
public sealed class EarlyProbe : Probe
{
}

/// <summary>No overrides: must never be called per frame.</summary>
public sealed class IdleBehaviour : Behaviour
{
}
