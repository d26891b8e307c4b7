using Ironyard.Engine;

namespace Ironyard.Desktop.Hosting;

/// <summary>
/// What the host runs: a name for the log and the call that registers the scenes by build
/// position. Program.cs picks one (the game's scenes, the kit arena, or the desktop demo).
/// </summary>
public sealed record SceneSource(string Name, Action<Runtime> Register);
