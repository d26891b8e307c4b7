using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// What <see cref="EnvironmentBuilder"/> made of a blueprint: the root of the environment and the
/// named parents the mission controller is wired to (start points, zone parents, the hand-built
/// levels), the spawn-point set as a template, and the lights.
/// </summary>
public sealed class EnvironmentParts
{
    internal EnvironmentParts(
        EnvironmentBlueprint blueprint,
        SceneObject root,
        SceneObject props,
        SceneObject playerStartsParent,
        ObjectTemplate enemyPointsTemplate,
        SceneObject captureZonesParent,
        SceneObject bombZonesParent,
        SceneObject handBuiltLevelsParent,
        IReadOnlyList<HandBuiltLevelParts> handBuiltLevels,
        SceneObject lights,
        Light sun,
        IReadOnlyList<SceneObject> propObjects,
        IReadOnlyList<SceneObject> walkableSurfaces)
    {
        Blueprint = blueprint;
        Root = root;
        Props = props;
        PlayerStartsParent = playerStartsParent;
        EnemyPointsTemplate = enemyPointsTemplate;
        CaptureZonesParent = captureZonesParent;
        BombZonesParent = bombZonesParent;
        HandBuiltLevelsParent = handBuiltLevelsParent;
        HandBuiltLevels = handBuiltLevels;
        Lights = lights;
        Sun = sun;
        PropObjects = propObjects;
        WalkableSurfaces = walkableSurfaces;
    }

    public EnvironmentBlueprint Blueprint { get; }

    /// <summary>The environment's own root (what the mission controller activates or destroys).</summary>
    public SceneObject Root { get; }

    /// <summary>Parent of the prop group tree ("containers" / "a" / "row2" / ...).</summary>
    public SceneObject Props { get; }

    /// <summary>Its children are the player start points, in blueprint order, turned to their facing.</summary>
    public SceneObject PlayerStartsParent { get; }

    /// <summary>Builds a fresh set of spawn points (one empty child each) under a root at the origin.</summary>
    public ObjectTemplate EnemyPointsTemplate { get; }

    /// <summary>Its children are the capture zones (inactive until the mission switches one on), at their centres.</summary>
    public SceneObject CaptureZonesParent { get; }

    /// <summary>Its children are the bomb zones (inactive), at their centres; each has a child "Bomb" where the charge sits.</summary>
    public SceneObject BombZonesParent { get; }

    /// <summary>Inactive parent of the hand-built levels, child i = level i + 1, each inactive.</summary>
    public SceneObject HandBuiltLevelsParent { get; }

    public IReadOnlyList<HandBuiltLevelParts> HandBuiltLevels { get; }

    /// <summary>Parent of the sun and the lamps.</summary>
    public SceneObject Lights { get; }

    public Light Sun { get; }

    /// <summary>One scene object per blueprint prop, index for index.</summary>
    public IReadOnlyList<SceneObject> PropObjects { get; }

    /// <summary>The props whose tops are ground for the navigation (floors, roofs, decks, ramps).</summary>
    public IReadOnlyList<SceneObject> WalkableSurfaces { get; }
}
