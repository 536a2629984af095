using Velloria.App.Net;

namespace Velloria.App.Roses;

/// <summary>Told the rose that a single-rose request brought back.</summary>
public delegate void RoseDataGetDelegate(RoseData roseData);
