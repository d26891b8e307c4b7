using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes.Menu;

namespace Ironyard.Game.Tests.Menu;

/// <summary>
/// A fresh process running the real menu scene at build position 1, with a stand-in mission at 2.
/// Offline unless asked, so no ad covers the menu while a test clicks through it.
/// </summary>
internal sealed class MenuWorld
{
    public const float Frame = 1f / 60f;
    public const int MissionScene = 2;

    public MenuWorld(MemorySettingsStore? store = null, bool online = false, Action<MainMenuManager>? beforeStart = null, bool fresh = true)
    {
        if (fresh)
            GameProcess.Reset();
        Store = store ?? new MemorySettingsStore();
        Runtime = new Runtime(EngineServices.Headless(seed: 3, store: Store));
        Runtime.Services.Application.InternetReachable = online;
        Runtime.RegisterScene(1, MenuScene.Name, MenuScene.Build);
        Runtime.RegisterScene(MissionScene, "Mission", scene => scene.CreateObject("MissionStandIn"));
        Runtime.LoadSceneNow(1);
        beforeStart?.Invoke(Runtime.FindFirst<MainMenuManager>()!);
        Tick();
    }

    public Runtime Runtime { get; }

    public MemorySettingsStore Store { get; }

    public MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("no menu controller");

    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    public UISystem UI => Runtime.UI();

    public RecordingAudioBackend Audio => (RecordingAudioBackend)Runtime.Audio().Backend;

    public int Int(string key) => Store.GetInt(key);

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Services.Input.BeginFrame();
            Runtime.Tick(Frame);
        }
    }

    public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>Clicks the first live, interactable button of that name, as the player would.</summary>
    public void Press(string name)
    {
        Assert.True(UI.PressButton(name), $"no live, interactable button \"{name}\"");
        Tick();
    }

    public void Key(KeyCode key)
    {
        Runtime.Services.Input.Tap(key);
        Tick();
    }

    public static bool Open(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    /// <summary>A store as a player with a saved profile leaves it, so the menu opens on the main panel.</summary>
    public static MemorySettingsStore ReturningPlayer(int cash = 0)
    {
        var seed = new MenuWorld();
        seed.Press("30");
        var store = seed.Store;
        store.SetInt(StoredKeys.totalcash, cash);
        return store;
    }

    /// <summary>Main menu, Industrial, level button <paramref name="level"/> of the first page: the loadout.</summary>
    public void OpenLoadout(int level = 1)
    {
        Press("1");
        Press("20");
        var button = Menu.LevelsBtnParent!.GetChild(level - 1).GetComponent<UIButton>()!;
        Assert.True(UI.Press(button));
        Tick();
        Assert.True(Open(Menu.MultipleGunspanel));
    }

    public string PriceText => Menu.PriceAndLock!.GetComponent<UIText>()!.Text;

    public int ShownGun()
    {
        var parent = Menu.AllGunsparent!;
        var shown = -1;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (!parent.GetChild(i).ActiveSelf)
                continue;
            Assert.Equal(-1, shown);
            shown = i;
        }
        return shown;
    }
}
