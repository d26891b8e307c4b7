using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.UI;

/// <summary>
/// A push button. Its name is its object's name: a click calls the scene's
/// <see cref="IButtonHandler.OnButtonClick"/> with it (unless <see cref="CallsButtonHandler"/> is off),
/// then raises <see cref="Clicked"/>. The label is the first text below it.
/// </summary>
public sealed class UIButton : UISelectable
{
    private UIText? _label;
    private KeyCode _hotkey;

    public UIButton()
    {
        Color = new Color(0.2f, 0.23f, 0.27f);
    }

    /// <summary>Raised after the scene's button handler has been called.</summary>
    public event Action<UIButton>? Clicked;

    /// <summary>Whether a click goes to the scene's button handler (page arrows and the like only use <see cref="Clicked"/>).</summary>
    public bool CallsButtonHandler { get; set; } = true;

    /// <summary>A key that presses the button while it is on screen; the renderer shows <see cref="KeyHint"/> for it.</summary>
    public KeyCode Hotkey
    {
        get => _hotkey;
        set
        {
            if (_hotkey == value) return;
            _hotkey = value;
            // Named now (the scene is being built), not at the button's first drawing in play.
            _defaultHint = value == KeyCode.None ? null : $"[{HintName(value)}]";
            UI?.OnHotkeyChanged(this);
        }
    }

    /// <summary>Short text the renderer shows in a corner, such as "[R]"; defaults to the hotkey's name in brackets.</summary>
    public string? KeyHint
    {
        get => _keyHint ?? (_hotkey == KeyCode.None ? null : _defaultHint ??= $"[{HintName(_hotkey)}]");
        set => _keyHint = value;
    }

    private string? _keyHint;
    private string? _defaultHint;

    /// <summary>Name of a procedural icon the renderer draws in the middle; null for none.</summary>
    public string? IconName { get; set; }

    public Color IconColor { get; set; } = Color.White;

    /// <summary>The label: the first text on this object or below it, unless set.</summary>
    public UIText? Label
    {
        get
        {
            if (_label is null || _label.IsDestroyed)
                _label = IsAttached ? SceneObject.GetComponentInChildren<UIText>(includeInactive: true) : null;
            return _label;
        }
        set => _label = value;
    }

    /// <summary>Text of the label; empty when there is none.</summary>
    public string LabelText
    {
        get => Label?.Text ?? string.Empty;
        set
        {
            if (Label is { } label)
                label.Text = value;
        }
    }

    /// <summary>Clicks the button as the pointer would; false when it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable || UI is null)
            return false;
        UI.Press(this);
        return true;
    }

    internal override void PointerClick(Vector2 point) => Activate();

    internal override void Submit()
    {
        if (UI is { } ui)
            ui.Press(this);
    }

    private void Activate()
    {
        if (!IsInteractable)
            return;
        if (CallsButtonHandler)
            UI?.SendToButtonHandler(this);
        try { Clicked?.Invoke(this); }
        catch (Exception ex) { Services.Log.Exception($"button {Name} click", ex); }
    }

    protected override void OnWidgetAttached()
    {
        base.OnWidgetAttached();
        if (_hotkey != KeyCode.None)
            UI?.OnHotkeyChanged(this);
    }

    private static string HintName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.Escape => "Esc",
        KeyCode.Space => "Space",
        KeyCode.Enter => "Enter",
        KeyCode.GamepadSouth => "A",
        KeyCode.GamepadEast => "B",
        KeyCode.GamepadWest => "X",
        KeyCode.GamepadNorth => "Y",
        _ => key.ToString(),
    };
}
