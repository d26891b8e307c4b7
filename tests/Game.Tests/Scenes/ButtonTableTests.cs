/*
 * Builds the menu and a mission, then checks each scene's button table in both directions: from
 * the numbered buttons found in the scene to an operation, and from each operation to a name and
 * back.
 */
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Tests.Menu;

namespace Ironyard.Game.Tests.Scenes;

// The buttons' numbers are their names in the scenes; each scene's table gives every one an operation.
public sealed class ButtonTableTests
{
    [Fact]
    public void Every_numbered_button_of_both_scenes_stands_for_an_operation_and_every_operation_has_a_button_name()
    {
        var menu = new MenuWorld();
        Assert.All(NumberedButtons(menu.Runtime), name => Assert.True(MenuButtons.TryGet(name, out _), $"menu button {name} has no operation"));
        // The round trip must end at the same operation, so two operations sharing one button name
        // fail here.
        Assert.All(Enum.GetValues<MenuOperation>(), op => Assert.True(MenuButtons.TryGet(MenuButtons.NameOf(op), out var back) && back == op));

        var mission = Missions.Start(1, 1);
        Assert.All(NumberedButtons(mission.Runtime), name => Assert.True(MissionButtons.TryGet(name, out _), $"mission button {name} has no operation"));
        Assert.All(Enum.GetValues<MissionOperation>(), op => Assert.True(MissionButtons.TryGet(MissionButtons.NameOf(op), out var back) && back == op));
    }

    /// <summary>
    /// Inactive buttons count too, since panels may be hidden at this moment. The length check is
    /// needed because All is true for an empty name.
    /// </summary>
    private static List<string> NumberedButtons(Engine.Runtime runtime)
    {
        var buttons = new List<UIButton>();
        runtime.FindAll(buttons, includeInactive: true);
        return buttons.Select(b => b.Name).Where(n => n.Length > 0 && n.All(char.IsAsciiDigit)).Distinct().ToList();
    }
}
