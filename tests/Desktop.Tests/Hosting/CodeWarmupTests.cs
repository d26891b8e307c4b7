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
}
