using Velloria.App.Core;

namespace Velloria.App.Util;

/// <summary>Keeps a <see cref="Sys"/> of its own, apart from <see cref="Sys.Instance"/>.</summary>
public static class _Sys
{
    public static Sys GetSys() => AppSession.Current.OwnSys;
}
