using Ironyard.Engine;

namespace Ironyard.Sdk.Native;

/// <summary>
/// Moves the native toasts on with the game's frames, on real time, so a toast shown in a paused game
/// still fades. Get it with <c>runtime.NativeUi()</c>.
/// </summary>
public sealed class NativeUiSimulator : IEngineSystem
{
    private static NativeUiSimulator? s_driver
    {
        get => SdkState.Current.ToastDriver;
        set => SdkState.Current.ToastDriver = value;
    }
    private readonly Runtime _runtime;

    public NativeUiSimulator(Runtime runtime)
    {
        _runtime = runtime;
        SdkProcess.Log = runtime.Log;
        s_driver = this;
    }

    void IEngineSystem.OnFrameUpdate()
    {
        // One runtime moves the process's toasts on; a second one would age them twice as fast.
        s_driver ??= this;
        if (ReferenceEquals(s_driver, this))
            Toast.Advance(_runtime.Clock.UnscaledDeltaTime);
    }

    internal static void ResetForTests() => s_driver = null;
}
