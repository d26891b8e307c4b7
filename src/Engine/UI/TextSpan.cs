using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// One piece of laid-out text ready to draw: the string, its top-left corner and measured size in
/// window pixels, the font size in pixels and the final colour (fade included).
/// </summary>
public readonly record struct TextSpan(string Text, Rect Bounds, float FontSize, Color Color, bool Bold, bool Italic)
{
    public Vector2 Position => Bounds.Position;
}
