namespace Velloria.App.Ui.Screens;

/// <summary>Told that a list row was clicked; the row is handed over.</summary>
public delegate void UIDelegateHandle(ItemBase item);
