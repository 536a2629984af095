namespace Velloria.App.Net;

/// <summary>As the result type of a request: its answer is not decoded, the body is handed over as text.</summary>
public sealed class NullMessag
{
}
