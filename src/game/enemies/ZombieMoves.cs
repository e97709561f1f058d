// A zombie's four animator bools, set together so its state machine always sees one way of moving at a time.
using Hollowfield.Platform.Animation;

namespace Hollowfield.Game.Enemies;

/// <summary>What a zombie's animator is told: walk, run, stand, strike or die. Each call sets all four bools, so a
/// zombie that stops striking also stops showing a strike.</summary>
internal readonly struct ZombieMoves(Animator? animator)
{
    // Beyond these distances (metres) a frame's limb motion is a pixel or two on screen: the limbs are posed every
    // second, then every third frame, spread over the frames, while the body itself moves every frame.
    private const float HalfRateBeyond = 15f, ThirdRateBeyond = 30f;

    /// <summary>True while the animator is told to strike: the only time a blow may land.</summary>
    public bool Striking => animator != null && animator.GetBool(EnemyNames.Attacking);

    public void Walk() => Set(walking: true, running: false, attacking: false, died: false);

    public void Run() => Set(walking: false, running: true, attacking: false, died: false);

    /// <summary>Stands where it is: its machine goes back to idle.</summary>
    public void Stand() => Set(walking: false, running: false, attacking: false, died: false);

    public void Strike() => Set(walking: false, running: false, attacking: true, died: false);

    /// <summary>Falls, posed every frame from now on, so the body is laid down from its fall's last pose.</summary>
    public void Die()
    {
        Set(walking: false, running: false, attacking: false, died: true);
        if (animator != null) animator.poseEvery = 1;
    }

    /// <summary>Poses the limbs as often as a zombie <paramref name="distance"/> metres from the player needs.</summary>
    public void PoseFor(float distance)
    {
        if (animator != null) animator.poseEvery = distance > ThirdRateBeyond ? 3 : distance > HalfRateBeyond ? 2 : 1;
    }

    private void Set(bool walking, bool running, bool attacking, bool died)
    {
        if (animator == null) return;
        animator.SetBool(EnemyNames.Walking, walking);
        animator.SetBool(EnemyNames.Running, running);
        animator.SetBool(EnemyNames.Attacking, attacking);
        animator.SetBool(EnemyNames.Died, died);
    }
}
