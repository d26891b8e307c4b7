/*
 * Turns raw arguments into either a filled options record or a list of error messages, in two
 * stages. The private builder methods make options whose parsers convert and range-check a single
 * value, and BuildCommand collects those static options in one root command. Parse runs that
 * command, stops if a message or a help/version action came out of it, and otherwise copies the
 * values into the record and runs the checks that need several options at once. Bad input is
 * reported through the returned outcome's error list, so the caller can show several problems
 * together.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Ironyard.Desktop.Scripting;

namespace Ironyard.Desktop;

/// <summary>
/// The game's command line. Every option is declared and checked here, so the rest of the
/// desktop layer only ever sees a valid <see cref="DesktopOptions"/>.
/// </summary>
public static class DesktopCommandLine
{
    public const int ExitBadUsage = ExitCodes.BadUsage;
    /// <summary>
    /// Upper bound for both --width and --height, inclusive; the lower bounds come from the window
    /// class, so a change there moves the accepted range and the error text with it.
    /// </summary>
    public const int MaximumWindowSide = 16384;

    /// <summary>Highest --level: far past the table (later ones are generated), and "next level" can never overflow.</summary>
    public const int MaximumLevel = 1_000_000;

    /// <summary>
    /// An upper bound of int.MaxValue also selects the "at least" wording, so --frames 0 answers
    /// "--frames must be at least 1, not 0."
    /// </summary>
    private static readonly Option<int?> Frames = IntOption("--frames", "N", "Exit after N frames (for tests and captures).", 1, int.MaxValue);
    private static readonly Option<string?> ScreenshotFile = PngOption("--screenshot", "FILE", "Write the last frame to FILE as PNG before exiting.");
    private static readonly Option<string?> Profile = DirectoryOption("--profile", "DIR", "Keep the settings store in DIR instead of the default data directory.");
    /// <summary>
    /// The range is the whole of int, so only text that does not parse as an int is refused;
    /// negative seeds and 0 are valid.
    /// </summary>
    private static readonly Option<int?> Seed = IntOption("--seed", "N", "Seed the game's random numbers, for repeatable runs.", int.MinValue, int.MaxValue);
    private static readonly Option<bool> Offline = new("--offline") { Description = "Behave as if there were no network connection." };
    /// <summary>
    /// 1 &lt;&lt; 24 is 16777216, the largest number of megabytes accepted.
    /// </summary>
    private static readonly Option<int?> DeviceMemory = IntOption("--device-memory", "MB", "Report this much device memory (MB) to the game instead of the machine's own.", 1, 1 << 24);
    private static readonly Option<string?> OsDescription = TextOption("--os-description", "TEXT", "Report this operating-system description to the game instead of the machine's own.");
    private static readonly Option<int?> Scene = IntOption("--scene", "N", "Start in the scene at build position N: 0 splash, 1 menu, 2 mission (--arena and --demo have scene 0 only).", 0, int.MaxValue);
    private static readonly Option<int?> Environment = IntOption("--env", "N", "Environment of the mission opened with --scene 2, or the one --autoplay picks: 1 Industrial, 2 Dust.", 1, 2);
    private static readonly Option<int?> Level = IntOption("--level", "N", "Level of the mission opened with --scene 2: Industrial 1-5 hand-built, 6-49 from the level table, Dust 1-44 from the table; any later one is generated.", 1, MaximumLevel);
    private static readonly Option<IReadOnlyList<ScriptStep>?> Script = ScriptOption();
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start fullscreen." };
    private static readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window." };
    private static readonly Option<int?> Width = IntOption("--width", "PIXELS", $"Window width (default {DesktopOptions.DefaultWidth}).", Windowing.GameWindow.MinimumWidth, MaximumWindowSide);
    private static readonly Option<int?> Height = IntOption("--height", "PIXELS", $"Window height (default {DesktopOptions.DefaultHeight}).", Windowing.GameWindow.MinimumHeight, MaximumWindowSide);
    private static readonly Option<bool> Vsync = new("--vsync") { Description = "Wait for the display's vertical sync." };
    private static readonly Option<float?> RenderScale = FloatOption("--render-scale", "SCALE", "Draw the 3D view at this share of the window's resolution (0.1 to 1); the UI stays sharp.", 0.1f, 1f);
    private static readonly Option<bool> Dev = new("--dev") { Description = "Developer mode: extra diagnostics and shortcuts." };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the game play itself (soak tests, demos)." };
    private static readonly Option<bool> Arena = new("--arena") { Description = "Start straight in a test arena." };
    private static readonly Option<bool> LineUp = new("--lineup") { Description = "Show the soldiers' animation: a row of soldiers walking, running, aiming, hit, falling and hanging under a parachute." };
    private static readonly Option<bool> FlatLight = new("--flat-light") { Description = "Draw without the baked sun shadows and ground occlusion (to compare, or on a slow machine)." };
    private static readonly Option<bool> Demo = new("--demo") { Description = "Run the desktop's demo yard instead of the game (renderer checks)." };
    private static readonly Option<string?> CaptureDraws = FileOption("--capture-draws", "FILE", "At exit, record the last frame's 3D draws (meshes, matrices, materials, lights) to FILE for the raylib-baseline benchmark.");
    private static readonly Option<int?> MaxFps = IntOption("--max-fps", "N", "Cap the frame rate at N (0: no cap) in place of the game's own setting, for measurements.", 0, 10000);
    private static readonly Option<bool> SyncPhases = new("--sync-phases") { Description = "Wait for the renderer after the 3D view, the UI and the swap, so --frame-report's phases each carry their own drawing (a profile)." };
    private static readonly Option<bool> GarbageLog = new("--garbage-log") { Description = "Log every steady frame (120 or more frames after its scene's load) that allocated, with its bytes phase by phase." };
    private static readonly Option<string?> FrameReport = FileOption("--frame-report", "FILE", "At exit, write the frame times after start-up (percentiles, worst, draw calls) to FILE as JSON.");

    // Declared after the options it holds: static fields initialise in order.
    private static readonly RootCommand Root = BuildCommand();

    /// <summary>
    /// The outcome carries options only when its error list is empty and neither help nor version
    /// was asked for. The ParseResult goes along in all cases, because the outcome needs it to
    /// recognise and print help or version text.
    /// </summary>
    public static CommandLineOutcome Parse(IReadOnlyList<string> args)
    {
        ParseResult result = Root.Parse(args);

        var errors = new List<string>();
        // Messages that the custom parsers add with AddError arrive here beside the library's own,
        // such as those for unknown options or a missing value.
        foreach (ParseError error in result.Errors)
        {
            errors.Add(error.Message);
        }

        // This must come before the values are read: a parser that failed returned null, which
        // would look the same as "not given". A help or version request has a non-null action and
        // leaves here too, with no options even when its error list is empty.
        if (errors.Count > 0 || result.Action is not null)
        {
            return new CommandLineOutcome(result, null, errors);
        }

        // On the left stand the record's properties, on the right the static option fields, often
        // of the same name. An option that was not given yields null, or false for a plain switch;
        // an absent script becomes an empty list, so later code can loop over it without a null
        // check.
        var options = new DesktopOptions
        {
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(ScreenshotFile),
            Profile = result.GetValue(Profile),
            Seed = result.GetValue(Seed),
            Offline = result.GetValue(Offline),
            DeviceMemoryMb = result.GetValue(DeviceMemory),
            OsDescription = result.GetValue(OsDescription),
            Scene = result.GetValue(Scene),
            Environment = result.GetValue(Environment),
            Level = result.GetValue(Level),
            Script = result.GetValue(Script) ?? [],
            Fullscreen = result.GetValue(Fullscreen) ? true : result.GetValue(Windowed) ? false : null,
            Width = result.GetValue(Width),
            Height = result.GetValue(Height),
            Vsync = result.GetValue(Vsync),
            RenderScale = result.GetValue(RenderScale),
            Dev = result.GetValue(Dev),
            Autoplay = result.GetValue(Autoplay),
            Arena = result.GetValue(Arena),
            Demo = result.GetValue(Demo),
            LineUp = result.GetValue(LineUp),
            FlatLight = result.GetValue(FlatLight),
            FrameReport = result.GetValue(FrameReport),
            CaptureDraws = result.GetValue(CaptureDraws),
            MaxFps = result.GetValue(MaxFps),
            SyncPhases = result.GetValue(SyncPhases),
            GarbageLog = result.GetValue(GarbageLog),
        };

        // The list is still empty here, since any parse error has already returned, so whatever it
        // holds afterwards comes from the combination rules.
        CheckCombinations(options, result, errors);
        return errors.Count > 0 ? new CommandLineOutcome(result, null, errors) : new CommandLineOutcome(result, options, errors);
    }

    /// <summary>
    /// Only options added here are recognised on the command line. A new option therefore needs
    /// three edits: its static field above the root command, an entry here, and a line in Parse
    /// that copies its value.
    /// </summary>
    private static RootCommand BuildCommand()
    {
        var root = new RootCommand("Ironyard - a single-player first-person shooter.")
        {
            Frames, ScreenshotFile, Profile, Seed, Offline, DeviceMemory, OsDescription, Scene, Environment, Level,
            Script, Fullscreen, Windowed, Width, Height, Vsync, RenderScale, Dev, Autoplay, Arena, Demo,
        };
        root.Options.Add(FrameReport);
        root.Options.Add(CaptureDraws);
        root.Options.Add(MaxFps);
        root.Options.Add(SyncPhases);
        root.Options.Add(GarbageLog);
        root.Options.Add(LineUp);
        root.Options.Add(FlatLight);
        return root;
    }

    /// <summary>Rules between options; run only once every option parsed on its own.</summary>
    private static void CheckCombinations(DesktopOptions options, ParseResult result, List<string> errors)
    {
        // Asks the parse result, not the record: the record folds both switches into one value,
        // where giving both looks just like --fullscreen alone.
        if (result.GetValue(Fullscreen) && result.GetValue(Windowed))
        {
            errors.Add("--fullscreen and --windowed cannot be used together.");
        }

        // Counts the switches that were given, so two or three of them produce one message;
        // --arena --demo adds up to 2 and is refused.
        if ((options.Arena ? 1 : 0) + (options.Demo ? 1 : 0) + (options.LineUp ? 1 : 0) > 1)
        {
            errors.Add("--arena, --demo and --lineup cannot be used together.");
        }

        // Runs even when a rule above has failed, so the user sees these problems in the same go.
        CheckScene(options, errors);

        // A step after the last frame would silently never run; that is always a mistake in the script.
        if (options.Frames is int frames && options.Script.Count > 0 && options.Script[^1].Frame > frames)
        {
            // The script is sorted by frame, so its last step is the latest and checking that one
            // is enough. With --frames 100 a last step on frame 100 passes and one on 101 is
            // refused.
            errors.Add($"--script has a step on frame {options.Script[^1].Frame}, but --frames {frames} ends the run before it.");
        }
    }

    /// <summary>The scene, environment, level and button names must be ones the chosen scenes have.</summary>
    private static void CheckScene(DesktopOptions options, List<string> errors)
    {
        // When several switches are given, --demo wins over --lineup and --lineup over --arena.
        // That pair is already an error by now; the order only decides which scenes the remaining
        // messages are about.
        var source = options.Demo ? Hosting.SceneSources.Demo : options.LineUp ? Hosting.SceneSources.LineUp : options.Arena ? Hosting.SceneSources.Arena : Hosting.SceneSources.Game;
        bool game = ReferenceEquals(source, Hosting.SceneSources.Game);
        if (options.Scene is int scene)
        {
            if (!game && scene != 0)
            {
                errors.Add($"--scene {scene}: {(options.Demo ? "--demo" : options.LineUp ? "--lineup" : "--arena")} has scene 0 only.");
            }
            else if (game && scene > Game.Scenes.GameScenes.Gameplay)
            {
                // Negative positions cannot reach this point, because the option's own minimum is
                // 0; only the upper end is left to check.
                errors.Add($"--scene {scene}: the game's scenes are 0 (splash), 1 (menu) and 2 (mission).");
            }
        }

        // Without --scene the comparison with null is false, so starting the game normally does
        // not count as opening a mission.
        bool mission = game && options.Scene == Game.Scenes.GameScenes.Gameplay;
        // Autoplay counts only with the game's own scenes: --autoplay --env 2 is accepted, while
        // --demo --autoplay --env 2 is refused.
        if (options.Environment is int env && !mission && !(game && options.Autoplay))
        {
            errors.Add($"--env {env} chooses the environment of the mission opened with --scene 2 (or the one --autoplay picks in the menu); without them the menu chooses.");
        }

        // Stricter than the environment rule: --autoplay does not make --level acceptable, only
        // --scene 2 in the game does.
        if (options.Level is int level && !mission)
        {
            errors.Add($"--level {level} chooses the level of the mission opened with --scene 2; without it the menu chooses.");
        }

        // Filled at the first click step and reused for the later ones, so a script without clicks
        // never asks for the names.
        HashSet<string>? names = null;
        foreach (ScriptStep step in options.Script)
        {
            if (step.Action != ScriptAction.Click)
            {
                continue;
            }

            names ??= Hosting.ClickNames.For(source);
            if (!names.Contains(step.Argument))
            {
                // The loop goes on after a bad name, so each click step with an unknown name gets
                // its own message with its frame number.
                errors.Add($"--script frame {step.Frame}: no scene {(game ? "of the game" : options.Demo ? "of --demo" : "of --arena")} has a button or control named '{step.Argument}' (names are the game's own, e.g. the menu's 1 to 36; see the README).");
            }
        }
    }

    /// <summary>
    /// Both bounds are inclusive. The value type is nullable so that null can stand for "not
    /// given"; a parser that returns null for bad input must also add an error, or the mistake
    /// would pass as an absent option.
    /// </summary>
    private static Option<int?> IntOption(string name, string helpName, string description, int minimum, int maximum) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            string token = SingleToken(argument);
            // Takes digits with an optional leading sign, whatever the machine's culture: "-5" and
            // "+5" parse, while "1.5", "1,000" and "" do not. A number too large for int, such as
            // 3000000000, fails here as well and gets the whole-number message, not the range one.
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                argument.AddError($"{name} expects a whole number, not '{token}'.");
                return null;
            }

            if (value < minimum || value > maximum)
            {
                argument.AddError(maximum == int.MaxValue
                    ? $"{name} must be at least {minimum}, not {value}."
                    : $"{name} must be between {minimum} and {maximum}, not {value}.");
                return null;
            }

            return value;
        },
    };

    private static Option<float?> FloatOption(string name, string helpName, string description, float minimum, float maximum) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            string token = SingleToken(argument);
            // The invariant culture makes "0.5" work everywhere and "0,5" fail. Exponents are
            // allowed, so "5e-1" is 0.5. The finite check is needed because NaN compares false
            // with both bounds and would slip through the range test below.
            if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            {
                argument.AddError($"{name} expects a number such as 0.5, not '{token}'.");
                return null;
            }

            if (value < minimum || value > maximum)
            {
                // Formatted with the invariant culture so that the limits appear with a decimal
                // point, in the form the parser accepts.
                argument.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be between {minimum} and {maximum}, not {value}."));
                return null;
            }

            return value;
        },
    };

    private static Option<string?> TextOption(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            // The trimmed text is what the option returns, so blanks alone count as no text and
            // surrounding ones are dropped.
            string token = SingleToken(argument).Trim();
            if (token.Length == 0)
            {
                argument.AddError($"{name} needs some text.");
                return null;
            }

            return token;
        },
    };

    private static Option<string?> PngOption(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            if (PngPath.TryResolve(SingleToken(argument), out string? png, out string? problem))
            {
                return png;
            }

            // The problem text is set between the option's name and a full stop, so it has to be a
            // phrase without its own closing stop. The same holds for the directory option.
            argument.AddError($"{name}: {problem}.");
            return null;
        },
    };

    private static Option<string?> DirectoryOption(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            if (TryResolveDirectory(SingleToken(argument), out string? directory, out string? problem))
            {
                return directory;
            }

            argument.AddError($"{name}: {problem}.");
            return null;
        },
    };

    private static Option<string?> FileOption(string name, string helpName, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            string token = SingleToken(argument);
            string? full;
            try
            {
                // A blank name becomes null here, so it ends in the same message as a path that
                // cannot be resolved.
                full = string.IsNullOrWhiteSpace(token) ? null : Path.GetFullPath(token);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                // Turns a malformed path into a usage error instead of letting the exception leave
                // the parser.
                full = null;
            }
            // Refuses an existing directory, and a name ending in a separator, which names a
            // directory even if none exists yet. An existing file or a missing parent folder is
            // accepted; nothing is created or opened here.
            if (full is null || Directory.Exists(full) || token.EndsWith('/') || token.EndsWith(Path.DirectorySeparatorChar))
            {
                argument.AddError($"{name}: '{token}' is not a usable file name.");
                return null;
            }
            return full;
        },
    };

    private static Option<IReadOnlyList<ScriptStep>?> ScriptOption() => new("--script")
    {
        Description = "Scripted input, \"FRAME:ACTION; ...\" with actions click NAME, key KEYNAME, point X Y, shot FILE.png.",
        HelpName = "STEPS",
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = argument =>
        {
            if (ScriptParser.TryParse(SingleToken(argument), out IReadOnlyList<ScriptStep> steps, out IReadOnlyList<string> problems))
            {
                return steps;
            }

            // A script can have several mistakes, and each becomes an error of its own. Returning
            // null afterwards is harmless, because Parse stops on errors before it would replace
            // null with an empty script.
            foreach (string problem in problems)
            {
                argument.AddError($"--script {problem}.");
            }

            return null;
        },
    };

    /// <summary>
    /// Exactly one of the two out values is non-null: the absolute path on true, the reason on
    /// false. A directory that does not exist yet is accepted, and this method does not create it.
    /// </summary>
    private static bool TryResolveDirectory(string path, [NotNullWhen(true)] out string? fullPath, [NotNullWhen(false)] out string? problem)
    {
        fullPath = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the directory name is empty";
            return false;
        }

        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"'{path}' is not a usable directory name ({ex.Message})";
            return false;
        }

        if (File.Exists(fullPath))
        {
            problem = $"'{fullPath}' is a file, not a directory";
            // The path was already set for the message above; it is cleared to keep the rule that
            // a failure hands back no path.
            fullPath = null;
            return false;
        }

        problem = null;
        return true;
    }

    // Arity ExactlyOne is checked before the parser runs, but an empty token list must still not throw.
    private static string SingleToken(ArgumentResult argument) =>
        argument.Tokens.Count > 0 ? argument.Tokens[0].Value : string.Empty;
}
