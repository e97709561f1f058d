// The names of the virtual axes, buttons and keyboard actions that player code, content and the devices agree on.
namespace Hollowfield.Game.Player;

/// <summary>Axis and button names read through the virtual input; <see cref="PlayerControls.Input"/> tells the devices
/// which of them they feed.</summary>
public static class InputNames
{
    /// <summary>Sideways stick, −1 left … +1 right.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Forward stick, −1 back … +1 forward.</summary>
    public const string Vertical = "Vertical";

    /// <summary>Look input this frame, positive to the right (mouse delta, look pad, right stick).</summary>
    public const string MouseX = "Mouse X";

    /// <summary>Look input this frame, positive upwards.</summary>
    public const string MouseY = "Mouse Y";

    /// <summary>Mouse wheel, positive when turned away from the player.</summary>
    public const string ScrollWheel = "Mouse ScrollWheel";

    public const string Fire1 = "Fire1";
    public const string Reload = "Reload";
    public const string Jump = "Jump";
}

/// <summary>Names of the keyboard actions, as bindings, preference keys and the settings screen use them.</summary>
public static class KeyActions
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Jump = "Jump";
    public const string Reload = "Reload";
    public const string Run = "Run";

    /// <summary>"Gun1" … "Gun6": the gun number keys.</summary>
    public const string GunPrefix = "Gun";
}
