using Ironyard.Engine.Services;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

/// <summary>A runtime with one loaded scene holding a 1280x720 canvas, plus helpers to add widgets under it.</summary>
public sealed class UIFixture
{
    public UIFixture(Action<UIFixture, Scene>? build = null, int width = 1280, int height = 720)
    {
        Runtime = new Runtime(EngineServices.Headless(seed: 1));
        Runtime.Services.Screen.SetWindowSize(width, height);
        Runtime.RegisterScene(0, "UI", scene =>
        {
            Scene = scene;
            CanvasObject = scene.CreateObject("Canvas");
            Canvas = CanvasObject.AddComponent<Canvas>();
            build?.Invoke(this, scene);
        });
        Runtime.LoadSceneNow(0);
        Runtime.Tick(1f / 60f);
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; private set; } = null!;
    public SceneObject CanvasObject { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public UISystem UI => Runtime.UI();
    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    /// <summary>Frames as the desktop host runs them: the input reported so far is taken in, then the frame runs.</summary>
    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Services.Input.BeginFrame();
            Runtime.Tick(1f / 60f);
        }
    }

    /// <summary>Adds a widget on a new object under <paramref name="parent"/> (the canvas by default), pinned top-left at a design-unit rectangle.</summary>
    public T Add<T>(string name, float x, float y, float w, float h, SceneObject? parent = null) where T : UIWidget, new()
    {
        var o = Scene.CreateObject(name, parent ?? CanvasObject);
        var widget = o.AddComponent<T>();
        widget.Rect.Anchor(UIAnchor.TopLeft, new Vector2(x, y), new Vector2(w, h));
        return widget;
    }

    /// <summary>A button with a label child, as the scenes build them.</summary>
    public UIButton Button(string name, float x, float y, float w = 100f, float h = 40f, string? label = null, SceneObject? parent = null)
    {
        var b = Add<UIButton>(name, x, y, w, h, parent);
        var text = Scene.CreateObject("Label", b.SceneObject).AddComponent<UIText>();
        text.Rect.Stretch();
        text.Text = label ?? name;
        return b;
    }

    public void MoveMouse(Vector2 p) => Runtime.Services.Input.ReportMouse(p, Vector2.Zero);

    public void Key(Input.KeyCode key, bool down) => Runtime.Services.Input.ReportKey(key, down);

    /// <summary>A key tap seen by the next frame.</summary>
    public void TapAndTick(Input.KeyCode key)
    {
        Runtime.Services.Input.Tap(key);
        Tick();
    }
}
