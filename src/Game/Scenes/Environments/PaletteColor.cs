using Ironyard.Engine.Rendering;
using Ironyard.Kit;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// One entry of an environment's palette: what every prop with this material id looks like, and what
/// a bullet hitting it sounds like. Props point at entries by id so a whole yard of rust-red containers
/// shares one material.
/// </summary>
/// <param name="Glow">Emission strength of the base colour (lamp heads, warning lights); 0 for none.</param>
public sealed record PaletteColor(
    string Id,
    Color Color,
    PatternHint Pattern = PatternHint.Plain,
    Color PatternColor = default,
    float PatternScale = 1f,
    float Glow = 0f,
    KitSurface Surface = KitSurface.Concrete,
    float Specular = 0.2f);
