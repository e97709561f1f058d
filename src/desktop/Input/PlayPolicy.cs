// When the devices play the game, when the cursor may be captured, and pausing when the window loses focus.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Desktop.Input;

/// <summary>
/// The game counts as being played while its on-screen controls are shown and time runs; the window must
/// also have focus. Losing focus while playing pauses the game (time scale 0 and <see cref="Pause"/>, never an
/// advertisement). Decided once per frame before the world's frame; main thread only.
/// </summary>
internal sealed class PlayPolicy
{
    private bool _wasFocused = true;

    /// <summary>Shows the game's pause screen after a focus loss; time is already stopped when it runs.</summary>
    public Action<World>? Pause { get; set; }

    /// <summary>The result of the last <see cref="Update"/>.</summary>
    public bool InPlay { get; private set; }

    public bool Update(World world, bool focused)
    {
        bool controls = world.FindComponent<OnScreenStick>() != null || world.FindComponent<OnScreenLookPad>() != null;
        bool running = world.Time.Scale > 0f;
        if (_wasFocused && !focused && controls && running)
        {
            world.Time.Scale = 0f;
            running = false;
            try { Pause?.Invoke(world); }
            catch (Exception ex) { world.ReportFault(null, ex); }
        }
        _wasFocused = focused;
        InPlay = controls && running && focused;
        return InPlay;
    }
}
