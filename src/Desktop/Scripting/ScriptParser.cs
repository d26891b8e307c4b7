/*
 * Turns script text into steps ordered by frame, or into messages saying what is wrong with it.
 * TryParse cuts the text at ';' and gives each non-blank part to TryParseStep, which reads the
 * frame and the verb and passes the rest to the parser for that action. A step parser that fails
 * leaves the step null and fills the problem text, which TryParse prefixes with the step's number.
 * No state is kept between calls; key names are looked up in KeyNames and shot paths go through
 * PngPath.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Ironyard.Desktop.Scripting;

/// <summary>
/// Reads the --script text: steps "FRAME:ACTION ARGUMENT" separated by ';', for example
/// "30:click Play; 90:key Escape; 100:point 640 360; 120:shot /tmp/menu.png".
/// Every malformed step is reported, not just the first, so one run fixes the whole script.
/// </summary>
public static class ScriptParser
{
    public const string Grammar = "steps look like FRAME:ACTION, separated by ';' - actions: click NAME, key KEYNAME, point X Y, shot FILE.png";

    /// <summary>
    /// All or nothing: one bad step empties the whole step list, so a caller never gets part of a
    /// script. Null text counts as empty and fails with the "no steps" message.
    /// </summary>
    public static bool TryParse(string? text, out IReadOnlyList<ScriptStep> steps, out IReadOnlyList<string> errors)
    {
        var parsed = new List<ScriptStep>();
        var problems = new List<string>();
        // The cut comes before quotes are looked at, so a ';' ends a step even inside a quoted
        // name.
        string[] parts = (text ?? string.Empty).Split(';');
        int number = 0;
        foreach (string raw in parts)
        {
            string part = raw.Trim();
            if (part.Length == 0)
            {
                // A trailing ';' or a doubled one is harmless.
                continue;
            }

            // Counted after the blank check, so in "1:click A;;x" the bad part is reported as step
            // 2, not 3.
            number++;
            if (TryParseStep(part, out ScriptStep? step, out string? problem))
            {
                parsed.Add(step);
            }
            else
            {
                problems.Add($"step {number} \"{part}\": {problem}");
            }
        }

        if (number == 0)
        {
            problems.Add($"the script has no steps ({Grammar})");
        }

        // Stable sort: steps on the same frame run in the order they were written.
        steps = problems.Count == 0 ? parsed.OrderBy(s => s.Frame).ToArray() : [];
        errors = problems;
        return problems.Count == 0;
    }

    private static bool TryParseStep(string part, [NotNullWhen(true)] out ScriptStep? step, [NotNullWhen(false)] out string? problem)
    {
        step = null;
        // Only the first ':' divides; later ones stay in the argument, as in "120:shot C:\a.png".
        int colon = part.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            problem = $"missing ':' between the frame and the action ({Grammar})";
            return false;
        }

        string frameText = part[..colon].Trim();
        // The sign is allowed so that "-5" reaches the range check below and gets its message.
        // Decimals, and numbers too large for an int, fail here.
        if (!int.TryParse(frameText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int frame))
        {
            problem = frameText.Length == 0 ? "the frame number is missing before ':'" : $"frame '{frameText}' is not a whole number";
            return false;
        }

        if (frame < 1)
        {
            problem = $"frame {frame} is before the first frame (frames count from 1)";
            return false;
        }

        string command = part[(colon + 1)..].Trim();
        // Without a space or tab the whole command is the verb and the argument is empty, which
        // the action's own parser then reports.
        int space = command.IndexOfAny([' ', '\t']);
        string verb = space < 0 ? command : command[..space];
        string argument = space < 0 ? string.Empty : command[(space + 1)..].Trim();

        switch (verb.ToLowerInvariant())
        {
            case "click":
                return ParseClick(frame, argument, out step, out problem);
            case "key":
                return ParseKey(frame, argument, out step, out problem);
            case "point":
                return ParsePoint(frame, argument, out step, out problem);
            case "shot":
                return ParseShot(frame, argument, out step, out problem);
            case "":
                problem = "the action is missing after ':' (click, key, point or shot)";
                return false;
            default:
                problem = $"unknown action '{verb}' (click, key, point or shot)";
                return false;
        }
    }

    private static bool ParseClick(int frame, string argument, [NotNullWhen(true)] out ScriptStep? step, [NotNullWhen(false)] out string? problem)
    {
        step = null;
        // Must run before Unquote, which returns text with unmatched quotes unchanged.
        if (UnclosedQuote(argument) is { } quoteProblem)
        {
            problem = quoteProblem;
            return false;
        }

        string name = Unquote(argument);
        if (name.Length == 0)
        {
            problem = "click needs the name of a button, e.g. 'click Play'";
            return false;
        }

        problem = null;
        step = new ScriptStep(frame, ScriptAction.Click, name);
        return true;
    }

    private static bool ParseKey(int frame, string argument, [NotNullWhen(true)] out ScriptStep? step, [NotNullWhen(false)] out string? problem)
    {
        step = null;
        if (argument.Length == 0)
        {
            problem = "key needs a key name, e.g. 'key Escape'";
            return false;
        }

        // Checked before the lookup so that "key A B" is told about the extra word rather than
        // about an unknown key.
        if (argument.IndexOfAny([' ', '\t']) >= 0)
        {
            problem = $"key takes one key name, not '{argument}'";
            return false;
        }

        if (!KeyNames.TryParse(argument, out var key))
        {
            problem = $"unknown key '{argument}' (names such as A, Space, Escape, Enter, F12, 1, LeftShift)";
            return false;
        }

        problem = null;
        // Stores the enum's name, not the typed text: "esc" becomes "Escape".
        step = new ScriptStep(frame, ScriptAction.Key, key.ToString()) { Key = key };
        return true;
    }

    private static bool ParsePoint(int frame, string argument, [NotNullWhen(true)] out ScriptStep? step, [NotNullWhen(false)] out string? problem)
    {
        step = null;
        // Runs of blanks count as one separator, while "640,360" is a single item and is refused.
        string[] numbers = argument.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (numbers.Length != 2)
        {
            problem = "point needs two numbers, X and Y in window pixels, e.g. 'point 640 360'";
            return false;
        }

        if (!TryParseCoordinate(numbers[0], out float x) || !TryParseCoordinate(numbers[1], out float y))
        {
            problem = $"point '{argument}' needs two non-negative numbers (X Y in window pixels)";
            return false;
        }

        problem = null;
        step = new ScriptStep(frame, ScriptAction.Point, string.Create(CultureInfo.InvariantCulture, $"{x} {y}")) { Point = new Vector2(x, y) };
        return true;
    }

    private static bool ParseShot(int frame, string argument, [NotNullWhen(true)] out ScriptStep? step, [NotNullWhen(false)] out string? problem)
    {
        step = null;
        if (UnclosedQuote(argument) is { } quoteProblem)
        {
            problem = quoteProblem;
            return false;
        }

        string file = Unquote(argument);
        if (file.Length == 0)
        {
            problem = "shot needs a file name, e.g. 'shot /tmp/menu.png'";
            return false;
        }

        if (!PngPath.TryResolve(file, out string? full, out problem))
        {
            return false;
        }

        // Keeps the resolved path; StartChecks tests this same string for writing before the run.
        step = new ScriptStep(frame, ScriptAction.Shot, full);
        return true;
    }

    /// <summary>
    /// The finite check stops "Infinity" and overflowing input such as "1e50", which float.TryParse
    /// accepts. Zero is allowed.
    /// </summary>
    private static bool TryParseCoordinate(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= 0f;

    /// <summary>A quote that opens the argument must close it, and nothing may follow the closing one.</summary>
    private static string? UnclosedQuote(string text)
    {
        // Without an opening quote a double quote anywhere is an error, but an apostrophe passes,
        // so "click Don't" works.
        if (text.Length == 0 || (text[0] != '"' && text[0] != '\''))
        {
            return text.Contains('"', StringComparison.Ordinal) ? $"the quote in '{text}' must open the name and close it, e.g. click \"Gun Shop\"" : null;
        }

        // Only the same kind of quote closes, so "Bob's" may stand in double quotes. A lone quote
        // finds no match and counts as unclosed.
        int close = text.IndexOf(text[0], 1);
        if (close < 0)
        {
            return $"the quote opened in {text} is never closed";
        }

        return close == text.Length - 1 ? null : $"'{text[(close + 1)..]}' follows the closing quote";
    }

    /// <summary>
    /// The length test keeps a lone quote from being sliced as a pair. Blanks inside the quotes are
    /// trimmed, so a quoted blank ends up empty and the callers refuse it.
    /// </summary>
    private static string Unquote(string text) =>
        text.Length >= 2 && ((text[0] == '"' && text[^1] == '"') || (text[0] == '\'' && text[^1] == '\''))
            ? text[1..^1].Trim()
            : text;
}
