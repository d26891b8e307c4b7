using Ironyard.Engine;

namespace Ironyard.Kit;

/// <summary>How kit components find the game and read its gate.</summary>
internal static class KitHostLookup
{
    public static IKitHost? Find(Behaviour self) => self.FindFirst<IKitHost>();

    /// <summary>No host means the kit runs alone, and the world always runs.</summary>
    public static bool IsRunning(IKitHost? host) => host is null || host.IsWorldRunning;
}
