// When the game is being played: its on-screen controls are shown and game time runs.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Game.Player;

/// <summary>
/// The movement stick or the look pad marks a gameplay screen (they stay, invisible, when the player hides the
/// controls); the outcome panels hide them, and the pause stops time. The controls found are kept until the next
/// scene load, so the rule costs nothing per frame in a crowded level. One per world; main thread only.
/// </summary>
public sealed class PlayRule
{
    private readonly List<Component> _controls = new();
    private World? _world;

    /// <summary>Whether <paramref name="world"/>'s game is being played now.</summary>
    public bool Holds(World world)
    {
        if (_world != world)
        {
            _world = world;
            _controls.Clear();
            world.SceneLoaded += _ => _controls.Clear();
        }
        if (world.Time.Scale <= 0f) return false;
        if (!AnyShown()) Find(world);
        return AnyShown();
    }

    private bool AnyShown()
    {
        foreach (var c in _controls)
            if (c.Exists() && c.Owner.ActiveInHierarchy) return true;
        return false;
    }

    private void Find(World world)
    {
        _controls.Clear();
        _controls.AddRange(world.FindComponents<OnScreenStick>(includeInactive: true));
        _controls.AddRange(world.FindComponents<OnScreenLookPad>(includeInactive: true));
    }
}
