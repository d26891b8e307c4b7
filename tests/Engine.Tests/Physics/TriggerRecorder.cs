/*
 * Turns trigger callbacks into an ordered list of strings, so that tests can compare whole
 * sequences, count entries by prefix or run an action on entry.
 */
using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Tests.Physics;

/// <summary>Writes each trigger callback it gets as "enter:other", "stay:other" or "exit:other".</summary>
public sealed class TriggerRecorder : Behaviour
{
    public List<string> Events { get; } = new();
    public Action<Collider>? OnEnter;

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.Name);
        // Runs after the line is added, so a hook that throws still leaves its entry.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
}
