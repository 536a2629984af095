namespace Velloria.App.Core;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorCore;
