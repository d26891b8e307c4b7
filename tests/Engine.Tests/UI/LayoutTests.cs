/*
 * Builds small widget trees through UIFixture and compares their screen rectangles, draw order and
 * hit results with values worked out by hand. Expected rectangles are in window pixels with y
 * growing downwards, so a length in layout units is multiplied by the canvas scale. Build supplies
 * a common tree of four widgets, while the grid and stack tests make their own. Changes made after
 * construction are followed by a Tick before they are checked, because layout is refreshed there.
 */
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A class rather than a tuple, so the fixture's callback can fill in the same instance that
    /// Build returns. The fields are null until that callback has run.
    /// </summary>
    private sealed class Widgets
    {
        public UIImage Corner = null!;
        public UIPanel Panel = null!;
        public UIImage Centered = null!;
        public UIImage Bar = null!;
    }

    private static (UIFixture Ui, Widgets W) Build(int width, int height)
    {
        var w = new Widgets();
        var ui = new UIFixture((f, scene) =>
        {
            w.Corner = scene.CreateObject("Corner", f.CanvasObject).AddComponent<UIImage>();
            // The offset is measured from the top right corner: at scale 1 in a 1280 wide window
            // the left edge is 1280 - 10 - 100 = 1170.
            w.Corner.Rect.Anchor(UIAnchor.TopRight, new Vector2(-10f, 10f), new Vector2(100f, 50f));
            w.Panel = scene.CreateObject("Panel", f.CanvasObject).AddComponent<UIPanel>();
            w.Panel.Rect.Stretch(20f, 20f, 20f, 20f);
            w.Centered = scene.CreateObject("Centered", w.Panel.SceneObject).AddComponent<UIImage>();
            w.Centered.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 50f), new Vector2(200f, 100f));
            w.Bar = scene.CreateObject("Bar", w.Panel.SceneObject).AddComponent<UIImage>();
            // A width of 0 adds nothing to the stretched width, so the bar is as wide as the
            // panel. It is 30 high and ends 10 above the panel's bottom edge.
            w.Bar.Rect.Anchor(UIAnchor.StretchBottom, new Vector2(0f, -10f), new Vector2(0f, 30f));
        }, width, height);
        return (ui, w);
    }

    [Theory]
    // Reference 1280x720, so 1920x1080 is exactly 1.5 times; 2560x720 blends width (x2) and height (x1) to sqrt 2.
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1.41421354f)]
    public void Anchored_rects_follow_the_window(int width, int height, float k)
    {
        var (ui, w) = Build(width, height);
        Assert.Equal(k, ui.Canvas.ScaleFactor, 4);
        // The 110 is the widget's width of 100 plus its margin of 10.
        AssertRect(new Rect(width - 110 * k, 10 * k, 100 * k, 50 * k), w.Corner.ScreenRect);
        AssertRect(new Rect(20 * k, 20 * k, width - 40 * k, height - 40 * k), w.Panel.ScreenRect);
        // Centred in the panel, 50 units down.
        var panel = w.Panel.ScreenRect;
        // The first 50 is the offset down from the centre, the second is half the height. They
        // cancel, so the top edge lies on the panel's centre line.
        AssertRect(new Rect(panel.Center.X - 100 * k, panel.Center.Y + 50 * k - 50 * k, 200 * k, 100 * k), w.Centered.ScreenRect);
        // The top edge is 40 above the panel's bottom: 30 of height and 10 of gap.
        AssertRect(new Rect(panel.X, panel.Bottom - 40 * k, panel.Width, 30 * k), w.Bar.ScreenRect);
        Assert.Equal(k, w.Centered.Rect.Scale, 4);
    }

    [Fact]
    public void Lays_out_only_after_a_change_or_a_resize()
    {
        var (ui, w) = Build(1280, 720);
        var version = ui.UI.LayoutVersion;
        // Idle ticks must not cause a layout pass; the version counts passes, and each of the two
        // changes below adds exactly one.
        ui.Tick(3);
        Assert.Equal(version, ui.UI.LayoutVersion);

        ui.Runtime.Services.Screen.SetWindowSize(1920, 1080);
        ui.Tick();
        Assert.Equal(version + 1, ui.UI.LayoutVersion);
        // At scale 1.5 the 110 units from the right edge become 165 pixels.
        Assert.Equal(1920 - 165f, w.Corner.ScreenRect.X, 3);

        w.Corner.Rect.AnchoredPosition = new Vector2(-20f, 10f);
        ui.Tick();
        Assert.Equal(version + 2, ui.UI.LayoutVersion);
        // The margin is now 20, so (100 + 20) * 1.5 = 180.
        Assert.Equal(1920 - 180f, w.Corner.ScreenRect.X, 3);
    }

    [Fact]
    public void Inactive_objects_are_not_laid_out_drawn_or_hit()
    {
        var (ui, w) = Build(1280, 720);
        Assert.Contains(w.Centered, ui.Canvas.DrawList);
        // Only the panel is switched off; its child Centered has to disappear with it.
        w.Panel.SceneObject.SetActive(false);
        ui.Tick();
        Assert.DoesNotContain(w.Centered, ui.Canvas.DrawList);
        Assert.DoesNotContain(w.Panel, ui.Canvas.DrawList);
        Assert.Null(w.Centered.Rect.Canvas);
        Assert.False(w.Centered.IsOnScreen);
        // This is the middle of the hidden panel, and Corner does not reach that far, so nothing
        // is left to hit.
        Assert.Null(ui.UI.HitTest(new Vector2(640f, 360f)));
        w.Panel.SceneObject.SetActive(true);
        ui.Tick();
        // Centered covers y 360 to 460 and x 540 to 740, so the point lies in both it and the
        // panel. The child wins over its parent.
        Assert.Same(w.Centered, ui.UI.HitTest(new Vector2(640f, 420f)));
    }

    [Fact]
    public void Draw_list_is_hierarchy_order_and_canvases_sort_by_order()
    {
        var (ui, w) = Build(1280, 720);
        // A parent comes before its children, and siblings keep their creation order.
        Assert.Equal(new UIWidget[] { w.Corner, w.Panel, w.Centered, w.Bar }, ui.Canvas.DrawList);
        var top = ui.Scene.CreateObject("Overlay").AddComponent<Canvas>();
        var low = ui.Scene.CreateObject("Background").AddComponent<Canvas>();
        low.SortOrder = -5;
        top.SortOrder = 10;
        ui.Tick();
        // The fixture's canvas was created first and Background last, so creation order cannot
        // give this result.
        Assert.Equal(new[] { low, ui.Canvas, top }, ui.UI.Canvases);
    }

    [Fact]
    public void Scale_and_offset_move_the_rect_about_its_pivot_and_carry_to_children()
    {
        var (ui, w) = Build(1280, 720);
        var before = w.Centered.ScreenRect;
        w.Panel.Rect.Offset = new Vector2(5f, 0f);
        w.Centered.Rect.LocalScale = new Vector2(2f);
        ui.Tick();
        var after = w.Centered.ScreenRect;
        // The panel's offset carries over as 5 pixels at scale 1. Doubling the size does not move
        // the centre, because the pivot is there.
        Assert.Equal(before.Center.X + 5f, after.Center.X, 3);
        Assert.Equal(before.Width * 2f, after.Width, 3);
        Assert.Equal(2f, w.Centered.Rect.Scale, 3);
    }

    [Fact]
    public void Set_screen_position_puts_the_pivot_on_the_point()
    {
        // The scale is 1.5 here, so the test would fail if the given point were taken as layout
        // units instead of pixels.
        var (ui, w) = Build(1920, 1080);
        w.Centered.Rect.SetScreenPosition(new Vector2(300f, 200f));
        ui.Tick();
        Assert.Equal(new Vector2(300f, 200f), w.Centered.ScreenRect.Center);
    }

    [Fact]
    public void Grid_places_a_page_of_buttons_in_rows_skipping_hidden_ones()
    {
        UIGridLayout grid = null!;
        var buttons = new List<UIButton>();
        var ui = new UIFixture((f, scene) =>
        {
            var parent = scene.CreateObject("LevelsBtnParent", f.CanvasObject);
            // A width of 340 holds exactly three columns: 3 * 100 + 2 * 20.
            parent.AddComponent<UIRect>().Anchor(UIAnchor.TopLeft, new Vector2(100f, 100f), new Vector2(340f, 400f));
            grid = parent.AddComponent<UIGridLayout>();
            grid.CellSize = new Vector2(100f, 50f);
            grid.CellSpacing = new Vector2(20f, 10f);
            grid.Padding = new UIPadding(0f);
            for (var i = 0; i < 5; i++)
                buttons.Add(f.Button("11", 0, 0, parent: parent));
        });
        Assert.Equal(3, grid.ColumnsFor(5, 340f, 1f));
        AssertRect(new Rect(100, 100, 100, 50), buttons[0].ScreenRect);
        AssertRect(new Rect(340, 100, 100, 50), buttons[2].ScreenRect);
        // Index 4 falls in the second row, second column: x = 100 + 120 and y = 100 + 60.
        AssertRect(new Rect(220, 160, 100, 50), buttons[4].ScreenRect);

        // The visible buttons are now 0, 2, 3 and 4. In two columns button 2 takes the second cell
        // of the first row and button 4 the second cell of the next.
        buttons[1].SceneObject.SetActive(false);
        grid.Columns = 2;
        ui.Tick();
        AssertRect(new Rect(220, 100, 100, 50), buttons[2].ScreenRect);
        AssertRect(new Rect(220, 160, 100, 50), buttons[4].ScreenRect);
    }

    [Fact]
    public void Vertical_layout_stacks_children_with_spacing_and_padding()
    {
        var items = new List<UIImage>();
        _ = new UIFixture((f, scene) =>
        {
            var list = scene.CreateObject("List", f.CanvasObject);
            list.AddComponent<UIRect>().Anchor(UIAnchor.TopLeft, Vector2.Zero, new Vector2(300f, 500f));
            var v = list.AddComponent(new UILinearLayout(LayoutAxis.Vertical));
            // The values are left, top, right and bottom. Children get a width of 300 - 10 - 10 =
            // 280 in place of their own 50 and keep their heights.
            v.Padding = new UIPadding(10f, 20f, 10f, 0f);
            v.Spacing = 5f;
            items.Add(f.Add<UIImage>("A", 0, 0, 50, 40, list));
            items.Add(f.Add<UIImage>("B", 0, 0, 50, 60, list));
            var loose = f.Add<UIImage>("Loose", 7, 7, 10, 10, list);
            // Keeps its own position and size and takes no place in the stack.
            loose.Rect.IgnoreLayout = true;
            items.Add(loose);
        });
        AssertRect(new Rect(10, 20, 280, 40), items[0].ScreenRect);
        // y is the top padding 20, plus A's height 40, plus the spacing 5.
        AssertRect(new Rect(10, 65, 280, 60), items[1].ScreenRect);
        AssertRect(new Rect(7, 7, 10, 10), items[2].ScreenRect);
    }

    [Fact]
    public void Horizontal_layout_lines_children_up_and_spans_the_height()
    {
        var items = new List<UIImage>();
        _ = new UIFixture((f, scene) =>
        {
            var row = scene.CreateObject("Row", f.CanvasObject);
            row.AddComponent<UIRect>().Anchor(UIAnchor.TopLeft, Vector2.Zero, new Vector2(500f, 100f));
            var h = row.AddComponent(new UILinearLayout(LayoutAxis.Horizontal));
            h.Padding = new UIPadding(10f, 20f, 10f, 0f);
            h.Spacing = 5f;
            items.Add(f.Add<UIImage>("A", 0, 0, 50, 40, row));
            items.Add(f.Add<UIImage>("B", 0, 0, 60, 40, row));
        });
        // The height becomes 100 - 20 - 0 = 80 in place of 40, while widths are kept. B then
        // starts at 10 + 50 + 5 = 65.
        AssertRect(new Rect(10, 20, 50, 80), items[0].ScreenRect);
        AssertRect(new Rect(65, 20, 60, 80), items[1].ScreenRect);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Scales such as 1.41421354 leave rounding errors, so each of the four values may differ
        // by less than a hundredth of a pixel.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
