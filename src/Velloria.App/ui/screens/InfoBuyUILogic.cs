using System.Collections.Generic;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.Ledger;

namespace Velloria.App.Ui.Screens;

/// <summary>A rose's information, feeding history and whether its history is verified; the bottom bar is away while it is shown.</summary>
public sealed class InfoBuyUILogic : UILogic
{
    /// <summary>Shows the screen for the current rose and asks the server for its feeding history.</summary>
    public void ShowMyFlowerInfo()
    {
        ShowUI();
        FlowerModule.Instance.RequestFeedHistory(FlowerModule.Instance.GetCurrentFlowerID());
        FlowerModule.Instance.RequestCertificate(FlowerModule.Instance.GetCurrentFlowerID());
        getUI<InfoBuyUI>()?.ShowMyFlowerInfo();
    }

    /// <summary>Whether the rose's history checks out (its certificate against the pinned server key); drawn only while the screen is shown.</summary>
    public void ShowProvenance(CertificateCheck check)
    {
        if (!IsShow) return;
        getUI<InfoBuyUI>()?.ShowProvenance(check);
    }

    /// <summary>A family tree the server answered (or refused); drawn only while the screen is shown and the tree open for its rose.</summary>
    public void ShowLineage(RoseLineageResultData data)
    {
        if (!IsShow) return;
        getUI<InfoBuyUI>()?.ShowLineage(data);
    }

    /// <summary>Shows the screen for a rose of the field, which has no feeding history here.</summary>
    public void SetFieldFlowerInfo(int id)
    {
        ShowUI();
        getUI<InfoBuyUI>()?.SetFieldFlowerInfo(id);
    }

    /// <summary>Rows of a rose's feeding history; drawn only while the screen is shown.</summary>
    public void ShowFeedHistory(List<FeedHistoryData>? list)
    {
        if (!IsShow) return;
        getUI<InfoBuyUI>()?.ShowFeedHistory(list);
    }

    /// <summary>Does nothing: seeds have no information page yet.</summary>
    public void ShowSeedInfo(int id) { }

    /// <summary>Does nothing: nutrient liquid has no information page yet.</summary>
    public void ShowLiquidInfo(int id) { }

    public override void OnShow() => getLogic<BottomBarUILogic>()?.CloseUI();
}
