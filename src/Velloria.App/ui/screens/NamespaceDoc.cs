namespace Velloria.App.Ui.Screens;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorUiScreens;
