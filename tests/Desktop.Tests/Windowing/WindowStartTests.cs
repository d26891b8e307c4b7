/*
 * Tests what is decided around opening a window: repeating a failed start with pauses, finding
 * functions inside raylib's native library by symbol name, and refusing a size that exceeds the
 * screen or the memory. The retry and size tests pass in every input, so they neither wait nor ask
 * the machine. The symbol tests work on the real raylib build instead.
 */
using Ironyard.Desktop.Windowing;

namespace Ironyard.Desktop.Tests.Windowing;

public class WindowStartTests
{
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 3)]
    [InlineData(3, true, 4)]
    [InlineData(4, false, 4)]
    public void The_backoff_tries_again_with_growing_pauses_and_then_gives_up(int failures, bool succeeds, int tries)
    {
        var backoff = new Backoff([10, 20, 40]);
        var pauses = new List<int>();
        var failed = new List<int>();
        var calls = 0;

        // The attempt fails while calls is at most failures, so 2 fails twice and succeeds on the
        // third. Pauses go into a list in place of a sleep.
        bool result = backoff.Run(() => ++calls > failures, failed.Add, pauses.Add);

        Assert.Equal(succeeds, result);
        Assert.Equal(tries, calls);
        Assert.Equal(Enumerable.Range(1, Math.Min(failures, 4)), failed);
        // Three pauses separate four tries, so the fourth failure ends the run with no pause after
        // it.
        Assert.Equal(new[] { 10, 20, 40 }.Take(Math.Min(failures, 3)), pauses);
        Assert.Equal(7, Backoff.Display.Tries);
        Assert.InRange(Backoff.Display.TotalPauseMs, 2000, 5000);
    }

    [SkippableFact]
    public void The_game_finds_and_starts_the_window_system_inside_raylib_s_library()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "raylib's GLFW is looked up on Linux");

        // Without it a display that drops the window's connection crashes the game: a raylib build
        // without its symbol table must fail here, not in front of a player.
        Assert.True(GlfwStart.IsAvailable(out string why), why);
    }

    [Fact]
    public void The_symbol_reader_finds_functions_and_ignores_what_is_not_an_elf_file()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.FindFunctions(File.ReadAllBytes(library), ["InitWindow", "glfwInit", "NoSuchFunction"]);

        Assert.Equal(["InitWindow", "glfwInit"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, value => Assert.NotEqual(0UL, value));
        Assert.Empty(ElfSymbols.FindFunctions("not a library at all, just text"u8, ["InitWindow"]));
        // A real library cut to its first 4096 bytes has to give an empty result, not an
        // exception.
        Assert.Empty(ElfSymbols.FindFunctions(File.ReadAllBytes(library).AsSpan(0, 4096), ["InitWindow"]));
    }

    [Theory]
    [InlineData(1280, 720, null)]
    [InlineData(1281, 720, "would not fit on the screen, which is 1280x720")]
    [InlineData(1280, 721, "would not fit on the screen")]
    [InlineData(16384, 16384, "would not fit on the screen")]
    public void A_window_must_fit_the_screen(int width, int height, string? problem)
    {
        // With 16 GB the largest case, about 4396 MB, fits in memory, so only the screen can be
        // the reason.
        string? found = WindowStart.SizeProblem(width, height, (1280, 720), 16L << 30);

        if (problem is null)
            Assert.Null(found);
        else
            Assert.Contains(problem, found);
    }

    [Fact]
    public void A_window_must_fit_the_memory_when_the_screen_is_not_known()
    {
        const long Gb = 1L << 30;
        Assert.Null(WindowStart.SizeProblem(3840, 2160, null, 2 * Gb));
        Assert.Contains("--width 16384 --height 16384: a window that size needs about 4396 MB and this machine has 2048 MB", WindowStart.SizeProblem(16384, 16384, null, 2 * Gb));
        // Zero memory raises no objection, even for the size just refused at 2 GB.
        Assert.Null(WindowStart.SizeProblem(16384, 16384, null, 0));
    }
}
