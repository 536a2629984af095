using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Tables;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;

namespace Velloria.App.Ui;

/// <summary>
/// A notice with a title, a message and an OK button, optionally with a picture and a caption.
/// A box is an object of its own under the UI root, not a registered screen: no screen group
/// closes it, nothing lists it, and several can be open at once. Each lives until its OK is pressed.
/// </summary>
public sealed class MessageBox
{
    /// <summary>Resource id of the box's object.</summary>
    public const int msgBoxResId = 10;

    /// <summary>The box's main component; none when the box's resource could not be loaded.</summary>
    public MessagBoxUI? msgUI;

    /// <summary>A text box: title and message are language texts.</summary>
    public static MessageBox Show(int titleId, int msgId, MessageBoxOkCallBack? callBack = null, List<object>? parm = null)
    {
        var box = new MessageBox();
        if (!box.Open(callBack, parm)) return box;
        var msg = LanguageText(msgId);
        var title = LanguageText(titleId);
        box.msgUI!.Show(title, msg);
        return box;
    }

    /// <summary>A text box: the title is a language text, the message is shown exactly as given (server texts).</summary>
    public static MessageBox Show(int titleId, string? msg, MessageBoxOkCallBack? callBack = null, List<object>? parm = null)
    {
        var box = new MessageBox();
        if (!box.Open(callBack, parm)) return box;
        box.msgUI!.Show(LanguageText(titleId), msg ?? string.Empty);
        return box;
    }

    /// <summary>An icon box: title and message are language texts, with a picture and its caption.</summary>
    [OverloadResolutionPriority(1)] // a box without a picture yet (null) takes this form
    public static MessageBox ShowIconBox(int titleId, int msgId, TextureAsset? icon, string desc, MessageBoxOkCallBack? callBack = null, List<object>? parm = null)
    {
        var box = new MessageBox();
        if (!box.Open(callBack, parm)) return box;
        var msg = LanguageText(msgId);
        var title = LanguageText(titleId);
        box.msgUI!.Show(title, msg, icon, desc);
        return box;
    }

    /// <summary>An icon box whose picture is a rendered one (a rose icon drawn by its icon rig).</summary>
    public static MessageBox ShowIconBox(int titleId, int msgId, RenderTexture? icon, string desc, MessageBoxOkCallBack? callBack = null, List<object>? parm = null)
    {
        var box = new MessageBox();
        if (!box.Open(callBack, parm)) return box;
        var msg = LanguageText(msgId);
        var title = LanguageText(titleId);
        box.msgUI!.Show(title, msg, icon, desc);
        return box;
    }

    /// <summary>
    /// Makes the box's object under the UI root at the root's origin and hands the callback to its
    /// component; false (and no object) when the resource is missing, which the resource manager logs.
    /// </summary>
    private bool Open(MessageBoxOkCallBack? callBack, List<object>? parm)
    {
        ResourceManager.Instance.GetResourceById(msgBoxResId, null, (isSucceed, template) =>
        {
            if (!isSucceed || template is null) return;
            var root = AppMain.Ins?.UI_Root;
            var instance = EngineContext.Running.World.Instantiate(template, root is { IsDestroyed: false } ? root.Transform : null);
            instance.Transform.ResetLocal();
            msgUI = instance.GetComponent<MessagBoxUI>();
            if (msgUI is null)
            {
                GameDebug.LogError("The message box resource has no MessagBoxUI on its root");
                instance.Destroy();
                return;
            }
            msgUI.OkCallBack = callBack;
            msgUI.callBackParms = parm;
        }, null, false);
        return msgUI is not null;
    }

    /// <summary>The language text <paramref name="id"/>; a box shows an empty line for an id without a row.</summary>
    private static string LanguageText(int id) => TableManager.Instance.Select<LanguageStringTable>(id)?.Content ?? string.Empty;
}
