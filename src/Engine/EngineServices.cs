/*
 * Holds one instance of each platform service in get-only properties, so all code given the same
 * bundle shares one log, store, random source and input state; the constructor takes ready-made
 * services, while Headless builds a set itself.
 */
using Ironyard.Engine.Input;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;

namespace Ironyard.Engine;

/// <summary>The platform services a runtime hands to every behaviour.</summary>
public sealed class EngineServices
{
    public EngineServices(ILog log, ISettingsStore store, RandomService random, DeviceInfo device, ScreenService screen, ApplicationService application, InputService input)
    {
        Log = log;
        Store = store;
        Random = random;
        Device = device;
        Screen = screen;
        Application = application;
        Input = input;
    }

    public ILog Log { get; }
    public ISettingsStore Store { get; }
    public RandomService Random { get; }
    public DeviceInfo Device { get; }
    public ScreenService Screen { get; }
    public ApplicationService Application { get; }
    public InputService Input { get; }

    /// <summary>Headless services for tests and tools: memory log and store, fixed device, seeded random.</summary>
    public static EngineServices Headless(int seed = 1, ISettingsStore? store = null, ILog? log = null, int memoryMb = 4096, string os = "Linux (headless)")
    {
        // Settled before the bundle is built because both Log and the ApplicationService receive
        // it; a separate default for each would split messages between two logs.
        log ??= new MemoryLog();
        // The other services are constructed anew on each call, so two sets have only a passed-in
        // log or store in common.
        return new EngineServices(
            log,
            store ?? new MemorySettingsStore(),
            new RandomService(seed),
            new DeviceInfo(memoryMb, os),
            new ScreenService(),
            new ApplicationService(log),
            new InputService());
    }
}
