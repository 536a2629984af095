/*
 * Drives buttons with a simulated pointer and checks their state, their clicks and the looks that
 * display them. UiScene provides the root, the elements and the pointer helpers; positions are
 * given in layout units, and the state is read right after each move, press or release. A click
 * needs the press and the release on the same enabled button. Looks turn the button's state and
 * tick into tints, sprites, a mark and a scale, all worked out from the designed values so that
 * leaving a state restores them.
 */
using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class ButtonTests
{
    [Fact]
    public void Hover_press_and_click_follow_the_pointer()
    {
        using var s = new UiScene();
        // The area is centred on its position, so this button reaches from −50 to 50 on x and −25
        // to 25 on y. The other button, at y = 100, does not touch it.
        var button = s.Add<UiButton>("Ok", Vector2.Zero, new Vector2(100, 50));
        var other = s.Add<UiButton>("Other", new Vector2(0, 100), new Vector2(100, 50));
        var clicks = 0;
        button.Click += b => { Assert.Same(button, b); clicks++; };
        s.Step();
        Assert.Equal(UiButtonState.Normal, button.State);

        s.MoveTo(new Vector2(10, 0));
        Assert.Equal(UiButtonState.Hover, button.State);
        s.Press(new Vector2(10, 0));
        Assert.Equal(UiButtonState.Pressed, button.State);
        s.MoveTo(new Vector2(200, 0)); // still held, off the button
        Assert.Equal(UiButtonState.Normal, button.State);
        // Coming back with the pointer still held resumes the press, so the release that follows
        // counts as a click.
        s.MoveTo(new Vector2(0, 5));
        Assert.Equal(UiButtonState.Pressed, button.State);
        s.Release(new Vector2(0, 5));
        Assert.Equal((1, UiButtonState.Hover), (clicks, button.State));

        // Down on one button and up on another clicks neither; up outside clicks nothing.
        var otherClicks = 0;
        other.Click += _ => otherClicks++;
        s.Press(Vector2.Zero);
        s.Release(new Vector2(0, 100));
        s.Press(Vector2.Zero);
        s.Release(new Vector2(0, 300));
        Assert.Equal((1, 0), (clicks, otherClicks));

        // Down and up within one frame is still a click.
        var p = s.Pixels(Vector2.Zero);
        // The input queue takes pixels, hence the conversion. The three events are queued before a
        // single step, whereas the helpers used above would spread them over several. Looking just
        // at the final up state of the frame would lose the click.
        s.Input.QueuePointerMove(p.X, p.Y);
        s.Input.QueuePointerButton(true);
        s.Input.QueuePointerButton(false);
        s.Step();
        Assert.Equal(2, clicks);
        s.MoveTo(new Vector2(0, 300));
        Assert.Equal(UiButtonState.Normal, button.State);
    }

    [Fact]
    public void A_disabled_button_shows_disabled_takes_the_pointer_and_does_not_click()
    {
        using var s = new UiScene();
        var under = s.Add<UiButton>("Under", Vector2.Zero, new Vector2(200, 200));
        // The greater depth puts this button in front of Under, which covers the same spot.
        var button = s.Add<UiButton>("Ok", Vector2.Zero, new Vector2(100, 50), depth: 1);
        var clicks = 0;
        var underClicks = 0;
        button.Click += _ => clicks++;
        under.Click += _ => underClicks++;
        button.IsEnabled = false;
        s.Step();
        Assert.Equal(UiButtonState.Disabled, button.State);

        s.Click(Vector2.Zero);
        button.PerformClick();
        // The disabled button still catches the pointer, so the click does not fall through to
        // Under. PerformClick respects IsEnabled as well, so calling it from code is no way round.
        Assert.Equal((0, 0, UiButtonState.Disabled), (clicks, underClicks, button.State));

        button.IsEnabled = true;
        // No step lies between, so the state follows IsEnabled at once, and the pointer still
        // rests on the button.
        Assert.Equal(UiButtonState.Hover, button.State);
        s.Click(Vector2.Zero);
        Assert.Equal(1, clicks);

        // Disabling a pressed button cancels the press.
        s.Press(Vector2.Zero);
        button.IsEnabled = false;
        s.Release(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_look_follows_state_and_tick_with_tints_sprites_mark_and_pressed_scale()
    {
        using var s = new UiScene();
        var go = new GameObject("Tab");
        go.Transform.SetParent(s.Root.Transform);
        // A designed scale other than 1 shows whether the pressed scale multiplies it or replaces
        // it.
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var sprite = go.AddComponent<UiSprite>();
        sprite.Sprite = "tab";
        sprite.Size = new Vector2(50, 25);
        // With a pure red design, the tints of the look can be checked as products: 0.5 grey on
        // hover gives (0.5, 0, 0, 1).
        sprite.Tint = new Color(1, 0, 0, 1);
        var mark = s.Add("Mark", Vector2.Zero, new Vector2(10, 10), parent: go);
        var button = go.AddComponent<UiButton>();
        var look = go.AddComponent<UiButtonLook>();
        look.Hover = new Color(0.5f, 0.5f, 0.5f, 1);
        look.Pressed = new Color(0.25f, 0.25f, 0.25f, 1);
        look.Disabled = new Color(1, 1, 1, 0.5f);
        look.PressedSprite = "tab_down";
        look.TickedSprite = "tab_on";
        look.DisabledSprite = "tab_off";
        look.TickedMark = mark;
        s.Step();

        Assert.False(mark.ActiveSelf); // shown exactly while ticked
        Assert.Equal((new Color(1, 0, 0, 1), "tab"), (sprite.Tint, sprite.Sprite));

        s.MoveTo(Vector2.Zero);
        Assert.Equal(new Color(0.5f, 0, 0, 1), sprite.Tint);
        s.Press(Vector2.Zero);
        Assert.Equal((new Color(0.25f, 0, 0, 1), "tab_down"), (sprite.Tint, sprite.Sprite));
        // The default pressed scale of 0.97 applies to all three axes of the designed (2, 2, 1).
        Assert.Equal(new Vector3(2 * 0.97f, 2 * 0.97f, 0.97f), go.Transform.LocalScale);
        s.Release(new Vector2(300, 0));
        Assert.Equal((new Color(1, 0, 0, 1), "tab", new Vector3(2, 2, 1)), (sprite.Tint, sprite.Sprite, go.Transform.LocalScale));

        // Pressed near the edge: the shrunk look does not shrink the hit area, so the press holds.
        s.Press(new Vector2(49.5f, 0));
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(UiButtonState.Pressed, button.State);
            s.Step();
        }
        s.Release(new Vector2(300, 0));

        button.Ticked = true;
        Assert.True(mark.ActiveSelf);
        Assert.Equal("tab_on", sprite.Sprite);
        button.IsEnabled = false;
        // The button is still ticked here, so the disabled sprite takes precedence over the ticked
        // one. The mark depends on the tick alone and stays visible.
        Assert.Equal((new Color(1, 0, 0, 0.5f), "tab_off"), (sprite.Tint, sprite.Sprite));
        Assert.True(mark.ActiveSelf);
        button.Ticked = false;
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void Every_look_on_a_button_applies_so_background_and_caption_follow_together()
    {
        using var s = new UiScene();
        var go = s.Add("SignIn", Vector2.Zero, new Vector2(100, 40));
        var label = new GameObject("Caption");
        label.Transform.SetParent(go.Transform);
        var text = label.AddComponent<UiLabel>();
        text.Tint = new Color(1, 1, 1, 1);
        var button = go.AddComponent<UiButton>();
        // This look has no Target and acts on the element of its own object, while the second one
        // is pointed at the caption. Different greys show that each look uses its own colours.
        go.AddComponent<UiButtonLook>().Disabled = new Color(0.5f, 0.5f, 0.5f, 1);
        var captionLook = go.AddComponent<UiButtonLook>();
        captionLook.Target = text;
        captionLook.Disabled = new Color(0.25f, 0.25f, 0.25f, 1);
        s.Step();

        button.IsEnabled = false;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), go.GetComponent<UiElement>()!.Tint);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1), text.Tint);
        // Enabling the button again must bring back the designed white, so the look has to
        // remember it and not start from the dimmed tint.
        button.IsEnabled = true;
        Assert.Equal(Color.White, text.Tint);
    }
}
