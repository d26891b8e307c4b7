using Ironyard.Engine;
using Ironyard.Engine.Services;

namespace Ironyard.Game.Tests.Device;

/// <summary>A headless runtime on a machine of a chosen memory size, system text and screen.</summary>
internal static class DeviceWorld
{
    public static Runtime Create(int memoryMb = 4096, string os = "Linux (headless)", int seed = 1, int width = 1366, int height = 768)
    {
        var services = EngineServices.Headless(seed: seed, memoryMb: memoryMb, os: os);
        services.Screen.SetWindowSize(width, height);
        return new Runtime(services);
    }

    /// <summary>Registers one scene built by <paramref name="build"/>, loads it and runs its first frame.</summary>
    public static Runtime Load(Runtime rt, Action<Scene> build, float dt = 1f / 60f)
    {
        rt.RegisterScene(0, "Test", build);
        rt.LoadSceneNow(0);
        rt.Tick(dt);
        return rt;
    }

    public static MemoryLog Log(this Runtime rt) => (MemoryLog)rt.Services.Log;
}
