using Ironyard.Desktop.Hosting;

namespace Ironyard.Desktop.Tests.Hosting;

public class CodeWarmupTests
{
    [Fact]
    public void The_warm_up_finds_all_of_the_games_assemblies_and_compiles_their_methods_but_no_open_generic()
    {
        var assemblies = CodeWarmup.Assemblies(typeof(Program).Assembly);
        var names = assemblies.Select(a => a.GetName().Name).ToList();
        foreach (var expected in new[] { "ironyard", "Ironyard.Engine", "Ironyard.Kit", "Ironyard.Sdk", "Ironyard.Game", "Ironyard.Autoplay" })
            Assert.Contains(expected, names);
        Assert.DoesNotContain(names, n => n!.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal));

        // The engine holds generic types and methods (lists, pools, lookups): they are passed over, not failed on.
        var (compiled, failed) = CodeWarmup.CompileAll([typeof(Ironyard.Engine.Runtime).Assembly]);
        Assert.True(compiled > 1000, $"{compiled} compiled");
        Assert.Equal(0, failed);
    }

    // The first call of a native function binds it, and binding leaves garbage on the game's thread:
    // 40 bytes the first time a mission's end showed the cursor or an advert drew its close button.
    // Bound ahead, a first call makes nothing.
    [Fact]
    public void Raylibs_entry_points_bound_ahead_make_nothing_at_their_first_call()
    {
        var bound = CodeWarmup.BindNative(typeof(Raylib_cs.Raylib).Assembly);
        Assert.True(bound > 500, $"{bound} bound");

        // Two the game never calls, so nothing in this process has called them before; neither needs a window.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ = Raylib_cs.Raylib.IsCursorOnScreen();
        _ = Raylib_cs.Raylib.GetTouchPointCount();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
