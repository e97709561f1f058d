// Back at the menu, a night chosen before is over: the next level started from here is the campaign's.
using Hollowfield.Game.Enemies.Survival;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress.Survival;

/// <summary>On an object of the menu scene that is always there; clears <see cref="NightChoice"/> and stops the night's
/// recording when the menu loads, and opens the board instead of the main menu when a watch was left.</summary>
public sealed class NightChoiceReset : Component
{
    /// <summary>The panel the menu opens on.</summary>
    public SceneObject? mainMenu;

    /// <summary>The board of best nights, opened in its place after a watch.</summary>
    public SceneObject? board;

    private bool _toBoard;

    protected override void OnCreated()
    {
        _toBoard = World.Service<NightChoice>()?.BackToBoard == true;
        NightChoice.Clear(World);
        NightTape.Disarm(World);
    }

    protected override void OnFirstFrame()
    {
        if (!_toBoard || !board.Exists()) return;
        if (mainMenu.Exists()) mainMenu.SetActive(false);
        board.SetActive(true);
    }
}
