// Which of a zombie's torsos, heads and legs shows: one of each, drawn afresh at every activation.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Enemies;

internal static class BodyVariants
{
    /// <summary>Switches on one torso, then one head, then one pair of legs; a list that is empty or names a missing
    /// part stops the rest, so a half-built template shows what it has.</summary>
    public static void ShowOneEach(GameRandom random, List<SceneObject> bodies, List<SceneObject> heads, List<SceneObject> legs)
    {
        if (!ShowOneOf(random, bodies) || !ShowOneOf(random, heads)) return;
        ShowOneOf(random, legs);
    }

    private static bool ShowOneOf(GameRandom random, List<SceneObject> variants)
    {
        if (variants.Count == 0) return false;
        var pick = variants[random.Range(0, variants.Count)];
        if (!pick.Exists()) return false;
        pick.SetActive(true);
        return true;
    }
}
