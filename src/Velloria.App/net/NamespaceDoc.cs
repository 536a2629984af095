namespace Velloria.App.Net;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorNet;
