// Small steps shared by the menu screens: a missing object or list entry quietly ends the step that meets it.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

internal static class ScreenParts
{
    /// <summary>Sets entry <paramref name="index"/> of <paramref name="list"/> active or inactive; false when there is no such entry.</summary>
    public static bool SetActiveAt(List<SceneObject> list, int index, bool active)
    {
        if (index < 0 || index >= list.Count || !list[index].Exists()) return false;
        list[index].SetActive(active);
        return true;
    }

    /// <summary>Sets every entry inactive in index order; false at the first missing entry.</summary>
    public static bool DeactivateAll(List<SceneObject> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (!SetActiveAt(list, i, false)) return false;
        return true;
    }

    /// <summary>Sets an object active or inactive; false when it is missing.</summary>
    public static bool SetActive(SceneObject? obj, bool active)
    {
        if (!obj.Exists()) return false;
        obj.SetActive(active);
        return true;
    }
}
