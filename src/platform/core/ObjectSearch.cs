// Depth-first searches over a world's root objects, for the world's look-ups by name, tag, path and component.
namespace Hollowfield.Platform.Core;

/// <summary>
/// Searches the object trees under a list of roots, holding no state between calls. Object matches
/// are tested parent first, then children by index, so an earlier root's whole subtree comes before
/// the next root. The predicate runs inside a foreach over the roots, so it must not add or remove
/// roots: the next step of the loop would throw.
/// </summary>
internal static class ObjectSearch
{
    /// <summary>First live object under <paramref name="roots"/> that matches, in root order, depth first.</summary>
    public static SceneObject? First(List<SceneObject> roots, Func<SceneObject, bool> match, bool includeInactive)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, match, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every active object under <paramref name="roots"/> that matches.</summary>
    public static List<SceneObject> All(List<SceneObject> roots, Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        foreach (var r in roots) CollectIn(r, match, list);
        return list;
    }

    public static T? FirstComponent<T>(List<SceneObject> roots, bool includeInactive) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> AllComponents<T>(List<SceneObject> roots, bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) r.GetAllInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Object at a slash path from a live root, active or not.</summary>
    public static SceneObject? AtPath(List<SceneObject> roots, string path)
    {
        // For "A/B/C" the slash is at 1, so the head is "A" and "B/C" goes to FindPath. The first
        // live root with that name decides the result, even when FindPath returns null; later
        // roots of the same name are not tried.
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
            if (r.Name == head && !r.IsDestroyed)
                return slash < 0 ? r : r.FindPath(path[(slash + 1)..]);
        return null;
    }

    public static int Count(List<SceneObject> roots)
    {
        int n = 0;
        foreach (var r in roots) n += CountIn(r);
        return n;
    }

    /// <summary>
    /// Counts the object itself plus its subtree, with no test for inactive or destroyed: a root
    /// with two childless children gives 3.
    /// </summary>
    private static int CountIn(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += CountIn(o.GetChild(i));
        return n;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match, bool includeInactive)
    {
        if (o.IsDestroyed) return null;
        // Returning here skips the whole subtree, which loses no match because ActiveInHierarchy
        // cannot hold below an inactive parent.
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindIn(o.GetChild(i), match, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectIn(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (match(o)) into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) CollectIn(o.GetChild(i), match, into);
    }
}
