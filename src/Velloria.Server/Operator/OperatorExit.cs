namespace Velloria.Server.Operator;

/// <summary>Exit codes of operator commands.</summary>
internal static class OperatorExit
{
    public const int Ok = 0;

    /// <summary>The command ran and found nothing to act on, or its work was refused.</summary>
    public const int Failed = 1;

    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}
