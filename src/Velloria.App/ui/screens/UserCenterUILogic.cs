namespace Velloria.App.Ui.Screens;

/// <summary>The user centre ("Me"): account id, balance, gifts, code exchange, help and sign-out.</summary>
public sealed class UserCenterUILogic : UILogic
{
    /// <summary>The wallet balance as the page last showed it: a later view counts up from it.</summary>
    public SeenFigure SeenBalance { get; } = new();
}
