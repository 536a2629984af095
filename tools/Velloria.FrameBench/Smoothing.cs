namespace Velloria.FrameBench;

/// <summary>How the baseline smooths its edges.</summary>
internal enum Smoothing
{
    None,
    Multisampled,
    Supersampled,
}
