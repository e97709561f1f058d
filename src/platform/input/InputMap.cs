// Which virtual axes and buttons the devices feed: the game names them, the devices only know their roles.
namespace Hollowfield.Platform.Input;

/// <summary>
/// The names the keyboard, mouse, gamepad and on-screen controls write into the virtual input, one per device
/// role. The game supplies it when it installs its services (<see cref="App.IGameSetup.Input"/>); a world
/// without a game has none, and its devices feed only keys and pointers.
/// </summary>
/// <param name="MoveX">Axis of the arrow keys' left and right, the left stick's and the on-screen stick's sideways
/// motion, −1 left … +1 right; clamped to that range after every source is summed.</param>
/// <param name="MoveY">Axis of the arrows' up and down and the sticks' forward motion, −1 back … +1 forward; clamped.</param>
/// <param name="LookX">Axis of look motion this frame, positive to the right (mouse, right stick, look pad).</param>
/// <param name="LookY">Axis of look motion this frame, positive upwards.</param>
/// <param name="PrimaryButton">Button held by the left mouse button while the cursor is captured, and by the right trigger.</param>
/// <param name="SouthButton">Button held by the gamepad's lower face button (A).</param>
/// <param name="WestButton">Button held by the gamepad's left face button (X).</param>
/// <param name="Wheel">Axis of the mouse wheel, positive turned away from the player; the d-pad's left and right step it.</param>
/// <param name="LeftShoulderKey">Virtual key held by the gamepad's left shoulder button and left-stick click (a game's run
/// key, say); <see cref="Key.None"/> for none.</param>
public sealed record InputMap(
    string MoveX, string MoveY, string LookX, string LookY,
    string PrimaryButton, string SouthButton, string WestButton, string Wheel, Key LeftShoulderKey = Key.None);
