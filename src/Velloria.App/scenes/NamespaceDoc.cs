namespace Velloria.App.Scenes;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorScenes;
