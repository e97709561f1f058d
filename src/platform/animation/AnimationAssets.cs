// Registers the animation family: content/animation/<file>.jsonc, each property a named state machine with its clips.
using Hollowfield.Platform.Content;

namespace Hollowfield.Platform.Animation;

/// <summary>The animation asset family: machines and their clips, read from content/animation.</summary>
public static class AnimationAssets
{
    /// <summary>Content folder of the machines.</summary>
    public const string Folder = "animation";

    /// <summary>Lets <paramref name="library"/> read animator machines.</summary>
    public static void Register(ContentLibrary library) =>
        library.AddFamily<AnimatorControllerRecord, AnimatorController>(Folder, AnimatorController.Build);
}
