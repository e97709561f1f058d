// What a game hands the platform's mechanisms when a world's services are installed: its lists and its play rule.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Settings;

namespace Hollowfield.Platform.App;

/// <summary>
/// The game's side of a world's set-up. A component assembly holds at most one implementation, with a
/// parameterless constructor; the component registry finds it (<see cref="Content.ComponentRegistry.GameSetup"/>)
/// and <see cref="PlatformServices.Install"/> passes its lists to the key bindings, the settings, the input and
/// the play state. Called on the main thread.
/// </summary>
public interface IGameSetup
{
    /// <summary>The keyboard actions with their first-run keys, in the order the settings screen lists them.</summary>
    IReadOnlyList<KeyAction> KeyActions { get; }

    /// <summary>The game's settings, after the platform's own (<see cref="Setting.All"/>).</summary>
    IReadOnlyList<SettingInfo> Settings { get; }

    /// <summary>The virtual names the devices feed.</summary>
    InputMap Input { get; }

    /// <summary>What the game loads by build index, in order, in a player's words ("the menu"): the
    /// manifest must list at least as many scenes, checked when content loads rather than when a level starts.</summary>
    IReadOnlyList<string> NumberedScenes { get; }

    /// <summary>The build index of each of the game's environments' scene, by environment index: <c>--env</c> takes an
    /// index into this list, and <c>--help</c> names each from <see cref="NumberedScenes"/>.</summary>
    IReadOnlyList<int> EnvironmentScenes { get; }

    /// <summary>Whether the game in <paramref name="world"/> is being played now, leaving out the window's focus
    /// and full-screen ads (the play state adds those). Asked once or twice a frame, so it must be cheap.</summary>
    bool InPlay(World world);

    /// <summary>The window lost focus while the game was being played: pause it.</summary>
    void FocusLost(World world);
}
