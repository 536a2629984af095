using System;
using System.Numerics;
using Velloria.App.Core;
using Velloria.Engine;
using Velloria.Engine.Ui;

namespace Velloria.App.Util;

/// <summary>
/// A drag surface with two modes. Turn mode (0): a horizontal drag turns the rose root about the
/// vertical axis, at most <see cref="clampRoate"/> degrees either way from the front. Page mode (1):
/// each click slides the table on the same object one page to the left; the fourth click closes it.
/// </summary>
public sealed class DragPanel : Component
{
    public const int TurnMode = 0;
    public const int PageMode = 1;

    /// <summary>0: turn the roses; 1: a paged guide.</summary>
    public int DrageType;

    /// <summary>How far the roses turn either way, in degrees.</summary>
    public const float clampRoate = 60.0f;

    /// <summary>The turn so far, in degrees about the vertical axis.</summary>
    public float rotate;

    /// <summary>Degrees per design unit of horizontal drag.</summary>
    public float rotateSpeed = 2f;

    public Quaternion rotateQuat = Quaternion.Identity;

    public UiTable? table;

    public int showIndex = 1;

    public int perWidth;

    public Vector3 tablePosition;

    private UiEventListener? _listener;

    protected override void OnCreate()
    {
        table = GameObject.GetComponent<UiTable>();
        if (DrageType == PageMode)
        {
            var root = AppMain.Ins?.UI_Root?.GetComponent<UiRoot>();
            perWidth = (int)(root?.DesignWidth ?? 0f);
            if (table is not null) tablePosition = table.Transform.LocalPosition;
        }
        _listener = UiEventListener.Get(GameObject);
        _listener.Drag += OnDrag;
        _listener.Click += OnClick;
    }

    protected override void OnDestroy()
    {
        if (_listener is null) return;
        _listener.Drag -= OnDrag;
        _listener.Click -= OnClick;
    }

    /// <summary>Turns by a horizontal pointer movement of <paramref name="deltaX"/> design units (turn mode only).</summary>
    public void Turn(float deltaX)
    {
        if (DrageType != TurnMode) return;
        rotate -= rotateSpeed * deltaX;
        var yaw = rotate % 360f;
        if (yaw < 0f) yaw += 360f;
        if (yaw >= clampRoate && yaw <= 360f - clampRoate)
        {
            rotate = rotate < 0f ? -clampRoate : clampRoate;
            return;
        }
        rotateQuat = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotate * (MathF.PI / 180f));
        if (Velloria.App.Core.App.Instance.FlowerRoot is { IsDestroyed: false } root) root.Transform.LocalRotation = rotateQuat;
    }

    /// <summary>Shows the next page (page mode only); the fourth click closes the panel.</summary>
    public void NextPage()
    {
        if (DrageType != PageMode) return;
        tablePosition.X -= perWidth;
        if (table is not null) table.Transform.LocalPosition = tablePosition;
        var was = showIndex;
        showIndex++;
        if (was == 4) GameObject.Destroy();
    }

    private void OnDrag(GameObject go, Vector2 delta) => Turn(delta.X);

    private void OnClick(GameObject go) => NextPage();
}
