// The player's controls as the platform takes them: the keyboard actions with their first-run keys, and what each device feeds.
using Hollowfield.Platform.Input;

namespace Hollowfield.Game.Player;

public static class PlayerControls
{
    /// <summary>The virtual key the controller reads as "run": the run action holds it, and so does the gamepad's left
    /// shoulder button.</summary>
    public const Key RunKey = Key.LeftShift;

    /// <summary>The keyboard actions, in the order the settings screen lists them, with their first-run keys.</summary>
    public static readonly IReadOnlyList<KeyAction> KeyActionList =
    [
        new(KeyActions.MoveForward, "Move forward", Key.W, BindingTarget.AxisPositive, InputNames.Vertical),
        new(KeyActions.MoveBack, "Move back", Key.S, BindingTarget.AxisNegative, InputNames.Vertical),
        new(KeyActions.MoveLeft, "Move left", Key.A, BindingTarget.AxisNegative, InputNames.Horizontal),
        new(KeyActions.MoveRight, "Move right", Key.D, BindingTarget.AxisPositive, InputNames.Horizontal),
        new(KeyActions.Jump, "Jump", Key.Space, BindingTarget.Button, InputNames.Jump),
        new(KeyActions.Reload, "Reload", Key.R, BindingTarget.Button, InputNames.Reload),
        new(KeyActions.Run, "Run", Key.LeftShift, BindingTarget.Key, OutputKey: RunKey),
        new(KeyActions.GunPrefix + "1", "Gun 1", Key.Alpha1, BindingTarget.Key, OutputKey: Key.Alpha1),
        new(KeyActions.GunPrefix + "2", "Gun 2", Key.Alpha2, BindingTarget.Key, OutputKey: Key.Alpha2),
        new(KeyActions.GunPrefix + "3", "Gun 3", Key.Alpha3, BindingTarget.Key, OutputKey: Key.Alpha3),
        new(KeyActions.GunPrefix + "4", "Gun 4", Key.Alpha4, BindingTarget.Key, OutputKey: Key.Alpha4),
        new(KeyActions.GunPrefix + "5", "Gun 5", Key.Alpha5, BindingTarget.Key, OutputKey: Key.Alpha5),
        new(KeyActions.GunPrefix + "6", "Gun 6", Key.Alpha6, BindingTarget.Key, OutputKey: Key.Alpha6),
    ];

    /// <summary>Sticks and arrows move, the mouse and right stick look, the left button and right trigger fire,
    /// A jumps, X reloads, the left shoulder (or a click of the left stick) runs, the wheel and the d-pad change guns.</summary>
    public static readonly InputMap Input = new(
        MoveX: InputNames.Horizontal, MoveY: InputNames.Vertical, LookX: InputNames.MouseX, LookY: InputNames.MouseY,
        PrimaryButton: InputNames.Fire1, SouthButton: InputNames.Jump, WestButton: InputNames.Reload, Wheel: InputNames.ScrollWheel,
        LeftShoulderKey: RunKey);
}
