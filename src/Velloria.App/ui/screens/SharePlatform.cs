namespace Velloria.App.Ui.Screens;

/// <summary>Where a post goes.</summary>
public enum SharePlatform
{
    WeChat,
    SinaWeibo,
}
