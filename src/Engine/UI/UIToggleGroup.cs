namespace Ironyard.Engine.UI;

/// <summary>Keeps at most one of its toggles on (radio buttons). Toggles join by setting <see cref="UIToggle.Group"/>.</summary>
public sealed class UIToggleGroup : Component
{
    private readonly List<UIToggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on may switch it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public UIToggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn)
                    return t;
            return null;
        }
    }

    internal void Add(UIToggle toggle)
    {
        if (_toggles.Contains(toggle))
            return;
        _toggles.Add(toggle);
        if (toggle.IsOn)
            OnToggleOn(toggle, notify: true);
    }

    internal void Remove(UIToggle toggle) => _toggles.Remove(toggle);

    internal void OnToggleOn(UIToggle on, bool notify)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, on) || !t.IsOn)
                continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
