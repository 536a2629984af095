namespace Velloria.App.Ar;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorAr;
