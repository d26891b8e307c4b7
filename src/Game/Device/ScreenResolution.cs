using Ironyard.Engine;

namespace Ironyard.Game.Device;

/// <summary>
/// Lowers the 3D render resolution on machines with little memory and fixes the frame rate at 60.
/// One per process: the first copy survives scene loads, every later copy removes itself, so the
/// reduction happens once however often the scene holding it is loaded. Put it in the splash scene.
/// </summary>
public sealed class ScreenResolution : Behaviour
{
    /// <summary>The registered copy, kept for the whole process.</summary>
    public static ScreenResolution? instance { get => GameProcessState.Current.Screen; set => GameProcessState.Current.Screen = value; }

    /// <summary>The share of each side of the screen the 3D view keeps for a memory size (MB); 1 leaves it alone.</summary>
    public static double ResolutionFactor(int totalMemoryMb) => totalMemoryMb switch
    {
        <= 512 => 0.2,
        <= 1024 => 0.5,
        < 3072 => 0.8,
        _ => 1.0,
    };

    protected override void OnWake()
    {
        if (IsRegistered(instance))
        {
            SceneObject.Destroy();
            return;
        }

        SceneObject.KeepAcrossLoads();
        instance = this;
        Services.Screen.TargetFrameRate = 60;

        var screen = Services.Screen;
        var factor = ResolutionFactor(Services.Device.TotalMemoryMb);
        if (factor >= 1.0)
            return;
        // Double maths truncated toward zero, so 1366 x 0.2 is 273 on every machine.
        var width = (int)(screen.Width * factor);
        var height = (int)(screen.Height * factor);
        screen.SetResolution(width, height, true);
    }

    private bool IsRegistered(ScreenResolution? other) =>
        other is not null
        && !ReferenceEquals(other, this)
        && !other.SceneObject.IsDestroyed
        && !other.SceneObject.IsDestroyRequested
        // A copy left over from another runtime (a previous test world) is not this process's.
        && ReferenceEquals(other.Runtime, Runtime);
}
