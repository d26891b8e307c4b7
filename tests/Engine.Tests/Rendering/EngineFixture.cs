using Ironyard.Engine.Services;

namespace Ironyard.Engine.Tests.Rendering;

/// <summary>A headless runtime with one empty scene loaded, for the visual, effect and audio tests.</summary>
internal static class EngineFixture
{
    public static Runtime NewRuntime(out Scene scene, int seed = 1)
    {
        var rt = new Runtime(EngineServices.Headless(seed));
        rt.RegisterScene(0, "Test", _ => { });
        rt.RegisterScene(1, "Other", _ => { });
        rt.LoadSceneNow(0);
        scene = rt.ActiveScene;
        return rt;
    }

    public static IReadOnlyList<string> LogLines(this Runtime rt) => ((MemoryLog)rt.Services.Log).Lines;
}
