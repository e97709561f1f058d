// What the front end, tests and the autoplay bot see of the ads on screen, and how they press the close control.
using System.Numerics;

namespace Hollowfield.Platform.Ads;

/// <summary>
/// The ads as they stand this frame, for drawing over the game, plus the player's controls of a
/// full-screen ad. While <see cref="CoversScreen"/> is true the game must not receive input: the ad
/// takes every press. Main thread only.
/// </summary>
public interface IAdOverlay
{
    /// <summary>True while an interstitial or a rewarded video covers the window.</summary>
    bool CoversScreen { get; }

    /// <summary>The banners and full-screen ad laid out for a window of <paramref name="screenSize"/> pixels, with
    /// <paramref name="scale"/> screen pixels per ad pixel (<see cref="SimulatedAdNetwork.ScaleFor"/> keeps ads the
    /// size they have in a 720-pixel-high window). The frame is reused by the next call.</summary>
    AdOverlayFrame Describe(Vector2 screenSize, float scale = 1f);

    /// <summary>A press at a screen point, laid out as <see cref="Describe"/> would. Returns true when an ad took it
    /// (always while the screen is covered); a press on the close control closes the full-screen ad.</summary>
    bool PressAt(Vector2 point, Vector2 screenSize, float scale = 1f);

    /// <summary>Presses the close control of the full-screen ad. False when none is showing. Closing a rewarded
    /// video before its end forfeits the reward.</summary>
    bool PressClose();

    /// <summary>Runs the rewarded video on screen to its end at once (its reward is then earned). False when no
    /// unfinished video is showing.</summary>
    bool FinishVideo();
}
