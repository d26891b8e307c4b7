using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The two environments as blueprints, made once per thread: laying out a whole yard (and scattering
/// its spawn points over a walk grid) is the slow part of a scene build, and a restart of the same
/// mission should not redo it. The blueprints are only read once made; one per thread, because their
/// queries keep scratch lists.
/// </summary>
internal static class Blueprints
{
    [ThreadStatic] private static EnvironmentBlueprint? t_industrial;
    [ThreadStatic] private static EnvironmentBlueprint? t_dust;

    public static EnvironmentBlueprint Industrial() => t_industrial ??= IndustrialYard.Create();

    public static EnvironmentBlueprint Dust() => t_dust ??= DustTown.Create();
}
