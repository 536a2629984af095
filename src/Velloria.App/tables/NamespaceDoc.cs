namespace Velloria.App.Tables;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorTables;
