namespace Velloria.App.Ui;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorUi;
