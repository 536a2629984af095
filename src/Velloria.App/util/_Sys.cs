namespace Velloria.App.Util;

/// <summary>Keeps a <see cref="Sys"/> of its own, apart from <see cref="Sys.Instance"/>.</summary>
public static class _Sys
{
    private static Sys? _sys;

    public static Sys GetSys() => _sys ??= new Sys();

    internal static void Reset() => _sys = null;
}
