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
    public void Paste_inserts_the_clipboard_at_the_caret_filtered_and_cut_and_masked_values_show_as_dots()
    {
        using var s = new UiScene();
        var (input, text, _) = MakeInput(s, "Code", Vector2.Zero);
        input.DigitsOnly = true;
        input.MaxLength = 6;
        input.Masked = true;
        var changes = 0;
        input.ValueChanged += (_, _) => changes++;
        s.Click(Vector2.Zero);
        s.Type("19");
        s.Key(KeyCode.LeftArrow);
        s.Input.Clipboard.SetText("2-3 4\n5 6 7");
        s.Key(KeyCode.V);                   // without Control: not a paste (and not typed text either)
        Assert.Equal("19", input.Value);
        s.Key(KeyCode.V, control: true);
        Assert.Equal(("123459", 5), (input.Value, input.Caret));
        Assert.Equal(2, changes);           // "19" came in one frame, then the paste
        Assert.Equal("••••••", text.Text);
        s.Key(KeyCode.V, control: true);    // full: nothing changes
        Assert.Equal(2, changes);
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
