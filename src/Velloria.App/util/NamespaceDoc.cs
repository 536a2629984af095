namespace Velloria.App.Util;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorUtil;
