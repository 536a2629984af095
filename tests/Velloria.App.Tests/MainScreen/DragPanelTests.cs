using System.Numerics;
using Velloria.App.Core;
using Velloria.App.Util;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.MainScreen;

public class DragPanelTests
{
    public static TheoryData<float[], float, float> Drags => new()
    {
        // horizontal drags (design units), then the turn kept and the roses' yaw (degrees)
        { [-10f], 20f, 20f },
        { [12f], -24f, -24f },
        { [-20f, -20f], 60f, 40f },    // 80 would pass the limit: the roses stay at 40
        { [-30f], 60f, 0f },           // exactly 60 is past it already
        { [35f], -60f, 0f },
        { [29f], -58f, -58f },
        { [-20f, -20f, 10f], 40f, 40f }, // back from the limit
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_turns_the_roses_up_to_60_degrees_either_way(float[] drags, float rotate, float yaw)
    {
        using var page = new MainPage();
        page.Show(waterNum: 1, MainPage.Rose(null));
        var panel = page.Ui.Get<DragPanel>("DragSurface");

        foreach (var dx in drags) panel.Turn(dx);

        Assert.Equal(rotate, panel.rotate, 3);
        var root = Velloria.App.Core.App.Instance.FlowerRoot!.Transform.LocalRotation;
        Assert.Equal(yaw, Yaw(root), 2);
    }

    [Fact]
    public void Dragging_on_the_main_page_turns_the_roses_and_a_page_mode_panel_does_not()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1, MainPage.Rose(null));
        var input = page.Engine.Context.Input;
        var display = page.Engine.Context.Display;
        var ui = page.Engine.World.Find("App/UI Root")!.GetComponent<UiRoot>()!;
        Vector2 Pixel(float x, float y) => ui.ToScreen(new Vector2(x, y), display.Width, display.Height);

        // From an empty part of the stage, 30 design units to the left in three moves.
        var start = Pixel(-100, -150);
        input.QueuePointerMove(start.X, start.Y);
        page.Engine.Host.Step();
        input.QueuePointerButton(true);
        page.Engine.Host.Step();
        for (var i = 1; i <= 3; i++)
        {
            var p = Pixel(-100 - 10 * i, -150);
            input.QueuePointerMove(p.X, p.Y);
            page.Engine.Host.Step();
        }
        input.QueuePointerButton(false);
        page.Engine.Host.Step();

        var panel = page.Ui.Get<DragPanel>("DragSurface");
        Assert.Equal(60f, panel.rotate, 1);   // 30 units at 2 degrees each reach the limit
        Assert.InRange(Yaw(Velloria.App.Core.App.Instance.FlowerRoot!.Transform.LocalRotation), 30f, 59.9f);

        var before = panel.rotate;
        panel.DrageType = DragPanel.PageMode;
        panel.Turn(-5f);
        Assert.Equal(before, panel.rotate);
    }

    private static float Yaw(Quaternion q)
    {
        var y = EulerAngles.FromQuaternion(q).Y;
        return y > 180f ? y - 360f : y;
    }
}
