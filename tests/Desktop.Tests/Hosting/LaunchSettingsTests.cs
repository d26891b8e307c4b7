using Ironyard.Desktop.Hosting;
using Ironyard.Engine;
using Ironyard.Engine.Storage;
using Ironyard.Game.Settings;

namespace Ironyard.Desktop.Tests.Hosting;

public class LaunchSettingsTests
{
    // The window must run what the Settings panel shows for vertical sync, the untouched default too.
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, null)] // --vsync opened the window synced; the stored choice is left alone
    public void Vertical_sync_follows_the_stored_choice_unless_the_command_line_asks_for_it(int? stored, bool commandLine, bool? expected)
    {
        var store = new MemorySettingsStore();
        if (stored is int value)
            store.SetInt(SettingKeys.VSync, value);
        var runtime = new Runtime(EngineServices.Headless(seed: 1, store: store));

        LaunchSettings.Apply(new DesktopOptions { Vsync = commandLine }, runtime);

        Assert.Equal(expected, runtime.Services.Screen.VSync);
    }
}
