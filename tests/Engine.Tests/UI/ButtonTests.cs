/*
 * Tests the ways a button can be pressed, by name, by a click at a point, by pointer input and by
 * hotkey, and who hears of it. Most tests call Build, which creates a small menu inside the
 * UIFixture callback, and then drive the fixture. A press shows up in two places: the
 * RecordingHandler in the scene, which collects button names, and the button's own Clicked event.
 * Input and scene changes take effect in a Tick, so the tests tick between a change and the
 * assertion on it. The scene-load test sets up its own Runtime, since it needs two scenes.
 */
using Ironyard.Engine.Animation;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The fields are null until the fixture callback in Build has run, so read them only from the
    /// menu that Build returns.
    /// </summary>
    private sealed class Menu
    {
        public RecordingHandler Handler = null!;
        public UIButton Play = null!;
        public UIButton Level = null!;
        public UIButton Locked = null!;
        public UIButton Hidden = null!;
    }

    private static (UIFixture Ui, Menu M) Build()
    {
        var m = new Menu();
        var ui = new UIFixture((f, scene) =>
        {
            m.Handler = scene.CreateObject("MainMenuManager").AddComponent<RecordingHandler>();
            m.Play = f.Button("1", 100, 100, label: "PLAY");
            // Level and Locked share the name "11", so a recorded name cannot tell which one was
            // pressed; the tests use the label or the reference for that.
            m.Level = f.Button("11", 300, 100, label: "7");
            m.Locked = f.Button("11", 500, 100, label: "8");
            m.Locked.Interactable = false;
            m.Hidden = f.Button("6", 700, 100);
            m.Hidden.SceneObject.SetActive(false);
        });
        return (ui, m);
    }

    [Fact]
    public void Press_button_reaches_the_scene_handler_with_the_selection_already_set()
    {
        var (ui, m) = Build();
        string? labelSeen = null;
        // The selection is read while the handler runs, so setting it after the handler call would
        // fail here even though the final selection would be right. Child 0 is the button's label.
        m.Handler.OnClick = _ => labelSeen = ui.UI.CurrentSelectedObject!.GetChild(0).GetComponent<UIText>()!.Text;
        UIButton? raised = null;
        m.Level.Clicked += b => raised = b;

        Assert.True(ui.UI.PressButton("11"));

        Assert.Equal(["11"], m.Handler.Names);
        Assert.Equal("7", labelSeen);
        Assert.Same(m.Level, raised);
        Assert.Same(m.Level, ui.UI.CurrentSelected);
    }

    [Fact]
    public void Not_interactable_inactive_or_unknown_buttons_are_not_pressed()
    {
        var (ui, m) = Build();
        // Now both buttons named "11" are disabled, so the name lookup has none left to press.
        m.Level.Interactable = false;
        Assert.False(ui.UI.PressButton("11"));
        Assert.False(ui.UI.PressButton("6"));
        Assert.False(ui.UI.PressButton("99"));
        Assert.False(m.Locked.Click());
        Assert.Empty(m.Handler.Names);
        // A name that matches no button must leave a trace in the log, as the false result is
        // easily ignored by a caller.
        Assert.Contains(ui.Log.Lines, l => l.Contains("'99'"));

        // Clicking a disabled button on screen does nothing either.
        Assert.False(ui.UI.Click(m.Locked.ScreenRect.Center));
        Assert.Empty(m.Handler.Names);
    }

    [Fact]
    public void Click_hits_the_topmost_widget_and_labels_pass_it_to_their_button()
    {
        var (ui, m) = Build();
        // Overlapping buttons: the later one is drawn on top and wins.
        var over = ui.Button("2", 120, 110);
        ui.Tick();
        // The point lies in both buttons: 30 by 20 in from the corner of "1" and 10 by 10 in from
        // the corner of "2".
        Assert.True(ui.UI.Click(new Vector2(130f, 120f)));
        Assert.Equal(["2"], m.Handler.Names);
        // Only under the first button: its label sits on it but does not take hits itself.
        Assert.True(ui.UI.Click(new Vector2(105f, 105f)));
        Assert.Equal(["2", "1"], m.Handler.Names);

        // A canvas with a higher sort order covers everything with its panel.
        var overlay = ui.Scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        ui.Scene.CreateObject("Blocker", overlay).AddComponent<UIPanel>().Rect.Stretch();
        ui.Tick();
        // The panel does not handle the click, hence false, yet it still keeps the click from
        // reaching the buttons below.
        Assert.False(ui.UI.Click(new Vector2(130f, 120f)));
        Assert.Equal(2, m.Handler.Names.Count);
        // A click that lands on no control also drops the selection.
        Assert.Null(ui.UI.CurrentSelected);
        _ = over;
    }

    [Fact]
    public void Pointer_press_and_release_must_both_be_over_the_button()
    {
        var (ui, m) = Build();
        var input = ui.Runtime.Services.Input;
        void Frame() => ui.Tick();

        ui.MoveMouse(m.Play.ScreenRect.Center);
        Frame();
        Assert.True(m.Play.IsHovered);
        Assert.Equal(SelectionState.Highlighted, m.Play.State);

        ui.Key(KeyCode.MouseLeft, true);
        Frame();
        Assert.Equal(SelectionState.Pressed, m.Play.State);
        // Pointer move and release fall into the same frame. "1" gets no click because the release
        // is elsewhere, and "11" gets none because the press was elsewhere.
        ui.MoveMouse(m.Level.ScreenRect.Center);
        ui.Key(KeyCode.MouseLeft, false);
        Frame();
        Assert.Empty(m.Handler.Names);

        ui.MoveMouse(m.Play.ScreenRect.Center);
        // Tap followed by a single frame must give a whole click, so a press and release between
        // two ticks may not get lost.
        input.Tap(KeyCode.MouseLeft);
        Frame();
        Assert.Equal(["1"], m.Handler.Names);

        // With the pointer locked for mouse look the UI ignores it.
        input.PointerLocked = true;
        input.Tap(KeyCode.MouseLeft);
        Frame();
        Assert.Single(m.Handler.Names);
    }

    [Fact]
    public void Handler_is_found_again_after_a_scene_load_and_its_failures_are_logged()
    {
        var rt = new Runtime(EngineServices.Headless());
        var handlers = new List<RecordingHandler>();
        for (var i = 0; i < 2; i++)
        {
            rt.RegisterScene(i, "S" + i, scene =>
            {
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                scene.CreateObject("Go", canvas).AddComponent<UIButton>();
                var h = scene.CreateObject("Manager").AddComponent<RecordingHandler>();
                // The list grows by one with each scene load, so the callback stays quiet in scene
                // 0, where the count is 1, and throws in scene 1, where it is 2.
                h.OnClick = n => { if (n == "Go" && handlers.Count == 2) throw new InvalidOperationException("boom"); };
                handlers.Add(h);
            });
        }
        rt.LoadSceneNow(0);
        rt.Tick(0.016f);
        Assert.True(rt.UI().PressButton("Go"));
        rt.LoadSceneNow(1);
        rt.Tick(0.016f);
        // The press still counts as done although the handler throws: the exception ends up in the
        // log and does not reach the caller.
        Assert.True(rt.UI().PressButton("Go"));
        // One name in each list shows that the second press went to the new scene's handler and
        // not again to the old one.
        Assert.Single(handlers[0].Names);
        Assert.Single(handlers[1].Names);
        Assert.Contains(((Services.MemoryLog)rt.Services.Log).Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Buttons_that_skip_the_handler_only_raise_clicked_and_hotkeys_press_them()
    {
        var (ui, m) = Build();
        var next = ui.Button("Next", 100, 300);
        next.CallsButtonHandler = false;
        next.Hotkey = KeyCode.R;
        var clicks = 0;
        next.Clicked += _ => clicks++;
        ui.Tick();
        Assert.Equal("[R]", next.KeyHint);

        ui.TapAndTick(KeyCode.R);
        Assert.Equal(1, clicks);
        Assert.Empty(m.Handler.Names);

        // An inactive button must not react to its hotkey either, so the count stays at 1.
        next.SceneObject.SetActive(false);
        ui.TapAndTick(KeyCode.R);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_in_the_frame_can_start_the_first_animation_of_the_game()
    {
        var (ui, m) = Build();
        Animator? started = null;
        // The animator is created in the middle of a frame, while the click is being handled, and
        // the animation system has to pick it up from there.
        m.Handler.OnClick = _ =>
        {
            var banner = ui.Scene.CreateObject("Banner", ui.CanvasObject);
            banner.AddComponent<UIImage>();
            started = banner.AddComponent<Animator>();
            started.AddState("set", AnimationClips.FadeIn(1f));
            started.Play("set");
        };
        ui.MoveMouse(m.Play.ScreenRect.Center);
        ui.Runtime.Services.Input.Tap(KeyCode.MouseLeft);
        // Three ticks cover the click and leave time for the clip to move off 0, while it must
        // still count as playing.
        ui.Tick(3);
        Assert.NotNull(started);
        Assert.True(started!.NormalizedTime() > 0f);
        Assert.Equal(1, ui.Runtime.Animation().PlayingCount);
    }
}
