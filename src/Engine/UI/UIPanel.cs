using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>A background image for a group of widgets: dark and see-through by default, and it stops clicks reaching what is behind it.</summary>
public sealed class UIPanel : UIImage
{
    public UIPanel()
    {
        Color = new Color(0.08f, 0.09f, 0.1f, 0.85f);
    }
}
