namespace Ironyard.Engine.UI;

/// <summary>
/// The one place a scene handles its buttons: every button press calls the first handler among the
/// loaded scene objects with the button's name (its object's name).
/// </summary>
public interface IButtonHandler
{
    void OnButtonClick(string name);
}
