// Names of the virtual axes and buttons that game code and content agree on.
namespace Hollowfield.Platform.Input;

/// <summary>Axis and button names read through <see cref="IVirtualInput"/>.</summary>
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

    public const string Fire1 = "Fire1";
    public const string Reload = "Reload";
    public const string Jump = "Jump";
}
