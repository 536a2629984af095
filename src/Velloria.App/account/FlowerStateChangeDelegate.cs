namespace Velloria.App.Account;

/// <summary>Told the id of a rose whose feed state is being reported.</summary>
public delegate void FlowerStateChangeDelegate(int id);
