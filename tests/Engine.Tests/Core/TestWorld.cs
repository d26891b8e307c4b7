using Ironyard.Engine.Services;

namespace Ironyard.Engine.Tests.Core;

/// <summary>A runtime with one scene that a test fills in.</summary>
public static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static Runtime Create(Action<Scene> build, int seed = 1)
    {
        var rt = new Runtime(EngineServices.Headless(seed));
        rt.RegisterScene(0, "Test", build);
        rt.LoadSceneNow(0);
        return rt;
    }

    public static MemoryLog Log(this Runtime rt) => (MemoryLog)rt.Services.Log;
}
