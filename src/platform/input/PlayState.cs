// Whether the devices are playing the game now: the game's rule, the window's focus and a full-screen ad.
using Hollowfield.Platform.Ads;
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Input;

/// <summary>
/// Decides, for the devices and the cursor, whether the game is being played: the game's own rule holds,
/// the window has focus and no full-screen ad covers the screen. The rule is asked before the frame's input
/// is sampled and again at the end of the frame, so the window reads a fresh answer before the next frame.
/// Headless, the window never loses focus. Losing focus while in play calls the game's pause at once. Main
/// thread only.
/// </summary>
public sealed class PlayState : IWorldSystem
{
    private readonly World _world;
    private readonly Func<World, bool>? _rule;
    private readonly Action<World>? _focusLost;
    private bool _rulePasses;

    /// <param name="world">The world whose game is watched.</param>
    /// <param name="rule">The game's "being played" rule; without one the game is never in play.</param>
    /// <param name="focusLost">The game's pause for a window that loses focus mid-game.</param>
    public PlayState(World world, Func<World, bool>? rule, Action<World>? focusLost)
    {
        _world = world;
        _rule = rule;
        _focusLost = focusLost;
    }

    /// <summary>Before the input is sampled.</summary>
    public int Order => -1100;

    /// <summary>Whether the window has focus; set by the window each frame.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The game's rule holds, the window has focus and no full-screen ad covers the screen.</summary>
    public bool InPlay => _rulePasses && Focused && _world.Service<IAdOverlay>()?.CoversScreen != true;

    /// <summary>Tells the window's focus. Losing it while the game's rule holds runs the game's pause, once.</summary>
    public void SetFocused(bool focused)
    {
        if (Focused && !focused && Refresh())
        {
            try { _focusLost?.Invoke(_world); }
            catch (Exception ex) { _world.ReportFault(null, ex); }
            Refresh();
        }
        Focused = focused;
    }

    /// <summary>Asks the game's rule again; returns its answer.</summary>
    public bool Refresh()
    {
        try { _rulePasses = _rule?.Invoke(_world) ?? false; }
        catch (Exception ex)
        {
            _rulePasses = false;
            _world.ReportFault(null, ex);
        }
        return _rulePasses;
    }

    void IWorldSystem.BeginFrame(World world) => Refresh();

    void IWorldSystem.EndFrame(World world) => Refresh();
}
