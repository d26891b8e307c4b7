using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;

namespace Ironyard.Game.Scenes.Menu;

/// <summary>
/// A click on a locked level says what opens it ("Win level 4 to unlock") with the button's click,
/// instead of nothing at all. The locked buttons stay out of the keyboard's way; only the pointer
/// can land on one.
/// </summary>
public sealed class LockedLevelNotice : Behaviour
{
    /// <summary>Seconds the line stays up.</summary>
    public const float ShownSeconds = 3f;

    /// <summary>The level buttons (child 0 of each shows its number).</summary>
    public SceneObject? Levels;

    public UIText? Notice;

    private readonly List<UIButton> _buttons = new();
    private SoundManager? _sound;
    private float _left;

    /// <summary>What a locked level's button says when clicked.</summary>
    public static string Text(int level) =>
        "Win level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " to unlock";

    protected override void OnStart() => _sound = FindFirst<SoundManager>();

    protected override void OnActivated()
    {
        _left = 0f;
        if (Notice is not null)
            Notice.Text = string.Empty;
    }

    protected override void OnUpdate()
    {
        if (_left > 0f)
        {
            _left -= Clock.UnscaledDeltaTime;
            if (_left <= 0f && Notice is not null)
                Notice.Text = string.Empty;
        }
        var input = Services.Input;
        if (Levels is null || Notice is null || !input.GetKeyDown(KeyCode.MouseLeft))
            return;
        var point = input.MousePosition;
        for (var i = 0; i < Levels.ChildCount; i++)
        {
            var child = Levels.GetChild(i);
            if (child.GetComponent<UIButton>() is not { } button || button.IsInteractable || !child.ActiveInHierarchy)
                continue;
            var r = button.ScreenRect;
            if (point.X < r.X || point.Y < r.Y || point.X > r.X + r.Width || point.Y > r.Y + r.Height)
                continue;
            var label = child.ChildCount > 0 ? child.GetChild(0).GetComponent<UIText>() : null;
            if (label is null || !int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
                return;
            Notice.Text = Text(level);
            _left = ShownSeconds;
            _sound?.PlayBtnSound();
            return;
        }
    }
}
