namespace Ironyard.Desktop.Scripting;

/// <summary>Hands the host the scripted steps that are due, frame by frame, without allocating.</summary>
public sealed class ScriptPlayer
{
    private readonly ScriptStep[] steps;
    private int next;

    public ScriptPlayer(IReadOnlyList<ScriptStep> steps)
    {
        // The parser already sorts, but the player must not depend on who built the list.
        this.steps = steps.OrderBy(s => s.Frame).ToArray();
    }

    public bool Finished => next == steps.Length;

    /// <summary>
    /// Steps due on or before <paramref name="frame"/> that were not yet handed out.
    /// A frame that was skipped never drops its steps: they come with the next call.
    /// </summary>
    public ReadOnlySpan<ScriptStep> TakeDue(int frame)
    {
        int start = next;
        while (next < steps.Length && steps[next].Frame <= frame)
        {
            next++;
        }

        return steps.AsSpan(start, next - start);
    }
}
