namespace Ironyard.Desktop.Tests.Support;

/// <summary>
/// Window tests need an X display. Without one they are skipped with the reason, unless
/// IRONYARD_REQUIRE_DISPLAY=1 says a display must be there (CI): then a missing one is a failure,
/// so a broken Xvfb can never pass as a quiet skip.
/// </summary>
public static class DisplayRequirement
{
    public const string RequireVariable = "IRONYARD_REQUIRE_DISPLAY";

    public static void SkipUnlessAvailable()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        if (Environment.GetEnvironmentVariable(RequireVariable) == "1")
        {
            Assert.Fail($"{RequireVariable}=1 but DISPLAY is empty: the virtual display did not come up.");
        }

        Skip.If(true, "No display: DISPLAY is empty. Run under Xvfb, e.g. tools/with-display dotnet test tests/Desktop.Tests");
    }
}
