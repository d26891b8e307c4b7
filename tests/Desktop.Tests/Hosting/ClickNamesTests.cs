/*
 * Compares the hand-kept lists of clickable names with the controls that the registered scenes
 * really create. Each scene is loaded in a fresh headless runtime, run for a few frames and
 * searched for selectable controls, whose object names form the set to compare. The developer-mode
 * flag and the game's process state are static, so they are set before a scene loads and put back
 * afterwards.
 */
using Ironyard.Desktop.Hosting;
using Ironyard.Desktop.Overlays;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes;
using Ironyard.Desktop.Tests.Support;
using GameProcess = Ironyard.Game.GameProcess;

namespace Ironyard.Desktop.Tests.Hosting;

/// <summary>The list a script's clicks are checked against must be what the scenes really build.</summary>
[Collection(ClickNamesCollection.Name)]
public class ClickNamesTests
{
    [Fact]
    public void The_list_holds_every_named_control_the_scenes_build_and_nothing_else()
    {
        var built = new HashSet<string>(StringComparer.Ordinal);
        bool developerMode = MainMenuManager.DeveloperMode;
        try
        {
            // Both settings are loaded and their names united, so a control that exists in just
            // one mode still has to be listed.
            foreach (bool dev in new[] { false, true })
            {
                MainMenuManager.DeveloperMode = dev;
                built.UnionWith(NamesIn(SceneSources.Game, GameScenes.Menu));
                built.UnionWith(NamesIn(SceneSources.Game, GameScenes.Gameplay));
            }
        }
        finally
        {
            MainMenuManager.DeveloperMode = developerMode;
            GameProcess.Reset();
        }

        Assert.Equal(Sorted(ClickNames.Menu.Concat(ClickNames.Mission)), Sorted(built));
        Assert.Equal(Sorted(ClickNames.Demo), Sorted(NamesIn(SceneSources.Demo, 0)));
        Assert.Empty(NamesIn(SceneSources.Arena, 0));
        Assert.Equal(
            Sorted([SdkOverlays.CloseButton, SdkOverlays.SkipButton, SdkOverlays.ClickThroughButton, SdkOverlays.CopyButton, SdkOverlays.OpenButton, SdkOverlays.DismissButton]),
            Sorted(ClickNames.Overlays));
    }

    private static HashSet<string> NamesIn(SceneSource source, int scene)
    {
        GameProcess.Reset();
        var runtime = new Runtime(EngineServices.Headless(seed: 1));
        source.Register(runtime);
        runtime.LoadSceneNow(scene);
        // Three frames at 60 a second give controls created after the load a chance to exist
        // before the search.
        runtime.Run(3, 1f / 60f);
        var controls = new List<UISelectable>();
        // Inactive controls count too, such as those on a panel that starts closed.
        runtime.FindAll(controls, includeInactive: true);
        return controls.Select(c => c.SceneObject.Name).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>
    /// Duplicates are dropped, so a name found in both the menu and the mission list counts once;
    /// ordinal order makes the comparison independent of culture.
    /// </summary>
    private static List<string> Sorted(IEnumerable<string> names) => names.Distinct().Order(StringComparer.Ordinal).ToList();
}
