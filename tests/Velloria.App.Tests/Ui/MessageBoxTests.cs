/*
 * Each test boots a whole engine, opens boxes through MessageBox, and reads the result from the
 * box's msgUI view and the UI tree. Boot supplies the engine, and ClickAt and PressOk turn a
 * button into queued pointer input followed by one engine step, so a press passes through hit
 * testing like a user's. The app is reached through shared state such as AppMain.Ins and
 * UIManager.Instance, so a box may be opened only after the boot. One test skips Boot because it
 * must swap a resource table before the app starts.
 */
using System.Numerics;
using System.Text;
using Velloria.App.Core;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Ui;

/// <summary>Message boxes made from the shipped resource in the booted app, their OK pressed through the real pointer.</summary>
public class MessageBoxTests
{
    private static TestEngine Boot()
    {
        // The engine is handed over running, and the calling test owns it and disposes it with
        // using.
        var engine = new TestEngine();
        engine.Boot();
        return engine;
    }

    /// <summary>Presses and releases the pointer at the centre of <paramref name="target"/> and runs that frame.</summary>
    private static void ClickAt(TestEngine engine, UiElement target)
    {
        // Layout is in design units while the pointer works in window pixels, so the centre (top
        // left plus half the size) goes through the root's ToScreen with the current display size.
        var (topLeft, size) = target.DesignRect;
        var root = AppMain.Ins.UI_Root!.GetComponent<UiRoot>()!;
        var display = engine.Context.Display;
        var px = root.ToScreen(topLeft + size * 0.5f, display.Width, display.Height);
        var input = engine.Context.Input;
        // The move, press and release are queued in this order and consumed by the single step
        // below. The move must come first, or the press would land where the pointer was before.
        input.QueuePointerMove(px.X, px.Y);
        input.QueuePointerButton(true);
        input.QueuePointerButton(false);
        engine.Host.Step();
    }

    /// <summary>
    /// The button is found through its own GameObject, but the press goes to a screen position, so
    /// it reaches this box only if nothing lies over its OK button.
    /// </summary>
    private static void PressOk(TestEngine engine, MessageBox box) => ClickAt(engine, box.msgUI!.OK!.GameObject.GetComponent<UiElement>()!);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_box_shows_its_texts_under_the_UI_root_and_goes_away_on_OK(bool withCallBack)
    {
        using var engine = Boot();
        var calls = new List<List<object>?>();
        var parms = new List<object> { 7 };
        // ToList takes a copy. Keys is a live view of the dictionary, and comparing it with itself
        // later would prove nothing.
        var screensBefore = UIManager.Instance.showedUIList.Keys.ToList();
        // The callback is the list's own Add, so each call leaves one entry holding the parameter
        // list it was given.
        var box = MessageBox.Show(9, 12, withCallBack ? calls.Add : null, parms);

        var ui = box.msgUI!;
        var go = ui.GameObject;
        Assert.Equal("MessagBoxUI", go.Name);
        Assert.Same(AppMain.Ins.UI_Root!.Transform, go.Transform.Parent);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Equal("Notice", ui.Title!.Text);
        Assert.Equal("Done! Your garden has been updated.", ui.Message!.Text);
        Assert.Equal("OK", ui.OK_Text!.Text);
        Assert.False(ui.Container!.ActiveSelf);
        Assert.Equal(screensBefore, UIManager.Instance.showedUIList.Keys); // a box is no screen and closes none

        PressOk(engine, box);

        Assert.True(go.IsDestroyed);
        // With a callback exactly one entry is expected, the parameters passed to Show; without
        // one the list stays empty and pressing OK still closes the box.
        Assert.Equal(withCallBack ? [parms] : [], calls);
    }

    [Fact]
    public void An_icon_box_calls_back_once_with_its_parameters_then_goes_away()
    {
        using var engine = Boot();
        var icon = new TextureAsset("rose", []);
        var calls = new List<List<object>?>();
        var parms = new List<object> { 42L, "gift" };
        var box = MessageBox.ShowIconBox(22, 22, icon, "Mei sent you a rose", calls.Add, parms);

        var ui = box.msgUI!;
        Assert.True(ui.Container!.ActiveInHierarchy);
        Assert.Same(icon, ui.FlowerIcon!.Texture);
        Assert.Equal("Mei sent you a rose", ui.FlowerInfo!.Text);
        Assert.Equal("Accept this rose?", ui.Title!.Text);
        Assert.Equal("Accept this rose?", ui.Message!.Text);

        // OK is looked up once, while the box is alive, because both clicks need the same element.
        var ok = ui.OK!.GameObject.GetComponent<UiElement>()!;
        ClickAt(engine, ok);
        ClickAt(engine, ok); // the box has gone: a second press reaches nothing of it

        Assert.True(ui.GameObject.IsDestroyed);
        // Single fails on zero calls as well as on two, and Same shows that the caller's own list
        // arrives, not a copy with equal contents.
        Assert.Same(parms, Assert.Single(calls));
    }

    [Fact]
    public void A_rendered_icon_takes_the_place_of_a_picture()
    {
        using var engine = Boot();
        var rendered = new RenderTexture(64, 64);
        // The icon argument takes a RenderTexture as well as a TextureAsset; it ends up in
        // RenderTarget and leaves Texture null, so only one source is set.
        var ui = MessageBox.ShowIconBox(22, 22, rendered, "").msgUI!;
        Assert.Same(rendered, ui.FlowerIcon!.RenderTarget);
        Assert.Null(ui.FlowerIcon.Texture);
    }

    [Fact]
    public void The_icon_box_is_taller_by_exactly_the_container_height_and_keeps_its_content_inside()
    {
        using var engine = Boot();
        // Both boxes are open together and use the same title and message ids, so the extra icon
        // area is the only intended difference in height.
        var text = MessageBox.Show(9, 8).msgUI!;
        var iconBox = MessageBox.ShowIconBox(9, 8, null, "caption").msgUI!;

        Assert.True(iconBox.ContainerHeight > 0);
        // The heights are compared without a tolerance: the icon form's background must be the
        // text form's height plus ContainerHeight, while the width stays equal.
        Assert.Equal(text.BackGround!.Size.Y + iconBox.ContainerHeight, iconBox.BackGround!.Size.Y);
        Assert.Equal(text.BackGround.Size.X, iconBox.BackGround.Size.X);

        // Every shown element of either form lies inside its background, and the OK button stays below the icon area.
        foreach (var ui in new[] { text, iconBox })
        {
            var (bgTop, bgSize) = ui.BackGround!.DesignRect;
            // The search starts at the background's parent, so it covers the background itself and
            // its siblings with everything beneath them.
            foreach (var element in ui.BackGround.Transform.Parent!.GameObject.GetComponentsInChildren<UiElement>())
            {
                var (top, size) = element.DesignRect;
                Assert.True(top.Y >= bgTop.Y && top.Y + size.Y <= bgTop.Y + bgSize.Y && top.X >= bgTop.X && top.X + size.X <= bgTop.X + bgSize.X,
                    $"{element.GameObject.Name} lies outside the background");
            }
        }
        // Y grows downwards from the top left, so a larger Y is lower. OK must start below the
        // caption's bottom edge, and the icon below the message's bottom edge.
        Assert.True(iconBox.OK!.GameObject.GetComponent<UiElement>()!.DesignRect.TopLeft.Y >
                    iconBox.FlowerInfo!.DesignRect.TopLeft.Y + iconBox.FlowerInfo.DesignRect.Size.Y);
        Assert.True(iconBox.FlowerIcon!.DesignRect.TopLeft.Y >
                    iconBox.Message!.DesignRect.TopLeft.Y + iconBox.Message.DesignRect.Size.Y);
    }

    [Fact]
    public void Two_boxes_stay_on_screen_until_each_ones_OK_is_pressed_and_the_backdrop_takes_clicks_meant_for_what_is_behind()
    {
        using var engine = Boot();
        var first = MessageBox.Show(9, "first");
        var second = MessageBox.Show(9, "second");
        var display = engine.Context.Display;

        // A press in a corner lands on the newer box's backdrop, not on anything behind the boxes.
        var corner = engine.Context.Ui.HitTest(new Vector2(4, 4));
        // The hit element is a direct child of the box's root object, so its parent tells which of
        // the two boxes took the press.
        Assert.Same(second.msgUI!.GameObject, corner!.Transform.Parent!.GameObject);

        // The newer box lies over the older one, so OK at the centre reaches it first.
        PressOk(engine, second);
        Assert.True(second.msgUI!.GameObject.IsDestroyed);
        Assert.False(first.msgUI!.GameObject.IsDestroyed);
        // Thirty more frames pass without input, which shows that the older box neither times out
        // nor goes away along with the newer one.
        engine.Host.Step(30);
        Assert.False(first.msgUI.GameObject.IsDestroyed);

        PressOk(engine, first);
        Assert.True(first.msgUI.GameObject.IsDestroyed);
        // With both boxes gone nothing is hit at the centre, so no backdrop stays behind to
        // swallow later clicks.
        Assert.Null(engine.Context.Ui.HitTest(new Vector2(display.Width / 2f, display.Height / 2f)));
    }

    /// <summary>
    /// The cases are an empty text, outer spaces, and a line break with format and markup
    /// characters. Trimming, formatting or tag stripping would each change one of them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  Token Expired  ")]
    [InlineData("第一行\n  second line {0} %s <b>")]
    public void The_text_form_shows_the_message_exactly_as_given(string message)
    {
        using var engine = Boot();
        var ui = MessageBox.Show(9, message).msgUI!;
        Assert.Equal(message, ui.Message!.Text);
        Assert.Equal("Notice", ui.Title!.Text);
    }

    [Fact]
    public void A_language_id_without_a_row_shows_an_empty_text()
    {
        using var engine = Boot();
        // Both numbers are language ids here, and a missing row gives an empty string instead of
        // null or an error.
        var ui = MessageBox.Show(90001, 90002).msgUI!;
        Assert.Equal("", ui.Title!.Text);
        Assert.Equal("", ui.Message!.Text);
    }

    [Fact]
    public void Without_its_resource_no_box_appears_and_the_caller_goes_on()
    {
        using var engine = new TestEngine();
        // This must be put before Boot, because the tables are in place once the app has started.
        // The replacement table has a single row, whose Path and Name join to UI/NoBoxHere, where
        // no template lies.
        engine.Context.Resources.Put("Config/Table/ResourceTable", "ResourceTable.xml", Encoding.UTF8.GetBytes(
            """<Config><ConfigItem ID="10" Name="NoBoxHere" Path="UI/" Type="Prefab"/></Config>"""));
        engine.Boot();
        var uiRoot = AppMain.Ins.UI_Root!.Transform;
        var children = uiRoot.ChildCount;
        var called = false;

        var box = MessageBox.ShowIconBox(9, 12, null, "x", _ => called = true);

        // ShowIconBox still returns an object, so a caller must allow for a null msgUI. Nothing is
        // added under the UI root, and the callback is not run in place of a press.
        Assert.Null(box.msgUI);
        Assert.Equal(children, uiRoot.ChildCount);
        Assert.Contains("加载失败！ ResPath = UI/NoBoxHere", engine.Log.Messages);
        Assert.False(called);
    }
}
