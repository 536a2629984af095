namespace Velloria.App.Roses;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorRoses;
