using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Velloria.Engine;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui;

/// <summary>
/// The component on the root of a message box's object. The widget references and
/// <see cref="ContainerHeight"/> are set in the box's resource; the callback is set by
/// <see cref="MessageBox"/> when the box is shown.
/// </summary>
public sealed class MessagBoxUI : BaseUIInterface
{
    public UiSprite? BackGround;

    /// <summary>Present in the resource; it has no behaviour.</summary>
    public UiButton? MinButton;

    public UiButton? OK;

    public UiLabel? Title;

    public UiLabel? Message;

    /// <summary>The icon area (picture and caption); hidden in a text box.</summary>
    public GameObject? Container;

    public UiTexture? FlowerIcon;

    public UiLabel? FlowerInfo;

    /// <summary>The OK button's caption, as the resource sets it.</summary>
    public UiLabel? OK_Text;

    /// <summary>Design units the background grows by when the icon area is shown.</summary>
    public int ContainerHeight;

    [NotSerialized]
    public MessageBoxOkCallBack? OkCallBack;

    [NotSerialized]
    public List<object>? callBackParms;

    private Action<UiButton>? _onOk;

    /// <summary>Shows the box as a text box.</summary>
    public void Show(string title, string text)
    {
        Title?.Text = title;
        Container?.SetActive(false);
        Message?.Text = text ?? string.Empty;
        AttachOk();
    }

    /// <summary>Shows the box as an icon box with a picture.</summary>
    [OverloadResolutionPriority(1)]
    public void Show(string title, string text, TextureAsset? icon, string desc)
    {
        if (FlowerIcon is not null)
        {
            FlowerIcon.RenderTarget = null;
            FlowerIcon.Texture = icon;
        }
        ShowIconArea(title, text, desc);
    }

    /// <summary>Shows the box as an icon box with a rendered picture.</summary>
    public void Show(string title, string text, RenderTexture? icon, string desc)
    {
        if (FlowerIcon is not null)
        {
            FlowerIcon.Texture = null;
            FlowerIcon.RenderTarget = icon;
        }
        ShowIconArea(title, text, desc);
    }

    private void ShowIconArea(string title, string text, string desc)
    {
        Container?.SetActive(true);
        FlowerInfo?.Text = desc ?? string.Empty;
        Grow(ContainerHeight);
        Title?.Text = title;
        Message?.Text = text ?? string.Empty;
        AttachOk();
    }

    /// <summary>
    /// Makes the background taller by <paramref name="height"/>. Elements grow evenly about their
    /// centre, so the title and message keep their distance to the top edge and the OK button to
    /// the bottom edge by moving half of it; the icon area sits in the room that opens between them.
    /// </summary>
    private void Grow(int height)
    {
        if (BackGround is null || height == 0) return;
        BackGround.Size = BackGround.Size with { Y = BackGround.Size.Y + height };
        var half = height * 0.5f;
        Shift(Title?.GameObject, -half);
        Shift(Message?.GameObject, -half);
        Shift(OK?.GameObject, half);
    }

    private static void Shift(GameObject? go, float dy)
    {
        if (go is null) return;
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = p with { Y = p.Y + dy };
    }

    private void AttachOk()
    {
        if (OK is null) return;
        _onOk ??= OnOk;
        OK.Click -= _onOk;
        OK.Click += _onOk;
    }

    /// <summary>
    /// OK runs the callback with the box's parameters, then closes the box. A text box given a
    /// callback closes as well: a box that stayed would keep its backdrop over the screen for good.
    /// </summary>
    private void OnOk(UiButton button)
    {
        button.Click -= _onOk;
        try
        {
            OkCallBack?.Invoke(callBackParms);
        }
        finally
        {
            GameObject.Destroy();
        }
    }
}
