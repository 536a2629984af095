using Velloria.App.Core;
using Velloria.Engine;

namespace Velloria.App.Reminders;

/// <summary>
/// Hands what the notification service reported on its own thread (clicks, refused notices) to the
/// reminders on the main thread, once a frame; it sits on the UI root. A frame with nothing waiting costs a
/// look at two empty queues.
/// </summary>
public sealed class ReminderPump : Component
{
    /// <summary>Puts the pump on the running app's UI root (once); none before the app has started.</summary>
    public static ReminderPump? Attach()
    {
        var root = AppMain.Ins?.UI_Root;
        if (root is null || root.IsDestroyed) return null;
        return root.GetComponent<ReminderPump>() ?? root.AddComponent<ReminderPump>();
    }

    protected override void OnUpdate()
    {
        var reminders = AppSession.Current.Reminders;
        if (reminders.HasWork) reminders.Pump();
    }
}
