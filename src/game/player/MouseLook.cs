// The view: body yaw and camera pitch from the look input, the guns' recoil, and the cursor lock.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;

namespace Hollowfield.Game.Player;

/// <summary>
/// View state owned by the first-person controller. Keeps the target rotations of the body (yaw) and
/// of the camera (pitch) and the pending recoil, which lifts the pitch every frame until it decays.
/// </summary>
[ContentRecord]
public sealed class MouseLook : IContentChecked
{
    /// <summary>Degrees of body yaw per unit of "Mouse X".</summary>
    public float XSensitivity = 2f;

    /// <summary>Degrees of camera pitch per unit of "Mouse Y".</summary>
    public float YSensitivity = 2f;

    /// <summary>Keep the camera pitch between <see cref="MinimumX"/> and <see cref="MaximumX"/>.</summary>
    public bool clampVerticalRotation = true;

    /// <summary>Lowest camera pitch, degrees.</summary>
    [ContentRange(-90, 90)] public float MinimumX = -90f;

    /// <summary>Highest camera pitch, degrees.</summary>
    [ContentRange(-90, 90)] public float MaximumX = 90f;

    /// <summary>Ease towards the target rotations instead of setting them.</summary>
    public bool smooth;

    /// <summary>Easing rate, per second.</summary>
    [ContentRange(0, 1_000)] public float smoothTime = 5f;

    /// <summary>Run the cursor-lock step.</summary>
    public bool lockCursor = true;

    /// <summary>Pending view recoil: degrees of upward pitch per frame.</summary>
    public float recoil;

    private Quaternion m_CharacterTargetRot = Quaternion.Identity;
    private Quaternion m_CameraTargetRot = Quaternion.Identity;
    private bool m_cursorIsLocked = true;

    // 2 × degrees per radian, and half a radian per degree, as the pitch clamp uses them.
    private const float TwiceRad2Deg = 114.59156f;
    private const float HalfDeg2Rad = 0.008726646f;

    [NotCopied] private World? _world;

    /// <summary>A pitch range that is empty clamps to nothing sensible and faults every frame.</summary>
    public IReadOnlyList<string> ContentProblems() =>
        MinimumX <= MaximumX ? [] : [string.Create(System.Globalization.CultureInfo.InvariantCulture, $"MinimumX ({MinimumX}) is above MaximumX ({MaximumX})")];

    /// <summary>Takes the target rotations from the body and the camera as they stand.</summary>
    public void Init(Transform character, Transform camera)
    {
        _world = character.Owner.World;
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    /// <summary>Turns the body by the look input's yaw and the camera by its pitch and the recoil.</summary>
    public void LookRotation(Transform character, Transform camera)
    {
        _world ??= character.Owner.World;
        var input = _world?.Service<IVirtualInput>();
        float dt = _world?.Time.FrameDelta ?? 0f;
        float yRot = (input?.Axis(InputNames.MouseX) ?? 0f) * XSensitivity;
        float xRot = (input?.Axis(InputNames.MouseY) ?? 0f) * YSensitivity;
        // While the game is paused the recoil cannot decay, so it must not lift the view either.
        float kick = dt > 0f ? recoil : 0f;

        m_CharacterTargetRot *= MathUtil.FromEulerDegrees(new Vector3(0f, yRot, 0f));
        m_CameraTargetRot *= MathUtil.FromEulerDegrees(new Vector3(-kick - xRot, 0f, 0f));
        if (recoil > 0f) recoil -= 2f * dt;
        else recoil = 0f;

        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);

        if (smooth)
        {
            float t = MathUtil.Clamp01(smoothTime * dt);
            character.LocalRotation = Quaternion.Slerp(character.LocalRotation, m_CharacterTargetRot, t);
            camera.LocalRotation = Quaternion.Slerp(camera.LocalRotation, m_CameraTargetRot, t);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }

        UpdateCursorLock();
    }

    /// <summary>Sets the pending recoil, replacing what was left of it.</summary>
    public void Recoil(float value) => recoil = value;

    /// <summary>Turns the cursor-lock step on or off; off frees and shows the cursor at once.</summary>
    public void SetCursorLock(bool value)
    {
        lockCursor = value;
        if (!lockCursor) _world?.Service<ICursor>()?.FreeAndShow();
    }

    public void UpdateCursorLock()
    {
        if (lockCursor) InternalLockUpdate();
    }

    /// <summary>Escape released frees the cursor, a pointer release captures it again.</summary>
    public void InternalLockUpdate()
    {
        var input = _world?.Service<IVirtualInput>();
        if (input != null)
        {
            if (input.WasKeyReleased(Key.Escape)) m_cursorIsLocked = false;
            else if (input.Pointer.WasReleased) m_cursorIsLocked = true;
        }
        var cursor = _world?.Service<ICursor>();
        if (cursor == null) return;
        if (m_cursorIsLocked) cursor.LockAndHide();
        else cursor.FreeAndShow();
    }

    /// <summary>The rotation with its pitch about the side axis clamped to the limits.</summary>
    public Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angleX = TwiceRad2Deg * MathF.Atan(q.X);
        angleX = Math.Clamp(angleX, MinimumX, MaximumX);
        q.X = MathF.Tan(HalfDeg2Rad * angleX);
        return q;
    }
}
