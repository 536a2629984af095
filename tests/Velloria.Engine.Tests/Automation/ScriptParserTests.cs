/*
 * Checks what ScriptParser.Parse makes of script text, without running a step. One table parses
 * single good lines and flattens the resulting step to a string through Summary, so that kind and
 * arguments are compared together. A second table feeds single bad lines placed behind two filler
 * lines and looks for the error text and its line number. The last test mixes good and bad lines
 * in one text with Windows line ends, then shows that ScriptRunner refuses a script that has
 * errors.
 */
using Velloria.Engine.Automation;

namespace Velloria.Engine.Tests.Automation;

public class ScriptParserTests
{
    /// <summary>A short account of a step, so a table can say what each line must become.</summary>
    private static string Summary(ScriptStep s) => s.Kind switch
    {
        ScriptStepKind.Click => $"click [{string.Join('|', s.Path)}]",
        ScriptStepKind.Type => $"type '{s.Text}'",
        ScriptStepKind.TypeFrom => $"typefrom [{string.Join('|', s.Path)}] /{s.Pattern}/",
        ScriptStepKind.Key => $"key {string.Concat(s.Modifiers.Select(m => m + "+"))}{s.Key}",
        ScriptStepKind.Wait => $"wait {s.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        ScriptStepKind.Frames => $"frames {s.Frames}",
        ScriptStepKind.Screenshot => $"screenshot {s.File}",
        ScriptStepKind.Expect when s.Property == ExpectProperty.Text => $"expect [{string.Join('|', s.Path)}] text '{s.ExpectedText}'",
        ScriptStepKind.Expect => $"expect [{string.Join('|', s.Path)}] {s.Property.ToString().ToLowerInvariant()} {(s.ExpectedFlag ? "true" : "false")}",
        ScriptStepKind.Until when s.Property == ExpectProperty.Text => $"until {s.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} [{string.Join('|', s.Path)}] text '{s.ExpectedText}'",
        ScriptStepKind.Until => $"until {s.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} [{string.Join('|', s.Path)}] {s.Property.ToString().ToLowerInvariant()} {(s.ExpectedFlag ? "true" : "false")}",
        _ => s.Kind.ToString(),
    };

    /// <summary>
    /// Key and modifier names match in any case and come back under their full name, so
    /// ctrl+shift+leftarrow gives LeftControl+LeftShift+LeftArrow; step words do not, as "Click" in
    /// the next table shows. An expect with nothing after text is a valid demand for an empty text,
    /// whereas type with nothing after it is a mistake.
    /// </summary>
    [Theory]
    [InlineData("click SendAssign", "click [SendAssign]")]
    [InlineData("click\tLoginUI/Panel/LoginBtn", "click [LoginUI|Panel|LoginBtn]")]
    [InlineData("type 13800000000", "type '13800000000'")]
    [InlineData("type  hello   world  ", "type 'hello   world'")]          // the rest of the line, inner spaces kept
    [InlineData("type # not a comment", "type '# not a comment'")]
    [InlineData(@"typefrom AssignText code is (\d+) now", @"typefrom [AssignText] /code is (\d+) now/")]
    [InlineData("key Return", "key Return")]
    [InlineData("key leftarrow", "key LeftArrow")]
    [InlineData("key Alpha7", "key Alpha7")]
    [InlineData("key Control+A", "key LeftControl+A")]
    [InlineData("key ctrl+shift+leftarrow", "key LeftControl+LeftShift+LeftArrow")]
    [InlineData("wait 1.2", "wait 1.2")]
    [InlineData("wait 0", "wait 0")]
    [InlineData("frames 3", "frames 3")]
    [InlineData("screenshot shots/login.png", "screenshot shots/login.png")]
    [InlineData("expect AssignText text 59", "expect [AssignText] text '59'")]
    [InlineData("expect Title text Sign in  now", "expect [Title] text 'Sign in  now'")]
    [InlineData("expect Account text", "expect [Account] text ''")]
    [InlineData("expect LoginBtn enabled false", "expect [LoginBtn] enabled false")]
    [InlineData("expect LoginUI/Agreement ticked true", "expect [LoginUI|Agreement] ticked true")]
    [InlineData("   expect Splash visible false   ", "expect [Splash] visible false")]
    [InlineData("until 30 MainUI visible true", "until 30 [MainUI] visible true")]
    [InlineData("until 2.5 WaterNum text 29 drops", "until 2.5 [WaterNum] text '29 drops'")]
    public void Each_step_reads_its_arguments(string line, string expected)
    {
        var script = ScriptParser.Parse(line);
        // Asserted before the step is read, so a line that fails to parse shows its error message
        // instead of only a missing step.
        Assert.Empty(script.Errors);
        // Assert.Single demands exactly one step and returns it for the summary.
        Assert.Equal(expected, Summary(Assert.Single(script.Steps)));
    }

    /// <summary>
    /// Each message is only a fragment that the error must contain. The number cases refuse NaN,
    /// Infinity, negative values and a decimal comma, and the key cases refuse a number or None in
    /// place of a key name. An until line is checked for its seconds first; what follows is read as
    /// an expectation, which is why "until 5 MainUI" is answered with the message of expect.
    /// </summary>
    [Theory]
    [InlineData("clik Plus", "unknown step \"clik\"")]
    [InlineData("Click Plus", "unknown step \"Click\"")]
    [InlineData("click", "click needs PATH")]
    [InlineData("click A B", "click takes one PATH; unexpected \"B\"")]
    [InlineData("click A//B", "path \"A//B\" has an empty name")]
    [InlineData("click /A", "path \"/A\" has an empty name")]
    [InlineData("expect A/ visible false", "path \"A/\" has an empty name")]
    [InlineData("type", "type needs the text")]
    [InlineData("typefrom Code", "typefrom needs a path and a pattern")]
    [InlineData(@"typefrom Code (\d+", "is not a valid regular expression")]
    [InlineData("key Enter", "unknown key \"Enter\"")]
    [InlineData("key 13", "unknown key \"13\"")]
    [InlineData("key None", "unknown key \"None\"")]
    [InlineData("key Return Escape", "key takes one NAME")]
    [InlineData("key Alt+A", "unknown modifier \"Alt\"")]
    [InlineData("key Control+", "a key with modifiers is written Control+A or Shift+Home")]
    [InlineData("wait soon", "wait needs a number of seconds, not \"soon\"")]
    [InlineData("wait -1", "wait needs a number")]
    [InlineData("wait NaN", "wait needs a number")]
    [InlineData("wait Infinity", "wait needs a number")]
    [InlineData("wait 1,5", "wait needs a number")]
    [InlineData("frames 0", "frames needs a whole number of at least 1")]
    [InlineData("frames 1.5", "frames needs a whole number")]
    [InlineData("frames -2", "frames needs a whole number")]
    [InlineData("screenshot", "screenshot needs FILE")]
    [InlineData("expect A", "expect needs a path, a property and a value")]
    [InlineData("expect A colour red", "expect cannot check \"colour\"")]
    [InlineData("expect A enabled yes", "expect enabled takes true or false, not \"yes\"")]
    [InlineData("expect A visible", "expect visible takes true or false, not \"\"")]
    [InlineData("expect A ticked true false", "expect ticked takes true or false, not \"true false\"")]
    [InlineData("until MainUI visible true", "until needs a number of seconds first")]
    [InlineData("until -1 MainUI visible true", "until needs a number of seconds first")]
    [InlineData("until 5 MainUI", "expect needs a path, a property and a value")]
    public void Mistakes_are_reported_with_their_line(string line, string message)
    {
        var script = ScriptParser.Parse("# a script\n\n" + line);
        Assert.False(script.IsValid);
        // A bad line leaves no half-read step behind.
        Assert.Empty(script.Steps);
        // One mistake gives one error, with no follow-up errors from the same line.
        var error = Assert.Single(script.Errors);
        Assert.StartsWith("line 3: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_line_numbers_follow_the_file_and_every_mistake_is_listed()
    {
        var script = ScriptParser.Parse("# sign in\r\n\r\n  click Account\r\n   # indented comment\r\nwat 1\r\ntype 138\r\n\t\r\nframes x\r\nexpect Account text 138\r\n");

        // Both messages are compared whole, including the list of step words in its order, so a
        // step added to that list has to be added here too.
        Assert.Equal(new[] { "line 5: unknown step \"wat\" (steps: click, type, typefrom, key, wait, frames, screenshot, expect, until, drag, wheel, open)", "line 8: frames needs a whole number of at least 1, not \"x\"" }, script.Errors);
        // Source is the line without its indentation: "  click Account" is kept as "click
        // Account".
        Assert.Equal(new[] { (3, "click Account"), (6, "type 138"), (9, "expect Account text 138") }, script.Steps.Select(s => (s.Line, s.Source)));
        Assert.Equal("138", script.Steps[1].Text); // no carriage return left on the text
        // Assert.Throws accepts the exact type only, so an ArgumentNullException for the null
        // context would fail here: the errors of the script must be what the constructor rejects.
        Assert.Throws<ArgumentException>(() => new ScriptRunner(null!, script));
    }
}
