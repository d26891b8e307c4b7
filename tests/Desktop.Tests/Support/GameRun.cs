namespace Ironyard.Desktop.Tests.Support;

/// <summary>How a run of the game ended.</summary>
public sealed record GameRun(int ExitCode, string StandardOutput, string StandardError);
