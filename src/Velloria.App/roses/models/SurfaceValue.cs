using System.Numerics;

namespace Velloria.App.Roses.Models;

/// <summary>A per-vertex value of a surface at (u, v): a colour, or the bend weights of a bending part.</summary>
internal delegate Vector4 SurfaceValue(float u, float v);
