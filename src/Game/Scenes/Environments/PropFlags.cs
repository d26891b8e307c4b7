namespace Ironyard.Game.Scenes.Environments;

/// <summary>What a prop does besides being seen.</summary>
[Flags]
public enum PropFlags
{
    None = 0,

    /// <summary>Blocks the player, the enemies and bullets.</summary>
    Collides = 1,

    /// <summary>Never moves, so the renderer may merge it into the level's big meshes.</summary>
    Static = 2,

    /// <summary>A floor, roof, deck or ramp top that the navigation should treat as ground.</summary>
    Walkable = 4,

    /// <summary>Scenery that is seen and nothing else.</summary>
    Scenery = Static,

    /// <summary>Solid scenery: walls, containers, crates.</summary>
    Solid = Collides | Static,

    /// <summary>Solid scenery with a top to stand on.</summary>
    Floor = Collides | Static | Walkable,
}
