namespace Velloria.App.Core;

/// <summary>Kinds of app events handed out by the <see cref="EventCenter"/>; none is defined yet.</summary>
public enum eAppEvent
{
}
