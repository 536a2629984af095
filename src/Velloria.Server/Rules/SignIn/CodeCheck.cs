namespace Velloria.Server.Rules;

/// <summary>What became of a typed code.</summary>
internal enum CodeCheck
{
    Accepted,
    /// <summary>Not the code of this device's live code; a try is spent.</summary>
    Wrong,
    /// <summary>This device asked for no code for the number (or it has gone).</summary>
    NoCode,
    Used,
    Expired,
    /// <summary>The code had its wrong tries.</summary>
    Locked,
    /// <summary>A budget of wrong tries is spent; not even the right code is taken until it refills.</summary>
    Throttled,
}
