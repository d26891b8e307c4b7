using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// The few widget recipes every screen of the game is made of, in one look: dark see-through cards,
/// white bold text, amber for what matters, buttons with their key in the corner. Sizes are design
/// units of the 1280x720 canvas; the canvas scales them with the window.
/// </summary>
internal static class Ui
{
    public static readonly Color Card = new(0.05f, 0.06f, 0.08f, 0.86f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Amber = new(1f, 0.68f, 0.2f);
    public static readonly Color Muted = new(0.72f, 0.75f, 0.8f);
    public static readonly Color Danger = new(0.95f, 0.28f, 0.22f);
    public static readonly Color Good = new(0.35f, 0.9f, 0.45f);
    public static readonly Color ButtonFace = new(0.16f, 0.19f, 0.23f, 0.95f);
    public static readonly Color ButtonAccent = new(0.82f, 0.48f, 0.1f, 0.97f);

    /// <summary>A root canvas filling the window.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var o = scene.CreateObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>An empty group with a rect of its own (for anchoring what is under it).</summary>
    public static SceneObject Group(Scene scene, SceneObject parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static UIPanel Panel(Scene scene, SceneObject parent, string name, Color color, bool rounded = true)
    {
        var o = scene.CreateObject(name, parent);
        var panel = o.AddComponent(new UIPanel());
        panel.Color = color;
        panel.Rounded = rounded;
        panel.CornerRadius = 10f;
        return panel;
    }

    public static UIText Text(Scene scene, SceneObject parent, string name, string text, float size,
        HorizontalAlignment alignH = HorizontalAlignment.Left, bool bold = false, Color? color = null)
    {
        var o = scene.CreateObject(name, parent);
        var t = o.AddComponent(new UIText
        {
            FontSize = size,
            AlignH = alignH,
            AlignV = VerticalAlignment.Middle,
            Bold = bold,
            Wrap = false,
        });
        t.Color = color ?? Color.White;
        t.Text = text;
        return t;
    }

    /// <summary>A procedural icon (drawn in the image colour times the icon colour, with no box behind it).</summary>
    public static UIImage Icon(Scene scene, SceneObject parent, string name, string icon, Color color)
    {
        var o = scene.CreateObject(name, parent);
        var image = o.AddComponent(new UIImage { IconName = icon, IconColor = color });
        image.Color = Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A button named <paramref name="name"/> (the scene's button handler hears that name) with a label,
    /// an optional key and key hint, and an optional icon drawn in its middle.
    /// </summary>
    public static UIButton Button(Scene scene, SceneObject parent, string name, string label, KeyCode key = KeyCode.None,
        string? hint = null, string? icon = null, bool accent = false, float fontSize = 22f)
    {
        var o = scene.CreateObject(name, parent);
        var button = o.AddComponent(new UIButton { IconName = icon, Hotkey = key });
        button.Color = accent ? ButtonAccent : ButtonFace;
        button.CornerRadius = 8f;
        if (hint is not null)
            button.KeyHint = hint;
        if (label.Length > 0)
        {
            var text = Text(scene, o, "Label", label, fontSize, HorizontalAlignment.Center, bold: true);
            text.Rect.Stretch();
        }
        return button;
    }

    /// <summary>A full-window screen: a dim backdrop that keeps clicks off what is behind it.</summary>
    public static SceneObject Screen(Scene scene, SceneObject parent, string name, Color backdrop)
    {
        var panel = Panel(scene, parent, name, backdrop, rounded: false);
        panel.Rect.Stretch();
        return panel.SceneObject;
    }

    /// <summary>A centred card of a fixed size on a screen.</summary>
    public static UIPanel CenterCard(Scene scene, SceneObject parent, string name, Vector2 size, Vector2 offset = default)
    {
        var card = Panel(scene, parent, name, Card);
        card.Rect.Anchor(UIAnchor.Center, offset, size);
        card.OutlineWidth = 1.5f;
        card.OutlineColor = new Color(1f, 0.68f, 0.2f, 0.35f);
        return card;
    }
}
