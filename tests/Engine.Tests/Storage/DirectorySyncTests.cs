using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

[Collection(DescriptorCountCollection.Name)]
public sealed class DirectorySyncTests
{
    [SkippableFact]
    public void ADirectoryIsFlushedAndNoDescriptorIsLeftOpen()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "counts open descriptors in /proc");
        using var dir = new TempDirectory();
        var open = Directory.GetFiles("/proc/self/fd").Length;

        for (var i = 0; i < 200; i++)
            Assert.True(DirectorySync.Flush(dir.Path));

        Assert.False(DirectorySync.Flush(dir.File("missing")));
        // A leak would leave 200 more; the margin is for what the runtime itself opens meanwhile.
        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length, 0, open + 20);
    }
}
