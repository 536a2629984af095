namespace Velloria.App.Roses.Models;

/// <summary>Which faces of a generated surface are emitted.</summary>
internal enum SurfaceSides
{
    /// <summary>Only the side the parameter order faces (du × dv); right for closed shapes and two-sided materials.</summary>
    Front,

    /// <summary>Both sides, the reverse one pushed back by a thickness: a thin sheet on a one-sided material.</summary>
    Both,
}
