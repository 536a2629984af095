namespace Velloria.Engine.Platform;

/// <summary>A notification for the system's notification service: a key the app knows it by (handed back when it is clicked), a title and a body.</summary>
public sealed record DesktopNotice(string Key, string Title, string Body);
