using System.Collections.Generic;

namespace Velloria.App.Resources;

/// <summary>The resource list file: the loadable bundles and the bundles that exist only as dependencies of others.</summary>
public class ResourseListInfo
{
    private List<ResourceItem>? _resourceItemList;
    private List<ResourceItem>? _dependenceResourceItemList;

    public List<ResourceItem> ResourceItemList
    {
        get => _resourceItemList ??= new List<ResourceItem>();
        set => _resourceItemList = value;
    }

    public List<ResourceItem> DependenceResourceItemList
    {
        get => _dependenceResourceItemList ??= new List<ResourceItem>();
        set => _dependenceResourceItemList = value;
    }
}
