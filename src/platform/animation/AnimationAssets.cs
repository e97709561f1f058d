// Registers the animation family: content/animation/<file>.jsonc, each property a named state machine with its clips.
using Hollowfield.Platform.Content;

namespace Hollowfield.Platform.Animation;

public static class AnimationAssets
{
    public const string Folder = "animation";

    public static void Register(ContentLibrary library) =>
        library.AddFamily<AnimatorControllerRecord, AnimatorController>(Folder, AnimatorController.Build);
}
