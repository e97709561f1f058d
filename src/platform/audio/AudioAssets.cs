// Registers the sound family: content/sounds/<group>.jsonc, each property a named sound recipe.
using Hollowfield.Platform.Content;

namespace Hollowfield.Platform.Audio;

/// <summary>The sound asset family: recipes in content/sounds synthesised into clips.</summary>
public static class AudioAssets
{
    /// <summary>Content folder of the sound recipes (and the WAV files they name).</summary>
    public const string Folder = "sounds";

    /// <summary>Lets <paramref name="library"/> read sound recipes.</summary>
    public static void Register(ContentLibrary library)
    {
        string? dir = string.IsNullOrEmpty(library.Root) ? null : Path.Combine(library.Root, Folder);
        library.AddFamily<SoundRecipe, AudioClip>(Folder, (name, recipe) => SoundSynth.Build(name, recipe, dir));
    }
}
