using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Input;

namespace Ironyard.Game.Scenes.Menu;

/// <summary>
/// The little studio the shop's gun turns in: its stage (camera, lights, turntable) is switched on
/// exactly while the shop panel is, and the gun drifts round on its own while nobody drags it.
/// </summary>
public sealed class GunShowroom : Behaviour
{
    /// <summary>Degrees per second of the idle turn.</summary>
    public const float IdleTurnSpeed = 18f;

    /// <summary>Camera, lights and turntable.</summary>
    public SceneObject? Stage;

    /// <summary>The shop panel the stage follows.</summary>
    public SceneObject? ShopPanel;

    /// <summary>What turns (the shop's parent of all gun models).</summary>
    public SceneObject? Turntable;

    protected override void OnStart() => Sync();

    protected override void OnUpdate()
    {
        if (Stage is not { ActiveSelf: true } || Turntable is null || Services.Input.GetKey(KeyCode.MouseLeft))
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, IdleTurnSpeed * MathUtil.Deg2Rad * Clock.UnscaledDeltaTime);
        Turntable.LocalRotation = Quaternion.Normalize(Turntable.LocalRotation * turn);
    }

    // After the buttons of the frame have opened or closed the shop.
    protected override void OnLateUpdate() => Sync();

    private void Sync()
    {
        if (Stage is null)
            return;
        var open = ShopPanel is { ActiveInHierarchy: true };
        if (Stage.ActiveSelf != open)
            Stage.SetActive(open);
    }
}
