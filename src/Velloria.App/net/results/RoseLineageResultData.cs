using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>Answer to a family tree request: the rose asked for, its ancestors and children, the depth gone back, and how many children were left out.</summary>
public sealed class RoseLineageResultData : ResultBaseData
{
    public int flowerId;
    public int depth;
    public List<LineageRoseData>? lineage;
    public int moreChildren;
}
