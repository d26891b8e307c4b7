using System.CommandLine;
using System.CommandLine.Invocation;

namespace Ironyard.Desktop;

/// <summary>What the command line asked for: run the game with <see cref="Options"/>, show help/version, or report errors.</summary>
public sealed class CommandLineOutcome
{
    private readonly ParseResult result;

    internal CommandLineOutcome(ParseResult result, DesktopOptions? options, IReadOnlyList<string> errors)
    {
        this.result = result;
        Options = options;
        Errors = errors;
    }

    /// <summary>The checked options; null when there were errors or only help/version was asked for.</summary>
    public DesktopOptions? Options { get; }

    public IReadOnlyList<string> Errors { get; }

    /// <summary>--help or --version: print and exit, even next to otherwise bad options.</summary>
    public bool IsInformational => result.Action is not null and not ParseErrorAction;

    /// <summary>Prints the help or version text and returns its exit code.</summary>
    public int ShowInformation(TextWriter output) =>
        result.Invoke(new InvocationConfiguration { Output = output, Error = output });
}
