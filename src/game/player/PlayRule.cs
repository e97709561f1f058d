// When the game is being played: its on-screen controls are shown and game time runs.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player;

/// <summary>
/// The movement stick or the look pad marks a gameplay screen (they stay, invisible, when the player hides the
/// controls); the outcome panels hide them, and the pause stops time. Read from the UI's active parts, a short
/// list, so the rule costs next to nothing in a crowded level. Main thread only.
/// </summary>
public static class PlayRule
{
    /// <summary>Whether <paramref name="world"/>'s game is being played now.</summary>
    public static bool Holds(World world)
    {
        if (world.Time.Scale <= 0f || UiSystem.Of(world) is not { } ui) return false;
        var parts = ui.ActiveTargets;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is OnScreenStick or OnScreenLookPad) return true;
        return false;
    }
}
