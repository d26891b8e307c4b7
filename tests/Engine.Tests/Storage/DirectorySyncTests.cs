using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

public sealed class DirectorySyncTests
{
    [SkippableFact]
    public void ADirectoryIsFlushedAndNoDescriptorIsLeftOpen()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "counts open descriptors in /proc");
        using var dir = new TempDirectory();
        var open = Directory.GetFiles("/proc/self/fd").Length;

        for (var i = 0; i < 50; i++)
            Assert.True(DirectorySync.Flush(dir.Path));

        Assert.False(DirectorySync.Flush(dir.File("missing")));
        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length, 0, open + 5);
    }
}
