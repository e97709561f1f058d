// The held gun trails the look input: it shifts against a turn and eases back to rest.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Game.Player;

public sealed class WeaponSway : Component
{
    /// <summary>Local-position offset per unit of look input.</summary>
    public float amount = 0.1f;

    /// <summary>Largest offset on each axis, either way.</summary>
    public float maxAmount = 0.6f;

    /// <summary>Each frame the gun covers this × frame time of its remaining distance.</summary>
    public float smoothAmount = 6f;

    private Vector3 initPos;
    private IVirtualInput? _input;

    protected override void OnFirstFrame()
    {
        initPos = Transform.LocalPosition;
        _input = World.Service<IVirtualInput>();
    }

    protected override void OnFrame()
    {
        float lookX = _input?.Axis(InputNames.MouseX) ?? 0f;
        float lookY = _input?.Axis(InputNames.MouseY) ?? 0f;
        float x = Math.Clamp(-(lookX * amount), -maxAmount, maxAmount);
        float y = Math.Clamp(-(lookY * amount), -maxAmount, maxAmount);
        var target = new Vector3(initPos.X + x, initPos.Y + y, initPos.Z);
        float t = MathUtil.Clamp01(smoothAmount * Time.FrameDelta);
        var current = Transform.LocalPosition;
        Transform.LocalPosition = current + (target - current) * t;
    }
}
