namespace Ironyard.Engine.UI;

/// <summary>An axis-aligned rectangle in window pixels: X, Y is the top-left corner, Y grows downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside or on the top/left edge; the bottom/right edge belongs to the neighbour.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    /// <summary>Shrunk by the given margins (clamped so it never turns inside out).</summary>
    public Rect Inset(float left, float top, float right, float bottom)
    {
        var w = MathF.Max(0f, Width - left - right);
        var h = MathF.Max(0f, Height - top - bottom);
        return new Rect(X + left, Y + top, w, h);
    }

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
