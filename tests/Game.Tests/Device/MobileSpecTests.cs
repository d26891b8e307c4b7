/*
 * Pins down how MobileSpec turns memory size and the system description into two stored
 * advertising flags. One theory feeds descriptions straight to ParseApiLevel; the other tests put
 * the component in a scene on a simulated machine, let the first frame run and look at the store.
 * A flag counts as set when its key exists, so an unset flag has no key at all.
 */
using Ironyard.Engine;
using Ironyard.Game.Device;
using Ironyard.Game.Menu;

namespace Ironyard.Game.Tests.Device;

public sealed class MobileSpecTests
{
    /// <summary>
    /// The expected values fit a read of three characters after the first hyphen, with blanks
    /// allowed around the number. "API-27" has just two characters left and gives null, "API-27\t"
    /// gives 27, "27-" in "a-27-b-30" is no number, and "-10002" in the Darwin text gives 100.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27 (OPM1.171019.011/4448085)", 27)]
    [InlineData("Android OS 9 / API-28 (PPR1.180610.011/4904810)", 28)]
    [InlineData("API-27", null)]
    [InlineData("API- 27", 27)]
    [InlineData("API-27\t", 27)]
    [InlineData("x-2a7", null)]
    [InlineData("a-27-b-30", null)]
    [InlineData("--27", -27)]
    [InlineData("Linux 6.8.0-45-generic #45-Ubuntu SMP PREEMPT_DYNAMIC Fri Aug 30 12:02:04 UTC 2024", null)]
    [InlineData("Linux 5.15.0-127-generic #137-Ubuntu SMP", 127)]
    [InlineData("Linux 5.4.0-27 x86_64", 27)]
    [InlineData("Linux (headless)", null)]
    [InlineData("Microsoft Windows 10.0.22631", null)]
    [InlineData("Darwin 23.1.0 Darwin Kernel Version 23.1.0: Mon Oct  9 21:27:24 PDT 2023; root:xnu-10002.41.9~6/RELEASE_ARM64_T6000", 100)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("-", null)]
    [InlineData("---", null)]
    [InlineData("-\uD83D\uDE00x", null)]
    [InlineData("-\u0000\u0000\u0000", null)]
    [InlineData("-999999999999", 999)]
    public void Api_level_is_the_number_after_the_first_hyphen(string? description, int? level) =>
        Assert.Equal(level, MobileSpec.ParseApiLevel(description));

    /// <summary>
    /// Up to 512 MB sets DoNotShowAds; 513 to 1024 MB sets LumenAdsOnly. API level 27 also sets
    /// LumenAdsOnly whatever the memory, so 400 MB with API-27 yields both, while API-28 at 4096 MB
    /// yields neither.
    /// </summary>
    [Theory]
    [InlineData(256, "Linux", true, false)]
    [InlineData(512, "Linux", true, false)]
    [InlineData(513, "Linux", false, true)]
    [InlineData(1024, "Linux", false, true)]
    [InlineData(1025, "Linux", false, false)]
    [InlineData(4096, "Android OS 8.1.0 / API-27 (OPM1)", false, true)]
    [InlineData(4096, "Android OS 9 / API-28 (PPR1)", false, false)]
    [InlineData(400, "Android OS 8.1.0 / API-27 (OPM1)", true, true)]
    [InlineData(700, "no hyphen here", false, true)]
    public void Flags_follow_memory_and_api_level(int memory, string os, bool doNotShowAds, bool lumenOnly)
    {
        var rt = DeviceWorld.Load(DeviceWorld.Create(memory, os), s => s.CreateObject("DeviceCheck").AddComponent<MobileSpec>());
        var store = rt.Services.Store;

        Assert.Equal(doNotShowAds, store.HasKey(StoredKeys.DoNotShowAds));
        Assert.Equal(lumenOnly, store.HasKey(StoredKeys.LumenAdsOnly));
        if (doNotShowAds)
            Assert.Equal("True", store.GetString(StoredKeys.DoNotShowAds));
        if (lumenOnly)
            Assert.Equal("True", store.GetString(StoredKeys.LumenAdsOnly));
    }

    [Fact]
    public void Flags_written_earlier_are_never_removed()
    {
        // 8192 MB is far above both memory limits, so a component that cleared flags on a big
        // machine would be caught here.
        var services = EngineServices.Headless(memoryMb: 8192);
        services.Store.SetString(StoredKeys.DoNotShowAds, "True");
        services.Store.SetString(StoredKeys.LumenAdsOnly, "True");
        DeviceWorld.Load(new Runtime(services), s => s.CreateObject("DeviceCheck").AddComponent<MobileSpec>());

        Assert.True(services.Store.HasKey(StoredKeys.DoNotShowAds));
        Assert.True(services.Store.HasKey(StoredKeys.LumenAdsOnly));
    }
}
