using Velloria.Engine.Ui;

namespace Velloria.Engine.Automation;

/// <summary>
/// Finds objects by script paths: names separated by '/'; each name matches the first object of that
/// name at any depth below the previous match (breadth first, in child order), the first name below
/// the UI roots of the world (objects with a <see cref="UiRoot"/>, taken in the order of the tree).
/// Inactive objects are found too; objects being destroyed are not.
/// </summary>
public static class UiPathFinder
{
    /// <summary>The object at <paramref name="path"/>, or null with the index of the first name that was not found.</summary>
    public static GameObject? Find(World world, IReadOnlyList<string> path, out int missingAt)
    {
        missingAt = 0;
        GameObject? found = null;
        foreach (var root in UiRoots(world))
        {
            found = Below(root, path[0]);
            if (found is not null) break;
        }
        for (var at = 1; at < path.Count && found is not null; at++)
        {
            var next = Below(found, path[at]);
            if (next is null) missingAt = at;
            found = next;
        }
        return found;
    }

    /// <summary>A message for a path that was not found, naming the first name that is missing.</summary>
    public static string DescribeMissing(IReadOnlyList<string> path, int missingAt) =>
        missingAt == 0
            ? $"no object \"{path[0]}\" under the UI roots"
            : $"no object \"{path[missingAt]}\" below {string.Join('/', path.Take(missingAt))}";

    /// <summary>The objects with a <see cref="UiRoot"/>, in breadth-first order of the world's tree.</summary>
    public static List<GameObject> UiRoots(World world)
    {
        var roots = new List<GameObject>();
        var queue = new Queue<GameObject>();
        foreach (var r in world.Roots) queue.Enqueue(r);
        while (queue.Count > 0)
        {
            var go = queue.Dequeue();
            if (go.PendingDestroy || go.IsDestroyed) continue;
            if (go.GetComponent<UiRoot>() is not null) roots.Add(go);
            foreach (var child in go.Transform.Children) queue.Enqueue(child.GameObject);
        }
        return roots;
    }

    /// <summary>The nearest enclosing UI root of an object (itself included), or null outside every UI.</summary>
    public static UiRoot? RootOf(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UiRoot>() is { } root) return root;
        return null;
    }

    /// <summary>The names from the top of the tree down to the object, for messages.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>True when <paramref name="go"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsSelfOrBelow(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    private static GameObject? Below(GameObject start, string name)
    {
        var queue = new Queue<Transform>();
        foreach (var child in start.Transform.Children) queue.Enqueue(child);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            var go = t.GameObject;
            if (go.PendingDestroy || go.IsDestroyed) continue;
            if (go.Name == name) return go;
            foreach (var child in t.Children) queue.Enqueue(child);
        }
        return null;
    }
}
