using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.UI;

/// <summary>
/// Anything the UI draws. Every widget sits on an object with a <see cref="UIRect"/> (added when
/// missing) and is drawn in hierarchy order, children on top of their parents. The renderer reads
/// <see cref="Rect"/> for the place and <see cref="DrawColor"/> for the colour, fades included.
/// </summary>
public abstract class UIWidget : Component
{
    private UIRect? _rect;

    /// <summary>The system this widget reports to; set once it is attached.</summary>
    protected UISystem? UI { get; private set; }

    /// <summary>The widget's layout rect.</summary>
    public UIRect Rect => _rect ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>Shortcut for <c>Rect.ScreenRect</c>.</summary>
    public Rect ScreenRect => Rect.ScreenRect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this widget (and reach the control it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw with: <see cref="Color"/> (or the state colour of a control) times the fade.</summary>
    public virtual Color DrawColor => Faded(Color);

    /// <summary>Laid out under a canvas and live, so the renderer will draw it.</summary>
    public bool IsOnScreen => IsLive && _rect is { Canvas: not null };

    /// <summary>Raises a widget event; a failing listener is logged and the rest of the UI carries on.</summary>
    protected void Notify<T>(Action<T>? handler, T value, string eventName)
    {
        if (handler is null)
            return;
        try { handler(value); }
        catch (Exception ex) when (IsAttached) { Services.Log.Exception($"{this}.{eventName}", ex); }
    }

    protected Color Faded(Color c) => _rect is null ? c : c with { A = c.A * _rect.EffectiveAlpha };

    protected internal override void OnAttached()
    {
        _rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
        UI = Runtime.UI();
        UI.MarkLayoutDirty();
        OnWidgetAttached();
    }

    /// <summary>Hook for widgets that need to register with the UI system.</summary>
    protected virtual void OnWidgetAttached() { }

    protected internal override void OnActiveChanged(bool activeAndEnabled)
    {
        UI?.MarkLayoutDirty();
        OnLiveChanged(activeAndEnabled);
    }

    /// <summary>The widget became live or stopped being live.</summary>
    protected virtual void OnLiveChanged(bool live) { }

    protected internal override void OnRemoved()
    {
        UI?.MarkLayoutDirty();
        OnWidgetRemoved();
    }

    protected virtual void OnWidgetRemoved() { }
}
