namespace Ironyard.Desktop.Rendering;

/// <summary>One point light of a <see cref="DrawCapture"/>: position, range and colour times intensity.</summary>
public readonly record struct CapturedLight(Vector3 Position, float Range, Vector3 Color);
