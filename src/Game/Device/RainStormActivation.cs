using Ironyard.Engine;
using Ironyard.Engine.Effects;

namespace Ironyard.Game.Device;

/// <summary>
/// Switches the level's rain: never below 1800 MB of memory, otherwise in three scene starts out of
/// four. The rain is the first child of this object (start it inactive); <see cref="Create"/> builds
/// the pair with rain that follows the camera. Put it in the gameplay scene.
/// </summary>
public sealed class RainStormActivation : Behaviour
{
    /// <summary>Rain needs at least this much memory (MB).</summary>
    public const int MinimumMemoryMb = 1800;

    /// <summary>The machine's total memory in MB, as read at start-up.</summary>
    public float CheckRamSize;

    /// <summary>
    /// Builds the switch object with the rain (a particle effect riding above <paramref name="camera"/>)
    /// as its first, inactive child.
    /// </summary>
    public static RainStormActivation Create(Scene scene, SceneObject? camera, SceneObject? parent = null)
    {
        var holder = scene.CreateObject("RainStorm", parent);
        var rain = ParticlePresets.Rain(scene, camera);
        rain.SceneObject.SetActive(false);
        rain.SceneObject.SetParent(holder);
        return holder.AddComponent(new RainStormActivation());
    }

    protected override void OnStart()
    {
        var memory = Services.Device.TotalMemoryMb;
        CheckRamSize = memory;
        if (memory < MinimumMemoryMb)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (Services.Random.Range(0, 4) == 2)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (SceneObject.ChildCount == 0)
        {
            Services.Log.Warn($"{SceneObject.Name}: no rain child to switch on");
            return;
        }
        SceneObject.GetChild(0).SetActive(true);
    }
}
