namespace Velloria.App.Core;

/// <summary>The root component through which the engine enters the app.</summary>
public sealed class AppMain : Component
{
}
