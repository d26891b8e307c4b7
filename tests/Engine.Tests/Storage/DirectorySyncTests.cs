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
        // Opened as a folder only: a wrong O_DIRECTORY for the machine would open the file and flush it.
        File.WriteAllText(dir.File("file"), "not a folder");
        if (LinuxFileCalls.Usable)
            Assert.False(DirectorySync.Flush(dir.File("file")));
        // A leak would leave 200 more; the margin is for what the runtime itself opens meanwhile.
        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length, 0, open + 20);
    }
}
