namespace Velloria.App.Pathfinding;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorPathfinding;
