using Ironyard.Engine.Storage;

namespace Ironyard.Engine.Tests.Storage;

[Collection(DescriptorCountCollection.Name)]
public sealed class SaveDescriptorTests
{
    /// <summary>The libc calls close what they open themselves, on the way out of a failure too.</summary>
    [SkippableFact]
    public void WritesThatWorkOrFailLeaveNoDescriptorOpen()
    {
        Skip.IfNot(LinuxFileCalls.Usable, "the calls go to libc only on Linux x64 and arm64");
        using var dir = new TempDirectory();
        var disk = DiskFileSystem.Instance;
        var bytes = new byte[600];
        var held = dir.File("held");
        File.WriteAllBytes(held, bytes);
        using var holder = new FileStream(held, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        var open = Directory.GetFiles("/proc/self/fd").Length;

        for (var i = 0; i < 200; i++)
        {
            disk.WriteDurably(dir.File("a"), bytes);
            disk.Rename(dir.File("a"), dir.File("b"), replace: true);
            Assert.ThrowsAny<IOException>(() => disk.WriteDurably(held, bytes));
            if (File.Exists("/dev/full"))
                Assert.ThrowsAny<IOException>(() => disk.WriteDurably("/dev/full", bytes));
        }

        // A leak would leave hundreds more; the margin is for what the runtime itself opens meanwhile.
        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length, 0, open + 20);
    }
}
