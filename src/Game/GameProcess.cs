using Ironyard.Engine;

namespace Ironyard.Game;

/// <summary>
/// Starting a game process afresh. The game's process-wide state (<see cref="GameProcessState"/>) and
/// the SDK stand-ins' live in the <see cref="ProcessState"/> a runtime owns; a test, a relaunch or the
/// bot's next run begins a new one here before it makes its runtime.
/// </summary>
public static class GameProcess
{
    /// <summary>A fresh process for the calling flow: every hand-over value and single instance at its start.</summary>
    public static void Reset() => ProcessState.Begin();
}
