/*
 * Checks which components hear of a pointer event, and what becomes of a press or hover when its
 * target is destroyed, switched off or throws. Each test builds objects in a UiScene, attaches
 * handlers that count or log, and drives the pointer with Click, or with Press and Release where
 * something must happen in between.
 */
using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class EventRoutingTests
{
    [Fact]
    public void Listeners_toggles_and_buttons_on_one_object_all_get_the_events()
    {
        using var s = new UiScene();
        var go = s.Add("Check", Vector2.Zero, new Vector2(60, 60));
        var mark = s.Add("Mark", Vector2.Zero, new Vector2(20, 20), parent: go);
        var toggle = go.AddComponent<UiToggle>();
        toggle.Checkmark = mark;
        var listener = UiEventListener.Get(go);
        Assert.Same(listener, UiEventListener.Get(go));
        var log = new List<string>();
        listener.PointerDown += o => log.Add("down " + o.Name);
        listener.PointerUp += o => log.Add("up " + o.Name);
        listener.Click += o => log.Add("click " + o.Name);
        toggle.ValueChanged += (_, on) => log.Add("on " + on);
        s.Step();
        Assert.False(mark.ActiveSelf);
        Assert.Same(toggle, s.HitAt(Vector2.Zero)); // the first handler on the object

        s.Click(Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.True(mark.ActiveSelf);
        s.Press(Vector2.Zero);
        s.Release(new Vector2(200, 0));             // up elsewhere: up, but no click
        // The toggle was added before the listener and hears the click first, hence "on True"
        // ahead of "click Check". The second release at x = 200 is outside the object, whose edges
        // are at ±30, so it neither toggles nor clicks.
        Assert.Equal(["down Check", "up Check", "on True", "click Check", "down Check", "up Check"], log);

        toggle.IsEnabled = false;
        s.Click(Vector2.Zero);
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;                        // from code: notified
        toggle.SetIsOnWithoutNotify(true);
        // The last entry is still the one from IsOn = false: the silent set added none, yet the
        // checkmark follows it.
        Assert.Equal("on False", log[^1]);
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void A_handler_that_goes_away_under_the_pointer_is_let_go()
    {
        using var s = new UiScene();
        var button = s.Add<UiButton>("Close", Vector2.Zero, new Vector2(100, 100));
        var behind = s.Add<UiButton>("Behind", Vector2.Zero, new Vector2(100, 100), depth: -1);
        var clicks = 0;
        button.Click += _ =>
        {
            clicks++;
            button.GameObject.Destroy();
        };
        var behindClicks = 0;
        behind.Click += _ => behindClicks++;

        s.Press(Vector2.Zero);
        s.Release(Vector2.Zero);
        s.Step();
        Assert.Equal((1, 0), (clicks, behindClicks));
        Assert.Equal(UiButtonState.Hover, behind.State); // the pointer now rests on what was behind
        Assert.Same(behind.GameObject, s.Ui.Hovered);

        // Pressed, then switched off before the release: no click.
        s.Press(Vector2.Zero);
        // The object is off for a whole frame and on again before the release, so the pointer is
        // over it at both ends; only dropping the press keeps the click away.
        behind.GameObject.SetActive(false);
        s.Step();
        behind.GameObject.SetActive(true);
        s.Release(Vector2.Zero);
        Assert.Equal(0, behindClicks);
        Assert.Null(s.Ui.Pressed);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        using var s = new UiScene();
        var go = s.Add("Broken", Vector2.Zero, new Vector2(100, 100));
        var button = go.AddComponent<UiButton>();
        var listener = go.AddComponent<UiEventListener>();
        button.Click += _ => throw new InvalidOperationException("handler fault");
        var listened = 0;
        listener.Click += _ => listened++;

        s.Click(Vector2.Zero);
        s.Click(Vector2.Zero);
        // The listener was added after the throwing button on the same object, so it hears both
        // clicks only if the exception does not end the delivery.
        Assert.Equal(2, listened);
        Assert.Equal(2, s.Engine.Log.Messages.Count(m => m.Contains("handler fault")));
        Assert.Equal(UiButtonState.Hover, button.State);
    }
}
