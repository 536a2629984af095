namespace Velloria.App.Diag;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorDiag;
