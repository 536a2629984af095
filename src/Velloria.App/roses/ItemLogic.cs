using Velloria.App.Diag;
using Velloria.App.Resources;

namespace Velloria.App.Roses;

/// <summary>Makes one list row from a resource and keeps it until <see cref="Destory"/>.</summary>
public sealed class ItemLogic
{
    private FlowerItem? item;

    /// <summary>The row made last, or none.</summary>
    public FlowerItem? Item => item;

    /// <summary>
    /// A new row from resource <paramref name="resId"/>, at local position zero, identity rotation and unit scale.
    /// None (logged) when the resource holds no object; an object without a row component gets one.
    /// </summary>
    public FlowerItem? CreateFlowerItem(int resId)
    {
        var go = ResourceManager.Instance.GetResourceById(resId, null);
        if (go is null)
        {
            GameDebug.LogError("List row resource " + resId + " holds no object");
            return null;
        }
        var row = go.GetComponent<FlowerItem>();
        if (row is null)
        {
            GameDebug.LogWarning("List row resource " + resId + " has no FlowerItem; one is added");
            row = go.AddComponent<FlowerItem>();
        }
        item = row;
        return row;
    }

    /// <summary>Destroys the row made last, if any.</summary>
    public void Destory()
    {
        if (item is null) return;
        if (!item.GameObject.IsDestroyed) item.GameObject.Destroy();
        item = null;
    }
}
