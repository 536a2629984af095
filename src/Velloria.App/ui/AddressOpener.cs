using System;
using System.Collections;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;

namespace Velloria.App.Ui;

/// <summary>
/// Opens web pages and mail addresses through the system and tells the person when that failed: the
/// answer comes off the main thread, and a failure shows the <see cref="OpenFailedBox"/> with the address
/// to copy. Callers that say "it is open" wait for the answer.
/// </summary>
public static class AddressOpener
{
    /// <summary>
    /// Opens <paramref name="address"/>; once the system has answered, <paramref name="answered"/> gets
    /// whether it opened (on the main thread). A failure shows the failure box first.
    /// </summary>
    public static UrlOpening Open(string address, Action<bool>? answered = null)
    {
        var opening = EngineContext.Running.OpenUrl(address);
        if (opening.IsDone) Conclude(opening, answered);
        else TaskManager.Instance.StartTask(AwaitAnswer(opening, answered));
        return opening;
    }

    private static IEnumerator AwaitAnswer(UrlOpening opening, Action<bool>? answered)
    {
        yield return opening;
        Conclude(opening, answered);
    }

    private static void Conclude(UrlOpening opening, Action<bool>? answered)
    {
        if (!opening.Opened) ShowFailure(opening.Address);
        answered?.Invoke(opening.Opened);
    }

    /// <summary>Shows the box saying <paramref name="address"/> could not be opened; null when its template is missing.</summary>
    public static OpenFailedBox? ShowFailure(string address)
    {
        var engine = EngineContext.Running;
        var template = engine.Resources.LoadTemplate(OpenFailedBox.TemplatePath);
        if (template is null)
        {
            GameDebug.LogError("The box for addresses that could not be opened (" + OpenFailedBox.TemplatePath + ") is missing");
            return null;
        }
        var root = AppMain.Ins?.UI_Root;
        var instance = engine.World.Instantiate(template, root is { IsDestroyed: false } ? root.Transform : null);
        instance.Transform.ResetLocal();
        var box = instance.GetComponent<OpenFailedBox>();
        box?.Show(address);
        return box;
    }
}
