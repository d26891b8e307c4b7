using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

/// <summary>A scene's button handler that writes down every name it gets.</summary>
public sealed class RecordingHandler : Behaviour, IButtonHandler
{
    public List<string> Names { get; } = new();

    public Action<string>? OnClick { get; set; }

    public void OnButtonClick(string name)
    {
        Names.Add(name);
        OnClick?.Invoke(name);
    }
}
