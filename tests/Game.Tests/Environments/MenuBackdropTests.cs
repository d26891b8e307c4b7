/*
 * Checks the menu backdrop purely as blueprint data, with no runtime or scene: its size, the room
 * around the camera, what the camera's line of sight meets, and an atmosphere equal to the
 * industrial yard's.
 */
using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Tests.Environments;

public sealed class MenuBackdropTests
{
    [Fact]
    public void The_camera_stands_free_and_looks_at_the_stacks_under_the_crane()
    {
        var menu = MenuBackdrop.Create();
        var bp = menu.Blueprint;
        Assert.InRange(bp.Props.Count, 40, 300);
        Assert.True(bp.Lamps.Count >= 2);
        Assert.True(bp.CountInGroup("cranes") > 0 && bp.CountInGroup("containers") > 0);

        var feet = menu.CameraPosition with { Y = 0f };
        Assert.True(bp.IsStandable(feet), "the menu camera stands inside something");
        var look = menu.CameraTarget - menu.CameraPosition;
        Assert.True(bp.Raycast(menu.CameraPosition, look, 80f, out var hit), "the menu camera looks at nothing");
        // A prop from another group that the ray meets instead fails the test. Matching by prefix
        // also accepts nested groups.
        Assert.True(bp.Props[hit.PropIndex].Group.StartsWith("containers", StringComparison.Ordinal) ||
                    bp.Props[hit.PropIndex].Group.StartsWith("cranes", StringComparison.Ordinal), $"it looks at {bp.Props[hit.PropIndex].Group}");
        Assert.Equal(IndustrialYard.Atmosphere(), bp.Atmosphere);
    }
}
