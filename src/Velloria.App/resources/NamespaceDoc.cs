namespace Velloria.App.Resources;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorResources;
