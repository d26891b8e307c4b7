using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Scenes.Hud;

/// <summary>
/// Shrinks the objective card to the rows the level asks for. It starts after the mission controller,
/// whose start-up hides the rows of objectives the level does not have; the card is sized once.
/// </summary>
public sealed class ObjectiveCard : Behaviour
{
    public UIRect? Card;
    public SceneObject? Rows;

    /// <summary>Height above the first row (the kill counter) and below the last, in design units.</summary>
    public float Top = 50f;
    public float Bottom = 10f;
    public float RowHeight = 30f;

    protected override void OnStart()
    {
        if (Card is null || Rows is null)
            return;
        var shown = 0;
        for (var i = 0; i < Rows.ChildCount; i++)
            if (Rows.GetChild(i).ActiveSelf)
                shown++;
        Card.SizeDelta = new Vector2(Card.SizeDelta.X, Top + shown * RowHeight + Bottom);
    }
}
