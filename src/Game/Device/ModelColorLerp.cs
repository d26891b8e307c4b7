using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Mission;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Device;

/// <summary>
/// Swings a colour back and forth between <see cref="Colors"/>[0] and [1] on the game clock: a
/// renderer's material (with an optional banner kept facing the player) or a light on this object.
/// Put it on the blinking light of the bomb and on warning lamps; with the default speed one
/// blink (there and back) takes a second.
/// </summary>
public sealed class ModelColorLerp : Behaviour
{
    /// <summary>What gets the colour.</summary>
    public enum Object
    {
        /// <summary>The material of <see cref="SceneObjectForLerpColor"/>'s renderer.</summary>
        MeshRenderer = 0,

        /// <summary>The light on this object.</summary>
        Light = 1,
    }

    /// <summary>The object whose renderer is coloured (mesh mode).</summary>
    public SceneObject? SceneObjectForLerpColor;

    /// <summary>Kept facing the player (mesh mode), if set.</summary>
    public SceneObject? BlastBanner;

    /// <summary>The first two entries are the ends of the swing.</summary>
    public Color[] Colors = Array.Empty<Color>();

    public float ColorChangeSpeed = 2f;

    public MeshRenderer? renderer;
    public Light? light;
    public SceneObject? MyPlayer;

    public Object currentObject = Object.MeshRenderer;

    private Material? _material;

    /// <summary>The triangle wave 0 → length → 0 with period 2 × length (negative inputs fold the same way).</summary>
    public static float PingPong(double x, double length = 1.0)
    {
        if (!(length > 0.0) || !double.IsFinite(x))
            return 0f;
        var period = length * 2.0;
        var r = x - Math.Floor(x / period) * period;
        return (float)(r <= length ? r : period - r);
    }

    protected override void OnStart()
    {
        switch (currentObject)
        {
            case Object.Light:
                light = SceneObject.GetComponent<Light>();
                break;
            case Object.MeshRenderer:
                renderer = SceneObjectForLerpColor?.GetComponent<MeshRenderer>();
                // Its own copy, so a blinking bomb does not blink every crate that shares the paint.
                _material = renderer?.MaterialInstance;
                MyPlayer = FindMissionPlayer();
                break;
        }
    }

    // The mission controller's player is the body the kit player sits on; outside a mission
    // (the shop, the menu) there is none and the banner stays as it is.
    private SceneObject? FindMissionPlayer() =>
        GameManager.Instance is null ? null : FindFirst<KitPlayer>()?.SceneObject;

    protected override void OnPhysicsStep()
    {
        if (Colors.Length < 2)
            return;
        var t = PingPong(Clock.Time * ColorChangeSpeed);
        var color = Color.Lerp(Colors[0], Colors[1], t);
        switch (currentObject)
        {
            case Object.Light:
                if (light is not null)
                    light.Color = color;
                break;
            case Object.MeshRenderer:
                if (_material is not null)
                    _material.Color = color;
                if (BlastBanner is not null && MyPlayer is not null)
                    BlastBanner.LookAt(MyPlayer.Position);
                break;
        }
    }
}
