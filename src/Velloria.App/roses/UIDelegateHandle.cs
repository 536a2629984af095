namespace Velloria.App.Roses;

/// <summary>Reports a click on a list row, with the row.</summary>
public delegate void UIDelegateHandle(ItemBase item);
