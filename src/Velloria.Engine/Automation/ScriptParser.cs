/*
 * Turns script text into a Script that ScriptRunner can run. Parse walks the lines and hands each
 * one that isn't blank or a comment to ParseLine, which picks the step by its first word and
 * checks its arguments with the small helpers below. The helpers report a bad argument by throwing
 * FormatException; Parse turns that into a numbered error and goes on to the next line. Paths,
 * patterns, keys and numbers are all checked here, before the first step runs, while whether a
 * path leads to an object is only found out at run time. No state is kept between calls.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velloria.Engine.Input;

namespace Velloria.Engine.Automation;

/// <summary>
/// Reads the step language: one step a line; blank lines and lines starting with <c>#</c> are skipped.
/// Arguments are separated by white space, except that <c>type</c> takes the rest of the line as its
/// text, <c>typefrom</c> takes the rest after its path as its pattern, and <c>expect PATH text</c>
/// takes the rest after the property as the expected text.
/// </summary>
public static class ScriptParser
{
    /// <summary>Longest a pattern may spend on one text; a runaway pattern fails the step instead of hanging the app.</summary>
    public static readonly TimeSpan PatternTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Used only in the unknown-step message; it has to be kept in line with the cases of ParseLine
    /// by hand.
    /// </summary>
    private const string StepNames = "click, type, typefrom, key, wait, frames, screenshot, expect, until, drag, wheel, open";

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine. The finite check is needed
    /// because TryParse accepts "NaN" and "Infinity". Negative values pass, as drags and wheel
    /// turns go both ways.
    /// </summary>
    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// One pass reports every bad line. Good lines still give steps beside the errors, but
    /// ScriptRunner refuses a script with any error, so it is never half run. Empty text gives a
    /// valid script without steps.
    /// </summary>
    public static Script Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var errors = new List<string>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the '\r' left by Windows line endings. A '#' counts only at the
            // start of a line: "type #5" types "#5".
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                // Blank and comment lines count too, so the number matches what an editor shows.
                steps.Add(ParseLine(i + 1, line));
            }
            catch (FormatException e)
            {
                // Only FormatException is caught, so a helper that let another exception out would
                // end the whole parse.
                errors.Add($"line {i + 1}: {e.Message}");
            }
        }
        return new Script(steps, errors);
    }

    private static ScriptStep ParseLine(int number, string line)
    {
        // Step names are case-sensitive: "Click" ends up in the default case.
        var (command, rest) = SplitFirst(line);
        switch (command)
        {
            case "click":
            {
                var path = Single(command, rest, "PATH");
                return new ScriptStep { Line = number, Source = line, Kind = ScriptStepKind.Click, PathText = path, Path = ParsePath(path) };
            }
            case "drag":
            {
                var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                // Splitting at white space means a path cannot contain any. "drag List/Row 0 -120"
                // gives three parts and a Delta of (0, -120); a fourth part is refused rather than
                // ignored.
                if (parts.Length != 3 || !TryNumber(parts[1], out var dx) || !TryNumber(parts[2], out var dy))
                    throw new FormatException("drag needs a path and a distance in design units (drag PATH DX DY)");
                return new ScriptStep
                {
                    Line = number, Source = line, Kind = ScriptStepKind.Drag, PathText = parts[0], Path = ParsePath(parts[0]),
                    Delta = new System.Numerics.Vector2(dx, dy),
                };
            }
            case "wheel":
            {
                var parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2 || !TryNumber(parts[1], out var notches))
                    throw new FormatException("wheel needs a path and a number of notches (wheel PATH NOTCHES)");
                return new ScriptStep { Line = number, Source = line, Kind = ScriptStepKind.Wheel, PathText = parts[0], Path = ParsePath(parts[0]), Notches = notches };
            }
            case "open":
                return new ScriptStep { Line = number, Source = line, Kind = ScriptStepKind.Open, Text = Single(command, rest, "SCREEN") };
            case "type":
                // The line is already trimmed, so spaces inside the text survive but those at its
                // ends do not.
                if (rest.Length == 0) throw new FormatException("type needs the text to type (type TEXT)");
                return new ScriptStep { Line = number, Source = line, Kind = ScriptStepKind.Type, Text = rest };
            case "typefrom":
            {
                // Only the path is cut off, so the pattern may contain spaces.
                var (path, pattern) = SplitFirst(rest);
                if (path.Length == 0 || pattern.Length == 0) throw new FormatException("typefrom needs a path and a pattern (typefrom PATH REGEX)");
                return new ScriptStep
                {
                    Line = number, Source = line, Kind = ScriptStepKind.TypeFrom,
                    PathText = path, Path = ParsePath(path), Pattern = ParsePattern(pattern),
                };
            }
            case "key":
            {
                // "Control+Shift+A" gives the modifiers Control and Shift and the key A, which is
                // always the last name. Refusing empty names ("Control+") also protects ParseKey,
                // which reads the first character.
                var names = Single(command, rest, "NAME").Split('+');
                if (names.Any(n => n.Length == 0)) throw new FormatException("a key with modifiers is written Control+A or Shift+Home");
                // ToArray makes ParseModifier run now; a lazy Select would throw its
                // FormatException later, outside Parse's catch.
                return new ScriptStep
                {
                    Line = number, Source = line, Kind = ScriptStepKind.Key,
                    Key = ParseKey(names[^1]), Modifiers = names[..^1].Select(ParseModifier).ToArray(),
                };
            }
            case "wait":
            {
                var value = Single(command, rest, "SECONDS");
                // Zero is allowed and ends the step on the frame it starts. NaN would slip past "<
                // 0", hence the finite check.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                    throw new FormatException($"wait needs a number of seconds, not \"{value}\"");
                return new ScriptStep { Line = number, Source = line, Kind = ScriptStepKind.Wait, Seconds = seconds };
            }
            case "frames":
            {
                var value = Single(command, rest, "N");
                // NumberStyles.None takes digits only, so "+3", "-1" and "1.5" fail, as does a
                // number too large for an int.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    throw new FormatException($"frames needs a whole number of at least 1, not \"{value}\"");
                return new ScriptStep { Line = number, Source = line, Kind = ScriptStepKind.Frames, Frames = frames };
            }
            case "screenshot":
                return new ScriptStep { Line = number, Source = line, Kind = ScriptStepKind.Screenshot, File = Single(command, rest, "FILE") };
            case "expect":
                return ParseExpect(number, line, rest);
            case "until":
            {
                // until SECONDS PATH PROPERTY VALUE: the expectation of an expect step, awaited for up to SECONDS.
                var (value, expectation) = SplitFirst(rest);
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                    throw new FormatException($"until needs a number of seconds first (until SECONDS PATH PROPERTY VALUE), not \"{value}\"");
                // Only the path, property and expected values are taken over from this step;
                // anything ParseExpect sets in addition must be copied below as well. Its errors
                // speak of "expect", even on an until line.
                var check = ParseExpect(number, line, expectation);
                return new ScriptStep
                {
                    Line = number, Source = line, Kind = ScriptStepKind.Until, Seconds = seconds,
                    PathText = check.PathText, Path = check.Path, Property = check.Property,
                    ExpectedText = check.ExpectedText, ExpectedFlag = check.ExpectedFlag,
                };
            }
            default:
                throw new FormatException($"unknown step \"{command}\" (steps: {StepNames})");
        }
    }

    /// <summary>
    /// Shared by expect and until. "Panel/Title text Hello world" gives the path Panel/Title, the
    /// property Text and the expected text "Hello world".
    /// </summary>
    private static ScriptStep ParseExpect(int number, string line, string rest)
    {
        const string usage = "expect needs a path, a property and a value (expect PATH text|shown|enabled|visible|ticked VALUE)";
        var (path, afterPath) = SplitFirst(rest);
        var (name, value) = SplitFirst(afterPath);
        if (path.Length == 0 || name.Length == 0) throw new FormatException(usage);
        var segments = ParsePath(path);
        var property = name switch
        {
            "text" => ExpectProperty.Text,
            "enabled" => ExpectProperty.Enabled,
            "visible" => ExpectProperty.Visible,
            "ticked" => ExpectProperty.Ticked,
            "shown" => ExpectProperty.Shown,
            _ => throw new FormatException($"expect cannot check \"{name}\" (properties: text, shown, enabled, visible, ticked)"),
        };
        if (property is ExpectProperty.Text or ExpectProperty.Shown)
        {
            // The rest of the line, so a text with spaces can be expected; nothing after "text" expects an empty text.
            return new ScriptStep
            {
                Line = number, Source = line, Kind = ScriptStepKind.Expect,
                PathText = path, Path = segments, Property = property, ExpectedText = value,
            };
        }
        // The value is the whole rest of the line, so "True", "true now" and a missing value are
        // all refused.
        var flag = value switch
        {
            "true" => true,
            "false" => false,
            _ => throw new FormatException($"expect {name} takes true or false, not \"{value}\""),
        };
        return new ScriptStep
        {
            Line = number, Source = line, Kind = ScriptStepKind.Expect,
            PathText = path, Path = segments, Property = property, ExpectedFlag = flag,
        };
    }

    /// <summary>The first word and the rest of the text after the white space that follows it.</summary>
    private static (string Word, string After) SplitFirst(string text)
    {
        // Expects text without leading white space, or the word comes out empty. Empty text gives
        // two empty strings, which is how callers notice a missing argument.
        var end = 0;
        while (end < text.Length && !char.IsWhiteSpace(text[end])) end++;
        return (text[..end], text[end..].TrimStart());
    }

    /// <summary>
    /// For steps with exactly one argument; what is the placeholder named in the messages, such as
    /// PATH.
    /// </summary>
    private static string Single(string command, string rest, string what)
    {
        var (value, extra) = SplitFirst(rest);
        if (value.Length == 0) throw new FormatException($"{command} needs {what} ({command} {what})");
        if (extra.Length != 0) throw new FormatException($"{command} takes one {what}; unexpected \"{extra}\"");
        return value;
    }

    /// <summary>
    /// "Panel/Title" gives two names. A leading, trailing or doubled '/' leaves an empty name and
    /// is refused.
    /// </summary>
    private static string[] ParsePath(string path)
    {
        var segments = path.Split('/');
        foreach (var s in segments)
            if (s.Length == 0) throw new FormatException($"path \"{path}\" has an empty name (names are separated by single '/')");
        return segments;
    }

    private static Regex ParsePattern(string pattern)
    {
        try
        {
            // The timeout travels with the Regex: a match that exceeds it throws, and
            // ScriptRunner's PickText turns that into a failed step.
            return new Regex(pattern, RegexOptions.CultureInvariant, PatternTimeout);
        }
        catch (ArgumentException e)
        {
            // Rethrown as FormatException so that Parse lists it with its line number.
            throw new FormatException($"pattern \"{pattern}\" is not a valid regular expression: {e.Message}");
        }
    }

    /// <summary>
    /// Case is ignored, and each modifier stands for the left-hand key.
    /// </summary>
    private static KeyCode ParseModifier(string name) => name.ToLowerInvariant() switch
    {
        "control" or "ctrl" => KeyCode.LeftControl,
        "shift" => KeyCode.LeftShift,
        _ => throw new FormatException($"unknown modifier \"{name}\" (Control or Shift)"),
    };

    /// <summary>
    /// Needs a name that isn't empty; case is ignored. Enum.TryParse also accepts comma-separated
    /// names and combines their values, so IsDefined rejects a result that is no key of its own.
    /// </summary>
    private static KeyCode ParseKey(string name)
    {
        // Names only: a number would be taken as a raw key code.
        if (char.IsLetter(name[0]) && Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) && key != KeyCode.None && Enum.IsDefined(key))
            return key;
        throw new FormatException($"unknown key \"{name}\" (key names such as Return, Escape, Backspace, Tab, LeftArrow, A, Alpha1)");
    }
}
