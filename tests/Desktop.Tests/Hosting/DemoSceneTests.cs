/*
 * Runs the demo scene in a headless runtime and checks what it offers the renderer, how its HUD
 * reacts to input, and which scene source the command line selects. The demo tests begin with
 * StartDemo, which gives each its own runtime, already a few frames in. The remaining tests use
 * SceneSources directly, first choosing a source from the options and then registering sources to
 * see which scene numbers they provide.
 */
using Ironyard.Desktop.Demo;
using Ironyard.Desktop.Hosting;
using Ironyard.Engine;
using Ironyard.Engine.Effects;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;

namespace Ironyard.Desktop.Tests.Hosting;

public class DemoSceneTests
{
    /// <summary>
    /// Registers the demo, loads scene 0 and runs five frames of 1/60 s, so that components have
    /// been updated and particles can exist before anything is checked. The fixed seed keeps random
    /// choices the same between runs.
    /// </summary>
    private static Runtime StartDemo()
    {
        var runtime = new Runtime(EngineServices.Headless(seed: 3));
        SceneSources.Demo.Register(runtime);
        runtime.LoadSceneNow(0);
        runtime.Run(5, 1f / 60f);
        return runtime;
    }

    [Fact]
    public void The_demo_yard_feeds_every_path_of_the_renderer()
    {
        var runtime = StartDemo();
        var world = runtime.Render();

        Assert.NotNull(world.MainCamera);
        Assert.NotNull(world.Sun);
        // The count must also stay within RenderWorld.MaxPointLights, the limit on lights handed
        // over for one position.
        Assert.InRange(world.GetPointLights(world.MainCamera!.SceneObject.Position, new List<Light>()), 2, RenderWorld.MaxPointLights);
        Assert.True(world.StaticRenderers.Count > 40, $"only {world.StaticRenderers.Count} static renderers");
        // Barrels share a mesh and a material per paint: a few instanced batches, not two dozen draws.
        Assert.Contains(world.DynamicBatches, b => b.Count >= 8);
        Assert.Contains(world.DynamicBatches, b => b.Material.Transparent);
        Assert.Contains(world.ParticleSystems, p => p.VelocityStretch > 0f && p.Count > 0);
        var batches = new List<StaticBatch>();
        StaticBatcher.Build(world.StaticRenderers, batches, StaticBatcher.DefaultMaxVertices, 32f);
        // Merging must save at least 40 percent of the draws: 50 static renderers may leave no
        // more than 30 batches.
        Assert.True(batches.Count <= world.StaticRenderers.Count * 0.6, $"{batches.Count} merged batches for {world.StaticRenderers.Count} renderers");
        Assert.Contains(batches, b => b.SourceCount >= 6);
        // The cast relies on the headless services logging to a MemoryLog, which keeps its lines
        // for reading back.
        Assert.DoesNotContain(((MemoryLog)runtime.Log).Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hud_buttons_work_through_the_ui_system_like_a_click()
    {
        var runtime = StartDemo();
        var ui = runtime.UI();
        var panel = runtime.ActiveScene.Roots.Single(r => r.Name == "HUD").Find("Options panel")!;

        Assert.False(panel.ActiveSelf);
        // PressButton finds the button by name and needs no position, unlike the click on the
        // toggle further down, which goes through screen coordinates.
        Assert.True(ui.PressButton(DemoHud.OptionsButton));
        runtime.Tick(1f / 60f);
        Assert.True(panel.ActiveSelf);

        // The rain toggle, clicked at its place on screen, switches the rain off.
        var toggle = panel.Find("RainToggle")!.GetComponent<UIToggle>()!;
        // Layout must be up to date before ScreenRect is read, or the click could land where the
        // toggle is not.
        ui.EnsureLayout();
        Assert.True(ui.Click(toggle.ScreenRect.Center));
        runtime.Tick(1f / 60f);
        // A positive VelocityStretch is what tells rain from other particles here. Inactive
        // objects are searched too, so rain that was switched off by deactivating it is still
        // looked at.
        Assert.False(runtime.FindFirst<ParticleSystem>(includeInactive: true) is { VelocityStretch: > 0f, IsLive: true });

        Assert.True(ui.PressButton(DemoHud.CloseButton));
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// With neither flag set, the game's own scenes are chosen. The choice is also logged, so a log
    /// shows what was run.
    /// </summary>
    [Theory]
    [InlineData(false, false, "game scenes")]
    [InlineData(true, false, "kit arena")]
    [InlineData(false, true, "desktop demo")]
    public void The_command_line_picks_what_runs(bool arena, bool demo, string expected)
    {
        var log = new MemoryLog();

        var source = SceneSources.Choose(new DesktopOptions { Arena = arena, Demo = demo }, log);

        Assert.Equal(expected, source.Name);
        Assert.Contains($"scenes: {expected}", log.Lines);
    }

    [Fact]
    public void The_game_and_the_arena_register_the_scenes_the_host_starts()
    {
        var game = new Runtime(EngineServices.Headless());
        SceneSources.Game.Register(game);
        var arena = new Runtime(EngineServices.Headless());
        SceneSources.Arena.Register(arena);

        Assert.True(game.HasScene(0) && game.HasScene(1) && game.HasScene(2));
        Assert.True(arena.HasScene(0));
    }
}
