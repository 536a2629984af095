using System.Numerics;
using Velloria.Engine.Input;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class InputTests
{
    private static (UiInput Input, UiLabel Text, UiLabel Placeholder) MakeInput(UiScene s, string name, Vector2 at)
    {
        var go = s.Add(name, at, new Vector2(200, 40));
        var text = s.Add<UiLabel>("Text", Vector2.Zero, new Vector2(190, 30), parent: go);
        var placeholder = s.Add<UiLabel>("Placeholder", Vector2.Zero, new Vector2(190, 30), parent: go);
        placeholder.Text = "Phone number";
        var input = go.AddComponent<UiInput>();
        input.TextLabel = text;
        input.Placeholder = placeholder;
        return (input, text, placeholder);
    }

    [Fact]
    public void Typing_and_editing_keys_change_the_value_with_one_notification_per_change()
    {
        using var s = new UiScene();
        var (input, text, placeholder) = MakeInput(s, "Name", Vector2.Zero);
        var changes = new List<string>();
        var submitted = new List<string>();
        input.ValueChanged += (i, v) => { Assert.Same(input, i); changes.Add(v); };
        input.Submitted += (_, v) => submitted.Add(v);
        s.Step();
        Assert.True(placeholder.Enabled);

        s.Click(Vector2.Zero);
        Assert.True(input.IsFocused);
        Assert.False(placeholder.Enabled); // hidden while focused, even when empty
        s.Type("héllo");
        s.Type(" 世界\t");                 // control characters are dropped
        Assert.Equal(("héllo 世界", 8), (input.Value, input.Caret));
        Assert.Equal("héllo 世界", text.Text);

        s.Key(KeyCode.Home);
        s.Key(KeyCode.Delete);             // "éllo 世界"
        s.Key(KeyCode.RightArrow);
        s.Key(KeyCode.Backspace);          // "llo 世界"
        s.Type("A");                       // "Allo 世界", caret 1
        s.Key(KeyCode.End);
        s.Key(KeyCode.LeftArrow);
        s.Key(KeyCode.LeftArrow);
        s.Key(KeyCode.Backspace);          // "Allo世界"
        s.Key(KeyCode.Home);
        s.Key(KeyCode.Backspace);          // nothing before the caret: no change
        s.Key(KeyCode.LeftArrow);
        s.Key(KeyCode.End);
        s.Key(KeyCode.Delete);             // nothing after the caret: no change
        s.Key(KeyCode.Return);

        Assert.Equal("Allo世界", input.Value);
        Assert.Equal(["héllo", "héllo 世界", "éllo 世界", "llo 世界", "Allo 世界", "Allo世界"], changes);
        Assert.Equal(["Allo世界"], submitted);

        // Setting the value by code notifies too (once, and not when it is the same); the label follows.
        input.Value = "code";
        input.Value = "code";
        Assert.Equal(("code", 4, "code"), (changes[^1], input.Caret, text.Text));
        Assert.Equal(7, changes.Count);

        // Keys and typing reach only the focused input.
        s.Click(new Vector2(0, 200));
        Assert.False(input.IsFocused);
        s.Type("zz");
        Assert.Equal("code", input.Value);
        input.Value = "";
        Assert.True(placeholder.Enabled);
    }

    [Theory]
    [InlineData(false, 0, "ab1 2", "ab1 2")]
    [InlineData(true, 0, "ab1 2", "12")]
    [InlineData(false, 3, "ab1 2", "ab1")]
    [InlineData(true, 3, "1234567", "123")]
    public void Digits_only_and_max_length_filter_typing(bool digitsOnly, int maxLength, string typed, string expected)
    {
        using var s = new UiScene();
        var (input, _, _) = MakeInput(s, "Field", Vector2.Zero);
        input.DigitsOnly = digitsOnly;
        input.MaxLength = maxLength;
        s.Click(Vector2.Zero);
        foreach (var ch in typed) s.Type(ch.ToString());
        Assert.Equal(expected, input.Value);
    }

    [Fact]
    public void Paste_inserts_the_filtered_clipboard_only_when_it_fits_and_masked_values_show_as_dots_and_are_not_copied()
    {
        using var s = new UiScene();
        var (input, text, _) = MakeInput(s, "Code", Vector2.Zero);
        input.DigitsOnly = true;
        input.MaxLength = 6;
        input.Masked = true;
        var changes = 0;
        var limits = new List<UiInputLimit>();
        input.ValueChanged += (_, _) => changes++;
        input.LimitReached += (_, l) => limits.Add(l);
        s.Click(Vector2.Zero);
        s.Type("19");
        s.Key(KeyCode.LeftArrow);
        s.Input.Clipboard.SetText("2-3 4\n5");
        s.Key(KeyCode.V);                   // without Control: not a paste (and not typed text either)
        Assert.Equal("19", input.Value);
        s.Key(KeyCode.V, control: true);
        Assert.Equal(("123459", 5), (input.Value, input.Caret));
        Assert.Equal(2, changes);           // "19" came in one frame, then the paste
        Assert.Equal("••••••", text.Text);
        Assert.Empty(limits);

        // A paste that does not fit changes nothing and says by how much it is too long.
        s.Key(KeyCode.Backspace);           // "12349", caret 4
        s.Input.Clipboard.SetText("7 8");
        s.Key(KeyCode.V, control: true);
        Assert.Equal(("12349", 4), (input.Value, input.Caret));
        Assert.Equal([new UiInputLimit(1, Pasted: true)], limits);

        // Masked text never reaches the clipboard.
        s.Key(KeyCode.A, control: true);
        s.Key(KeyCode.C, control: true);
        s.Key(KeyCode.X, control: true);
        Assert.Equal(("7 8", "12349"), (s.Input.Clipboard.GetText(), input.Value));
    }

    /// <summary>
    /// Steps of an editing case, separated by spaces: 'text' is typed (\u escapes allowed), a key is
    /// L R H(ome) E(nd) B(ackspace) D(elete), S+ before a key holds Shift, ^ holds Control (^A, ^C, ^L, ^S+L).
    /// </summary>
    private static void Run(UiScene s, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith('\''))
            {
                s.Type(System.Text.RegularExpressions.Regex.Unescape(step.Trim('\'')).Replace('_', ' '));
                continue;
            }
            var control = step.StartsWith('^');
            var name = control ? step[1..] : step;
            var shift = name.StartsWith("S+");
            if (shift) name = name[2..];
            var key = name switch
            {
                "L" => KeyCode.LeftArrow,
                "R" => KeyCode.RightArrow,
                "H" => KeyCode.Home,
                "E" => KeyCode.End,
                "B" => KeyCode.Backspace,
                "D" => KeyCode.Delete,
                _ => Enum.Parse<KeyCode>(name),
            };
            s.Key(key, control, shift);
        }
    }

    [Theory]
    // Moving and selecting by text elements: an emoji of a surrogate pair and a letter with a combining accent are one step.
    [InlineData("'ab\\uD83C\\uDF39cd' L L L", "ab🌹cd", 2, 2, 0)]
    [InlineData("'ab\\uD83C\\uDF39cd' L L B", "abcd", 2, 2, 0)]
    [InlineData("'ab\\uD83C\\uDF39' H R R D", "ab", 2, 2, 0)]
    [InlineData("'e\\u0301x' L L", "e\u0301x", 0, 0, 0)]
    [InlineData("'ab\\uD83C\\uDF39cd' H R S+R S+R", "ab🌹cd", 4, 1, 3)]
    // Shift extends from the anchor, either way; an arrow without Shift drops the selection at its edge.
    [InlineData("'hello' H S+R S+R", "hello", 2, 0, 2)]
    [InlineData("'hello' L S+H", "hello", 0, 0, 4)]
    [InlineData("'hello' H R S+E", "hello", 5, 1, 4)]
    [InlineData("'hello' H S+E S+L", "hello", 4, 0, 4)]
    [InlineData("'hello' ^A L", "hello", 0, 0, 0)]
    [InlineData("'hello' ^A R", "hello", 5, 5, 0)]
    // Control with an arrow goes by words; with Shift as well, it selects them.
    [InlineData("'red_rose_\\uD83C\\uDF39_garden' ^L ^L", "red rose 🌹 garden", 9, 9, 0)]
    [InlineData("'red_rose_garden' H ^R ^R", "red rose garden", 8, 8, 0)]
    [InlineData("'red_rose_garden' ^S+L", "red rose garden", 9, 9, 6)]
    // Typing, Backspace and Delete take the selection away first.
    [InlineData("'hello' ^A 'x'", "x", 1, 1, 0)]
    [InlineData("'hello' S+H B", "", 0, 0, 0)]
    [InlineData("'hello' H S+R S+R D", "llo", 0, 0, 0)]
    [InlineData("'hello' L L S+L 'y'", "heylo", 3, 3, 0)]
    // Cut, then paste somewhere else.
    [InlineData("'hello' H S+R S+R ^X E ^V", "llohe", 5, 5, 0)]
    [InlineData("'hello' ^A ^C E ^V", "hellohello", 10, 10, 0)]
    // Nothing to delete, nothing selected to cut: no change.
    [InlineData("'hi' H B E D ^X", "hi", 2, 2, 0)]
    // A surrogate without its pair cannot be stored: it is dropped.
    [InlineData("'a\\uD83Cb'", "ab", 2, 2, 0)]
    public void Editing_keys_give_the_text_the_caret_and_the_selection(string steps, string text, int caret, int selectionStart, int selectionLength)
    {
        using var s = new UiScene();
        var (input, _, _) = MakeInput(s, "Field", Vector2.Zero);
        s.Click(Vector2.Zero);
        Run(s, steps);
        Assert.Equal((text, caret, selectionStart, selectionLength), (input.Value, input.Caret, input.SelectionStart, input.SelectionLength));
    }

    [Fact]
    public void Typing_stops_on_a_whole_character_at_the_limit_and_says_so()
    {
        using var s = new UiScene();
        var (input, _, _) = MakeInput(s, "Message", Vector2.Zero);
        input.MaxLength = 5;
        var limits = new List<UiInputLimit>();
        input.LimitReached += (_, l) => limits.Add(l);
        s.Click(Vector2.Zero);
        s.Type("abcd🌹");                   // the rose counts two, as the server counts it: it does not fit
        Assert.Equal("abcd", input.Value);
        s.Type("e");
        Assert.Equal("abcde", input.Value);
        s.Type("f");
        Assert.Equal([new UiInputLimit(2, Pasted: false), new UiInputLimit(1, Pasted: false)], limits);
        s.Key(KeyCode.A, control: true);    // over a selection the selected part makes room
        s.Type("🌹🌹");
        Assert.Equal(("🌹🌹", 4), (input.Value, input.Caret));
    }

    [Fact]
    public void A_press_places_the_caret_a_drag_selects_and_a_long_text_scrolls_to_keep_the_caret_in_view()
    {
        using var s = new UiScene();
        var (input, text, _) = MakeInput(s, "Field", Vector2.Zero);
        text.Align = TextAlign.Left;
        text.Overflow = TextOverflow.Scroll;
        text.FontSize = 20;                 // 11 units a character with the headless measurer
        const float left = -95;
        s.Click(Vector2.Zero);
        s.Type("abcdef");
        s.Click(new Vector2(left + 11 * 2 + 4, 0));
        Assert.Equal((2, 0), (input.Caret, input.SelectionLength));
        s.Click(new Vector2(left + 11 * 2 + 7, 0)); // nearer the next boundary
        Assert.Equal(3, input.Caret);

        s.Press(new Vector2(left + 11 * 1, 0));
        s.MoveTo(new Vector2(left + 11 * 3, 0));
        s.MoveTo(new Vector2(left + 11 * 5, 0));
        s.Release(new Vector2(left + 11 * 5, 0));
        Assert.Equal((5, 1, 4), (input.Caret, input.SelectionStart, input.SelectionLength));

        // 30 characters are 330 units in a 190 unit label: the line moves so the caret stays inside.
        s.Key(KeyCode.End);
        s.Type(new string('x', 24));
        var (caretAt, _) = input.CaretPlacement;
        Assert.InRange(caretAt.X, 150, 190);
        Assert.True(text.ScrollX > 0);
        Assert.Equal(-text.ScrollX, text.GetLineOffset(0).X);
        s.Key(KeyCode.Home);
        Assert.Equal((0f, 0f), (text.ScrollX, input.CaretPlacement.TopLeft.X));
        s.Click(new Vector2(left + 11 * 4 + 1, 0));
        Assert.Equal(4, input.Caret);
        s.Key(KeyCode.End);
        s.Click(new Vector2(left + 189, 0)); // the right edge of the scrolled line is its end
        Assert.Equal(30, input.Caret);
        input.Value = "short";
        Assert.Equal(0f, text.ScrollX);
    }

    [Fact]
    public void The_caret_blinks_where_the_text_goes_steady_after_each_change_and_the_selection_is_drawn_under_the_text()
    {
        using var s = new UiScene();
        var (input, text, _) = MakeInput(s, "Field", Vector2.Zero);
        text.Align = TextAlign.Left;
        var look = input.GameObject.AddComponent<UiInputCaret>();
        s.Step();
        Assert.False(look.CaretShape!.Enabled); // not focused: no caret
        s.Click(Vector2.Zero);
        s.Type("abc");
        s.Step();
        var caret = look.CaretShape!;
        Assert.True(caret.Enabled);
        var (rectTopLeft, _) = text.DesignRect;
        var (caretRect, _) = caret.DesignRect;
        Assert.Equal(rectTopLeft.X + input.CaretPlacement.TopLeft.X, caretRect.X + caret.Size.X / 2, 1);
        Assert.True(caret.Depth > text.Depth);

        var on = 0;
        var frames = (int)(UiInputCaret.BlinkHalfPeriod * 4 * 60);
        for (var i = 0; i < frames; i++)
        {
            s.Step();
            if (caret.Enabled) on++;
        }
        Assert.InRange(on, frames * 0.4, frames * 0.6); // on half of the time
        while (caret.Enabled) s.Step();
        s.Type("d");
        s.Step();
        Assert.True(caret.Enabled); // typing shows it at once
        s.Key(KeyCode.A, control: true);
        s.Step();
        Assert.False(caret.Enabled);
        Assert.True(look.SelectionShape!.Enabled);
        Assert.True(look.SelectionShape.Depth < text.Depth);
        Assert.Equal(input.SelectionPlacement.Right - input.SelectionPlacement.Left, look.SelectionShape.Size.X, 2);
        s.Click(new Vector2(0, 200));
        s.Step();
        Assert.False(look.SelectionShape.Enabled || caret.Enabled);
    }

    [Fact]
    public void Focus_moves_with_clicks_and_leaves_inputs_that_are_switched_off()
    {
        using var s = new UiScene();
        var (a, _, _) = MakeInput(s, "A", new Vector2(0, -100));
        var (b, _, _) = MakeInput(s, "B", new Vector2(0, 100));
        var button = s.Add<UiButton>("Button", new Vector2(0, 250), new Vector2(100, 40));
        s.Step();
        Assert.Null(s.Ui.Focused);

        s.Click(new Vector2(0, -100));
        Assert.Same(a, s.Ui.Focused);
        s.Type("1");
        s.Click(new Vector2(0, 100));
        Assert.Equal((false, true), (a.IsFocused, b.IsFocused));
        s.Type("2");
        Assert.Equal(("1", "2"), (a.Value, b.Value));

        s.Click(new Vector2(0, 250));        // a button takes the focus away too
        Assert.Null(s.Ui.Focused);

        a.Value = "abc";
        a.Focus();
        Assert.Same(a, s.Ui.Focused);
        Assert.Equal(3, a.Caret);           // the caret goes to the end
        a.GameObject.SetActive(false);
        Assert.Null(s.Ui.Focused);
        a.GameObject.SetActive(true);

        a.IsEnabled = false;
        s.Click(new Vector2(0, -100));
        Assert.Null(s.Ui.Focused);
        b.Focus();
        b.IsEnabled = false;
        s.Type("x");
        Assert.Equal(("2", (UiInput?)null), (b.Value, s.Ui.Focused));
        Assert.NotNull(button);
    }

    [Fact]
    public void The_input_look_shows_focus_and_the_disabled_state_on_the_background()
    {
        using var s = new UiScene();
        var field = s.Add<UiSprite>("Code", Vector2.Zero, new Vector2(200, 40));
        field.Sprite = "input";
        var input = field.GameObject.AddComponent<UiInput>();
        var look = field.GameObject.AddComponent<UiInputLook>();
        look.FocusedSprite = "input_focus";
        s.Step();
        Assert.Equal("input", field.Sprite);

        s.Click(Vector2.Zero);
        s.Step();
        Assert.Equal("input_focus", field.Sprite);
        s.Click(new Vector2(0, 250)); // a press elsewhere takes the focus away
        s.Step();
        Assert.Equal("input", field.Sprite);

        input.IsEnabled = false;
        s.Step();
        Assert.Equal(look.Disabled, field.Tint);
    }
}
