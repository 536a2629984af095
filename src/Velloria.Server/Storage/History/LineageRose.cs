using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// One rose of a family tree: its number and its place (0 the rose asked for, 1 its parents, 2 its
/// grandparents, ..., -1 its children); for a rose the caller may look at also the rose, whether it is
/// the caller's own, and how it came to its owner. <see cref="Rose"/> is null for a rose the caller may
/// not look at (see <see cref="LineagePolicy"/>) or that is not there.
/// </summary>
internal sealed record LineageRose(int Id, int Level, RoseRow? Rose, bool Own, RoseArrival? Arrival);
