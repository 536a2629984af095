using Tmds.DBus.Protocol;

namespace Velloria.Desktop;

/// <summary>An open bus connection with its Secret Service session and the path of the default collection.</summary>
internal sealed record SecretServiceSession(DBusConnection Connection, string Path, string Collection);
