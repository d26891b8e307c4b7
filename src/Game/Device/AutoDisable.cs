using System.Collections;
using Ironyard.Engine;
using Ironyard.Engine.Animation;

namespace Ironyard.Game.Device;

/// <summary>
/// Hides its object a while after every activation, first switching the first child's animator to
/// "set" on layer 1 (the notice's closing pose). Put it on notices that hide themselves: "headshot",
/// "wave cleared", "not enough coins". Waits on the game clock, so a paused game keeps them up.
/// </summary>
public sealed class AutoDisable : Behaviour
{
    /// <summary>The state played on the first child's animator before hiding.</summary>
    public const string ClosingState = "set";

    /// <summary>The animator layer of <see cref="ClosingState"/>.</summary>
    public const int ClosingLayer = 1;

    /// <summary>Seconds from activation to hiding.</summary>
    public float AutoSetActiveFalse = 2f;

    protected override void OnActivated() => StartRoutine(LateCall());

    private IEnumerator LateCall()
    {
        yield return Wait.Seconds(AutoSetActiveFalse);
        var animator = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponent<Animator>() : null;
        if (animator is not null)
            animator.Play(ClosingState, ClosingLayer);
        else
            Services.Log.Warn($"{SceneObject.Name}: AutoDisable found no animator on the first child");
        SceneObject.SetActive(false);
    }
}
