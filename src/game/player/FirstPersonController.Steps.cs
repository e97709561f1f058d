// The controller's helpers: stick input, the view turn, the step cycle with its footsteps, the camera bob, the jump and landing sounds.
using System.Numerics;

namespace Hollowfield.Game.Player;

public sealed partial class FirstPersonController
{
    private void RotateView()
    {
        if (m_MouseLook != null && m_Camera != null) m_MouseLook.LookRotation(Transform, m_Camera);
    }

    private void GetInput(out float speed)
    {
        float horizontal = _input?.Axis(InputNames.Horizontal) ?? 0f;
        float vertical = _input?.Axis(InputNames.Vertical) ?? 0f;
        // The pad's stick press arrives as the run key too, so one test serves both.
        _walkingNow = m_IsWalking && !(_input?.IsKeyHeld(PlayerControls.RunKey) ?? false);
        speed = _walkingNow ? m_WalkSpeed : m_RunSpeed;
        m_Input = new Vector2(horizontal, vertical);
        // A full diagonal is no faster than straight ahead; no input stays no input.
        if (m_Input.LengthSquared() > 1f) m_Input = Vector2.Normalize(m_Input);
    }

    /// <summary>Body speed plus the stick's speed term, as the step cycle and the head bob use it.</summary>
    private float StepSpeed(float speed) =>
        m_CharacterController!.Velocity.Length() + speed * (_walkingNow ? 1f : m_RunstepLenghten);

    private void ProgressStepCycle(float speed)
    {
        if (m_CharacterController!.Velocity.LengthSquared() > 0f && (m_Input.X != 0f || m_Input.Y != 0f))
            m_StepCycle += StepSpeed(speed) * Time.Delta;
        if (!(m_StepCycle > m_NextStep)) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    private void PlayFootStepAudio()
    {
        if (!m_CharacterController!.IsGrounded) return;
        // Entry 0 is the clip heard last, so drawing from 1 on never repeats it.
        int n = World.Random.Range(1, m_FootstepSounds.Length);
        if (n >= m_FootstepSounds.Length || m_AudioSource == null) return;
        var clip = m_FootstepSounds[n];
        m_AudioSource.clip = clip;
        m_AudioSource.PlayOneShot(clip);
        m_FootstepSounds[n] = m_FootstepSounds[0];
        m_FootstepSounds[0] = clip;
    }

    private void UpdateCameraPosition(float speed)
    {
        if (!m_UseHeadBob || m_Camera == null) return;
        var body = m_CharacterController!;
        Vector3 newCameraPosition;
        if (body.Velocity.Length() > 0f && body.IsGrounded)
        {
            m_Camera.LocalPosition = m_HeadBob.DoHeadBob(StepSpeed(speed));
            newCameraPosition = m_Camera.LocalPosition;
            newCameraPosition.Y = m_Camera.LocalPosition.Y - m_JumpBob.Offset();
        }
        else
        {
            newCameraPosition = m_Camera.LocalPosition;
            newCameraPosition.Y = m_OriginalCameraPosition.Y - m_JumpBob.Offset();
        }
        m_Camera.LocalPosition = newCameraPosition;
    }

    private void PlayJumpSound() => PlayOwnClip(m_JumpSound);

    private void PlayLandingSound()
    {
        PlayOwnClip(m_LandSound);
        m_NextStep = m_StepCycle + .5f;
    }

    private void PlayOwnClip(Platform.Audio.AudioClip? clip)
    {
        if (m_AudioSource == null) return;
        m_AudioSource.clip = clip;
        m_AudioSource.Play();
    }
}
