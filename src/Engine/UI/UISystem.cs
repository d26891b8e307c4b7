using System.Runtime.CompilerServices;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Input;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.UI;

/// <summary>
/// Knows every canvas and control. Each frame, after the behaviours' updates, it lays the canvases
/// out (only when a rect changed or the window was resized), then routes the pointer (hover, press,
/// release over the same control = click), keyboard focus and navigation (arrows/tab/d-pad move the
/// selection, enter/space/gamepad south press it) and button hotkeys. After the after-update step
/// it lays out again if anything moved, so the renderer always sees final rectangles.
/// Headless code and tests drive it with <see cref="PressButton"/>, <see cref="Press"/> and <see cref="Click"/>.
/// <para>
/// For the renderer: draw each root canvas of <see cref="Canvases"/> in order, and in each its
/// <see cref="Canvas.DrawList"/> in order; every widget carries its window rectangle, final colours and
/// texts (labels as ready-placed <see cref="UIText.Spans"/>). Draw the <see cref="OpenDropdown"/>'s list
/// last, over everything. The host feeds pointer, keys and typed characters into the input service
/// before the frame, and sets <see cref="TextMeasurer"/> to its font's metrics.
/// </para>
/// </summary>
public sealed partial class UISystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UISelectable> _selectables = new();
    private readonly List<UIButton> _hotkeyButtons = new();
    private bool _layoutDirty = true;
    private bool _canvasOrderDirty;
    private int _laidWidth = -1;
    private int _laidHeight = -1;
    private long _canvasCounter;
    private ITextMeasurer _measurer = ApproximateTextMeasurer.Instance;
    private IButtonHandler? _handler;
    private Vector2 _lastPointer = new(float.NaN);
    private int _hoverLayoutVersion = -1;
    private bool _clickHandled;

    public UISystem(Runtime runtime)
    {
        _runtime = runtime;
        // Button handlers start animations; make sure the animation system exists before any
        // click can ask for it from inside the frame's loop over the systems.
        _ = runtime.Animation();
        // The markup's colour names and the kept pieces of text are made now, with the game, rather
        // than at the first coloured or wrapped label shown in play.
        RuntimeHelpers.RunClassConstructor(typeof(RichText).TypeHandle);
        TextPieces.Prepare();
    }

    private ILog Log => _runtime.Services.Log;
    private InputService Input => _runtime.Services.Input;

    /// <summary>Canvases by sort order (lowest first, drawn first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_canvasOrderDirty) SortCanvases();
            return _canvases;
        }
    }

    /// <summary>Bumps at every layout; a renderer can cache per-layout work on it.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Font metrics for text layout; the desktop sets its real font's.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            _measurer = value ?? ApproximateTextMeasurer.Instance;
            MeasurerVersion++;
        }
    }

    internal int MeasurerVersion { get; private set; }

    /// <summary>The control last pressed or selected (the game reads the pressed level button from it).</summary>
    public UISelectable? CurrentSelected { get; private set; }

    /// <summary>The selected control's scene object.</summary>
    public SceneObject? CurrentSelectedObject => CurrentSelected is { IsDestroyed: false } s ? s.SceneObject : null;

    public UISelectable? Hovered { get; private set; }
    public UISelectable? Pressed { get; private set; }

    /// <summary>The text field being typed into.</summary>
    public UITextInput? FocusedInput { get; private set; }

    /// <summary>The drop-down whose list is open; the renderer draws its list over everything.</summary>
    public UIDropdown? OpenDropdown { get; private set; }

    /// <summary>Whether arrow keys, tab and the d-pad move the selection.</summary>
    public bool KeyboardNavigation { get; set; } = true;

    // ---- registration --------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        canvas.Order = ++_canvasCounter;
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
        _layoutDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _layoutDirty = true;
    }

    internal void OnCanvasOrderChanged() => _canvasOrderDirty = true;

    internal void Register(UISelectable selectable) => _selectables.Add(selectable);

    internal void Unregister(UISelectable selectable)
    {
        _selectables.Remove(selectable);
        if (selectable is UIButton b)
            _hotkeyButtons.Remove(b);
        Forget(selectable, keepSelection: false);
    }

    internal void OnHotkeyChanged(UIButton button)
    {
        var listed = _hotkeyButtons.Contains(button);
        if (button.Hotkey != KeyCode.None && !listed && !button.IsDestroyed)
            _hotkeyButtons.Add(button);
        else if (button.Hotkey == KeyCode.None && listed)
            _hotkeyButtons.Remove(button);
    }

    /// <summary>A control stopped being live or interactable: let go of any pointer or focus state it held.</summary>
    internal void Forget(UISelectable s, bool keepSelection)
    {
        s.IsHovered = false;
        s.IsPressed = false;
        if (ReferenceEquals(Hovered, s)) Hovered = null;
        if (ReferenceEquals(Pressed, s)) Pressed = null;
        if (ReferenceEquals(FocusedInput, s)) EndEditing();
        if (ReferenceEquals(OpenDropdown, s)) CloseDropdown();
        if (!keepSelection && ReferenceEquals(CurrentSelected, s))
            SetSelected(null);
    }

    /// <summary>Something that changes the layout happened; the next layout pass redoes it.</summary>
    public void MarkLayoutDirty() => _layoutDirty = true;

    // ---- buttons -------------------------------------------------------------------------------

    /// <summary>
    /// The scene's button handler: the first <see cref="IButtonHandler"/> among the loaded scene
    /// objects, looked up once per scene load (again if it goes away).
    /// </summary>
    public IButtonHandler? ButtonHandler
    {
        get
        {
            if (_handler is Component { IsDestroyed: true })
                _handler = null;
            return _handler ??= _runtime.FindFirst<IButtonHandler>();
        }
    }

    internal void SendToButtonHandler(UIButton button)
    {
        var handler = ButtonHandler;
        if (handler is null)
        {
            Log.Warn($"button {button.Name}: no button handler in the scene");
            return;
        }
        // A host or a test may press between frames: the handler runs in its own game's process.
        _runtime.Process.Enter();
        try { handler.OnButtonClick(button.Name); }
        catch (Exception ex) { Log.Exception($"OnButtonClick(\"{button.Name}\")", ex); }
    }

    /// <summary>The first live, interactable button with this name; null when there is none.</summary>
    public UIButton? FindButton(string name)
    {
        for (var i = 0; i < _selectables.Count; i++)
            if (_selectables[i] is UIButton b && b.IsInteractable && b.Name == name)
                return b;
        return null;
    }

    /// <summary>
    /// Presses the first live, interactable button with this name, exactly as a mouse click on it
    /// would (it becomes the current selection first). False, with a log line, when there is none.
    /// </summary>
    public bool PressButton(string name)
    {
        var button = FindButton(name);
        if (button is null)
        {
            Log.Warn($"PressButton: no active, interactable button named '{name}'");
            return false;
        }
        Press(button);
        return true;
    }

    /// <summary>Clicks a control at its centre as the pointer would; false when it is not interactable.</summary>
    public bool Press(UISelectable control)
    {
        if (!control.IsInteractable)
            return false;
        EnsureLayout();
        var point = control.ScreenRect.Center;
        BeginPress(control, point);
        ReleasePress(point, forceOver: true);
        return true;
    }

    /// <summary>
    /// A full click (press and release) at a window point: the topmost control there gets it.
    /// True when a control was clicked.
    /// </summary>
    public bool Click(Vector2 screenPoint)
    {
        EnsureLayout();
        UpdateHover(screenPoint);
        _clickHandled = false;
        PointerDown(screenPoint);
        PointerUp(screenPoint);
        return _clickHandled;
    }

    // ---- hit testing ---------------------------------------------------------------------------

    /// <summary>The topmost widget under a window point that takes pointer hits (as of the last layout).</summary>
    public UIWidget? HitTest(Vector2 screenPoint)
    {
        if (_canvasOrderDirty) SortCanvases();
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.IsRoot || !canvas.IsLive)
                continue;
            var list = canvas.DrawList;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var w = list[i];
                if (w.RaycastTarget && w.IsLive && w.Rect.EffectiveAlpha > 0f && w.ScreenRect.Contains(screenPoint))
                    return w;
            }
        }
        return null;
    }

    /// <summary>The control a pointer at this point would reach: the topmost hit widget's own control or the nearest one above it.</summary>
    public UISelectable? ControlAt(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        if (hit is null)
            return null;
        if (hit is UISelectable s)
            return s;
        for (var o = hit.SceneObject; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UISelectable sel && sel.IsLive)
                    return sel;
            if (o.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    // ---- the frame -----------------------------------------------------------------------------

    void IEngineSystem.OnFrameUpdate()
    {
        EnsureLayout();
        var input = Input;
        if (input.Held)
            return;
        if (FocusedInput is { } field)
        {
            field.HandleKeyboard(input);
        }
        else if (OpenDropdown is { } dropdown)
        {
            dropdown.HandleKeyboard(input);
        }
        else
        {
            // With the pointer locked for mouse look, space and the gamepad's south button belong to
            // the player's body, not to the button last clicked before play began.
            if (!input.PointerLocked)
                HandleNavigation(input);
            HandleHotkeys(input);
        }
        if (!input.PointerLocked)
            HandlePointer(input);
    }

    void IEngineSystem.OnLateUpdate() => EnsureLayout();

    void IEngineSystem.OnSceneLoaded(Scene scene)
    {
        _handler = null;
        if (CurrentSelected is { IsLive: false }) SetSelected(null);
        if (Hovered is { IsLive: false }) Hovered = null;
        if (Pressed is { IsLive: false }) Pressed = null;
        _layoutDirty = true;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            Reserve(roots[i]);
    }

    // A freshly built scene gets its room now rather than in play: every label, shown or not, for its
    // text, and every canvas's draw list for all the widgets under it (a page that opens later then
    // adds its widgets without growing the list). Returns the widgets under o.
    private static int Reserve(SceneObject o)
    {
        var widgets = 0;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIWidget widget)
                continue;
            widgets++;
            if (widget is UIText text)
                text.ReserveForText();
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            widgets += Reserve(children[i]);
        if (o.GetComponent<Canvas>() is { } canvas)
            canvas.DrawListMutable.EnsureCapacity(widgets);
        return widgets;
    }

    private void HandlePointer(InputService input)
    {
        var pos = input.MousePosition;
        var down = input.GetKeyDown(KeyCode.MouseLeft);
        var up = input.GetKeyUp(KeyCode.MouseLeft);
        if (pos != _lastPointer || LayoutVersion != _hoverLayoutVersion || down || up)
            UpdateHover(pos);
        if (down)
            PointerDown(pos);
        if (Pressed is { } pressed && input.GetKey(KeyCode.MouseLeft) && !down)
            pressed.PointerDrag(pos);
        if (up)
            PointerUp(pos);
        if (input.Scroll != 0f && Hovered is UISlider slider)
            slider.Step(input.Scroll > 0f ? 1 : -1);
    }

    private void UpdateHover(Vector2 pos)
    {
        _lastPointer = pos;
        _hoverLayoutVersion = LayoutVersion;
        if (OpenDropdown is { } open)
        {
            open.HoverAt(pos);
            SetHovered(null);
            return;
        }
        var control = ControlAt(pos);
        SetHovered(control is { IsInteractable: true } ? control : null);
    }

    private void SetHovered(UISelectable? control)
    {
        if (ReferenceEquals(Hovered, control))
            return;
        if (Hovered is not null) Hovered.IsHovered = false;
        Hovered = control;
        if (control is not null) control.IsHovered = true;
    }

    private void PointerDown(Vector2 pos)
    {
        if (OpenDropdown is { } open)
        {
            // The open list sits over everything: a press picks an option or closes it.
            open.PressAt(pos);
            _clickHandled = true;
            return;
        }
        var control = ControlAt(pos);
        if (control is null || !control.IsInteractable)
        {
            EndEditing();
            SetSelected(null);
            return;
        }
        BeginPress(control, pos);
    }

    private void PointerUp(Vector2 pos) => ReleasePress(pos, forceOver: false);

    private void BeginPress(UISelectable control, Vector2 pos)
    {
        if (Pressed is not null && !ReferenceEquals(Pressed, control))
            Pressed.IsPressed = false;
        SetSelected(control);
        Pressed = control;
        control.IsPressed = true;
        control.PointerDown(pos);
    }

    private void ReleasePress(Vector2 pos, bool forceOver)
    {
        var control = Pressed;
        if (control is null)
            return;
        Pressed = null;
        control.IsPressed = false;
        control.PointerUp(pos);
        if (control.IsInteractable && (forceOver || ReferenceEquals(ControlAt(pos), control)))
        {
            _clickHandled = true;
            control.PointerClick(pos);
        }
    }

    private void HandleHotkeys(InputService input)
    {
        for (var i = 0; i < _hotkeyButtons.Count; i++)
        {
            var b = _hotkeyButtons[i];
            if (input.GetKeyDown(b.Hotkey) && b.IsInteractable && b.IsOnScreen)
                Press(b);
        }
    }
}
