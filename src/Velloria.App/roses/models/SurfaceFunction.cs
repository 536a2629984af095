using System.Numerics;

namespace Velloria.App.Roses.Models;

/// <summary>A parametric surface: the point at (u, v), both in 0..1.</summary>
internal delegate Vector3 SurfaceFunction(float u, float v);
