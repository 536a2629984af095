namespace Velloria.App.Diag;

/// <summary>Levels of the app's log, also used to name the per-level log files.</summary>
public enum eLogLevel
{
    ell_Info = 0,
    ell_Warning = 1,
    ell_Error = 2,
    ell_Exception = 3,
}
