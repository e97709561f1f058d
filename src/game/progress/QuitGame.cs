// The main menu's Quit button: ends the run with a normal exit.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>Bound to the Quit button; the host leaves its loop at the end of the frame.</summary>
public sealed class QuitGame : Component
{
    [Bindable]
    public void Quit() => World.RequestQuit();
}
