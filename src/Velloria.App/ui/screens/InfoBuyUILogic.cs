namespace Velloria.App.Ui.Screens;

/// <summary>A rose's information and feeding history.</summary>
public sealed class InfoBuyUILogic : UILogic
{
    /// <summary>Rows of a rose's feeding history; drawn only while the screen is shown.</summary>
    public void ShowFeedHistory(List<FeedHistoryData>? list)
    {
        if (!IsShow) return;
        GameDebug.Log("Feeding history: " + (list?.Count ?? 0) + " rows");
    }
}
