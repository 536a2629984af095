namespace Velloria.App.Account;

// Keeps the namespace declared while the folder is being filled.
internal static class NamespaceAnchorAccount;
