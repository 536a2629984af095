namespace Velloria.App.Util;

/// <summary>Small operations of the app that belong to no module; each group lives in a file of its own.</summary>
public static partial class GameTool
{
}
