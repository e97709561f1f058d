// Every sound recipe under content/sounds/ builds into an audible, bounded clip, and the names scenes rely on exist.
using Hollowfield.Platform.App;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Content;
using Xunit;

namespace Hollowfield.Tests.Platform.Audio;

/// <summary>
/// Builds the shipped sound recipes with the real content loader and measures the resulting clips,
/// so a broken or silent recipe is caught without a sound device. LoadShipped finds the content
/// folder through ContentDir and returns the clips by name; the test then checks the names,
/// loudness and length.
/// </summary>
public class ShippedSoundsTests
{
    /// <summary>
    /// Each of these names must exist among the clips. Further recipes are allowed and get the same
    /// loudness and length checks.
    /// </summary>
    private static readonly string[] NamesScenesUse =
    [
        "shot_pistol", "shot_revolver", "shot_smg", "shot_ump45", "shot_rifle", "shot_shotgun", "empty_click",
        "weapon_draw", "mag_out", "mag_in", "bolt_forward", "shell_insert", "shotgun_pump",
        "footstep_1", "footstep_2", "footstep_3", "footstep_4", "jump", "land",
        "zombie_groan", "zombie_groan_2", "zombie_groan_3", "zombie_attack", "zombie_die", "flesh_hit",
        "zombie_step_1", "zombie_step_2", "zombie_step_3", "ambience_town", "ambience_farm",
        "ui_click", "music_loop",
    ];

    [Fact]
    public void EveryShippedRecipeIsAudibleAndBounded()
    {
        var clips = LoadShipped();
        Assert.All(NamesScenesUse, n => Assert.Contains(n, clips.Keys));
        foreach (var clip in clips.Values)
        {
            Assert.True(clip.Rms() > 0.005f, $"{clip.Name} should be audible (rms {clip.Rms()})");
            Assert.InRange(clip.Peak(), 0.1f, 1f);
            Assert.InRange(clip.Length, 0.005f, 10f);
        }
        Assert.Equal(8f, clips["music_loop"].Length, 3);
    }

    private static Dictionary<string, AudioClip> LoadShipped()
    {
        var lib = new ContentLibrary(ComponentRegistry.For());
        // The asset families have to be registered before any text is added, so that the library
        // knows how to build a sound from it.
        PlatformServices.RegisterAssetFamilies(lib);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentDir(), AudioAssets.Folder), "*.jsonc"))
            lib.AddAssetText(AudioAssets.Folder, File.ReadAllText(file));
        // ToDictionary throws on a repeated key, so two recipes that give the same clip name fail
        // the test.
        return lib.AllAssets<AudioClip>().ToDictionary(c => c.Name);
    }

    /// <summary>
    /// Walks up from the test binaries and returns the first content folder that holds a manifest,
    /// so it does not depend on the working directory or the depth of the build output. A content
    /// folder without a manifest is passed over.
    /// </summary>
    internal static string ContentDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", ContentLibrary.ManifestFile))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("no content/ folder above the test binaries");
    }
}
