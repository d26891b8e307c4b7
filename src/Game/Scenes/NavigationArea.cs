using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Game.Scenes.Environments;
using Ironyard.Kit;

namespace Ironyard.Game.Scenes;

/// <summary>
/// Points the navigation grid at the environment it sits on when that environment starts. Both
/// environments of the gameplay scene carry one; the mission removes the one not played before
/// anything starts, so the grid covers the yard or the town, never both on top of each other.
/// </summary>
public sealed class NavigationArea : Behaviour
{
    public PlayArea Area;

    protected override void OnStart()
    {
        var nav = Runtime.Navigation();
        nav.Settings = new NavigationSettings
        {
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            AreaMin = new Vector2(Area.MinX, Area.MinZ),
            AreaMax = new Vector2(Area.MaxX, Area.MaxZ),
            LayerMask = 1 << KitLayers.Default,
        };
        nav.Invalidate();
    }
}
