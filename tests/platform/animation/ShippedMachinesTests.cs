// Every state machine under content/animation/ builds, and holds the states and parameters the game's components name.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Content;
using Hollowfield.Tests.Platform.Audio;
using Xunit;

namespace Hollowfield.Tests.Platform.Animation;

/// <summary>
/// Loads the shipped animation files into a content library and looks up names in the machines they
/// define. A row lists a machine with the states and parameters it must hold, separated by spaces,
/// so a name changed in content fails here instead of being silently ignored by the animator.
/// </summary>
public class ShippedMachinesTests
{
    [Theory]
    [InlineData("pistol", "Fire FireLast Reload", "")]
    [InlineData("magazine_gun", "Fire Reload", "")]
    [InlineData("shotgun", "Fire ReloadStartEmpty ReloadStart ReloadInsert ReloadEnd", "")]
    [InlineData("zombie", "Death", "Walking Running Attacking Died")]
    [InlineData("chaser", "Death", "ShouldAttack TakeDamage ShouldRun")]
    [InlineData("blood_screen", "Blood", "")]
    public void ShippedMachinesHaveTheNamesTheGameUses(string machine, string states, string parameters)
    {
        var lib = new ContentLibrary(ComponentRegistry.For());
        AnimationAssets.Register(lib);
        // Adds the files together, because a machine is found by its key and not by a file name.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedSoundsTests.ContentDir(), AnimationAssets.Folder), "*.jsonc"))
            lib.AddAssetText(AnimationAssets.Folder, File.ReadAllText(file));
        var c = lib.GetAsset<AnimatorController>(machine);

        foreach (var s in states.Split(' ')) Assert.True(c.StateIndex(s) >= 0, $"{machine} lacks state {s}");
        // Splitting "" yields one empty string; dropping it lets a row without parameters check
        // none.
        foreach (var p in parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(c.ParameterIndex(p) >= 0, $"{machine} lacks parameter {p}");
    }
}
