/*
 * Walks the headless menu to the first environment's level list and clicks level buttons with the
 * mouse, so hit testing is covered as well as the handler.
 */
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Scenes.Menu;

namespace Ironyard.Game.Tests.Menu;

public sealed class LockedLevelNoticeTests
{
    [Fact]
    public void Clicking_a_locked_level_says_which_win_opens_it_and_an_open_one_says_nothing()
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        world.Press("1");
        world.Press("20");
        var grid = world.Menu.LevelsBtnParent!;
        var notice = world.Runtime.FindFirst<LockedLevelNotice>()!.Notice!;
        var input = world.Runtime.Services.Input;

        // Layout has to be current before ScreenRect is read, or the click could land beside the
        // button.
        void ClickOn(int index)
        {
            world.UI.EnsureLayout();
            input.ReportMouse(grid.GetChild(index).GetComponent<UIButton>()!.ScreenRect.Center, Vector2.Zero);
            input.Tap(KeyCode.MouseLeft);
            world.Tick();
        }

        // Children count from zero, so index 3 is level 4, and the notice names the level before
        // it.
        ClickOn(3);
        Assert.Equal("Win level 3 to unlock", notice.Text);
        Assert.True(MenuWorld.Open(world.Menu.LevelsPanel));

        world.RunFor(LockedLevelNotice.ShownSeconds + 0.5f);
        Assert.Equal(string.Empty, notice.Text);
        ClickOn(0);
        Assert.Equal(string.Empty, notice.Text);
        Assert.True(MenuWorld.Open(world.Menu.MultipleGunspanel));
    }
}
