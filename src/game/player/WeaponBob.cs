// The held gun bobs along a diagonal while the player walks on the ground, wider while running.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Game.Player;

/// <summary>
/// The phase advances a fixed step per frame, so the bob's frequency follows the frame rate; the gun
/// eases towards its target by the frame time, so it follows slowly.
/// </summary>
public sealed class WeaponBob : Component
{
    private const float FullTurn = 6.2831855f;
    private const float RunPhaseFactor = 1.2f;

    private FirstPersonController? fpsController;
    private float timer;
    private float xInit;
    private float yInit;
    private float xOffset;
    private float yOffset;

    /// <summary>Phase advance per frame, radians.</summary>
    public float bobbingSpeed = 0.1f;

    /// <summary>Size of the bob in local-position units.</summary>
    public float bobbingAmount = 0.1f;

    private IVirtualInput? _input;

    /// <summary>The bob's phase now, radians.</summary>
    internal float Phase => timer;

    protected override void OnFirstFrame()
    {
        fpsController = World.FindComponent<FirstPersonController>();
        xInit = Transform.LocalPosition.X;
        yInit = Transform.LocalPosition.Y;
        xOffset = xInit;
        yOffset = yInit;
        _input = World.Service<IVirtualInput>();
    }

    protected override void OnFrame()
    {
        var body = fpsController.Exists() ? fpsController.controller : null;
        if (body == null || !body.IsGrounded) return;

        float h = _input?.Axis(InputNames.Horizontal) ?? 0f;
        float v = _input?.Axis(InputNames.Vertical) ?? 0f;
        var current = Transform.LocalPosition;
        float targetX, targetY;
        if (h == 0f && v == 0f)
        {
            timer = 0f;
            targetX = xOffset;
            targetY = yOffset;
        }
        else
        {
            float s = MathF.Sin(timer);
            float waveX, waveY;
            if (_input != null && _input.IsKeyHeld(PlayerControls.RunKey))
            {
                timer += bobbingSpeed * RunPhaseFactor;
                waveX = 0.75f * s;
                waveY = -1.5f * s;
            }
            else
            {
                timer += bobbingSpeed;
                waveX = 0.5f * s;
                waveY = -s;
            }
            if (timer > FullTurn) timer -= FullTurn;
            float k = MathUtil.Clamp01(MathF.Abs(h) + MathF.Abs(v));
            targetX = xOffset + waveX * bobbingAmount * k;
            targetY = yOffset + waveY * bobbingAmount * k;
        }
        float t = MathUtil.Clamp01(Time.FrameDelta);
        var target = new Vector3(targetX, targetY, current.Z);
        Transform.LocalPosition = current + (target - current) * t;
    }

    /// <summary>Makes the rest position the bob's centre again.</summary>
    [Bindable]
    public void Reset()
    {
        xOffset = xInit;
        yOffset = yInit;
    }
}
