// A gun in the player's hands: fire and reload controls, magazine and reserve, the fire lock, reloads driven by animation events.
using Hollowfield.Platform.Animation;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Effects;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Physics;

namespace Hollowfield.Game.Player;

/// <summary>
/// Behaviour shared by every gun kind. The gun fires only while <see cref="canShoot"/> is set and
/// neither <see cref="isReloading"/> nor <see cref="fireLock"/> is; the gun's animation clips call
/// <see cref="OnDraw"/>, <see cref="OnMagOut"/>, <see cref="OnMagIn"/> and <see cref="BoltForward"/>.
/// Shot resolution (rays, spread, damage, effects, automatic fire) is in WeaponBase.Shots.cs.
/// </summary>
[Needs(typeof(AudioSource))]
[Needs(typeof(Animator))]
[AnimatorState(PlayerNames.FireState)]
[AnimatorState(PlayerNames.ReloadState)]
public abstract partial class WeaponBase : Component, IHashedState
{
    /// <summary>The gun object's own audio source, found before the first frame.</summary>
    protected AudioSource? audioSource;

    /// <summary>The gun object's own animation state machine, found before the first frame.</summary>
    protected Animator? animator;

    /// <summary>Set by every shot and dry fire; cleared <see cref="fireRate"/> seconds later, on the first frame after.</summary>
    protected internal bool fireLock;

    /// <summary>Set 1 second after the gun first becomes active; never cleared.</summary>
    protected internal bool canShoot;

    /// <summary>From the start of a reload until its end step.</summary>
    protected internal bool isReloading;

    /// <summary>The scene's first-person controller, which takes the recoil of each shot.</summary>
    protected FirstPersonController? controller;

    /// <summary>Restarted on every shot.</summary>
    public ParticleEffect? muzzleFlash;

    /// <summary>The flame and star at the muzzle, shown for a shot's first frames.</summary>
    public MuzzleFlash? flashCards;

    /// <summary>Origin and forward axis of the shot rays and of the automatic-fire ray.</summary>
    public Transform? shootPoint;

    /// <summary>Played once per shot.</summary>
    public AudioClip? fireSound;

    /// <summary>Played once per dry fire.</summary>
    public AudioClip? dryFireSound;

    /// <summary>Played by <see cref="OnDraw"/>.</summary>
    public AudioClip? drawSound;

    /// <summary>Played by <see cref="OnMagOut"/>.</summary>
    public AudioClip? magOutSound;

    /// <summary>Played by <see cref="OnMagIn"/>.</summary>
    public AudioClip? magInSound;

    /// <summary>Played by <see cref="BoltForward"/> (and by the shotgun's pump).</summary>
    public AudioClip? boltSound;

    /// <summary>Once per press, or for as long as the fire control is held.</summary>
    public FireMode fireMode = FireMode.FullAuto;

    /// <summary>Damage per ray that hits an enemy.</summary>
    [ContentRange(0, 10_000)] public float damage = 10f;

    /// <summary>Seconds the fire lock holds after each shot or dry fire: a delay, not a rate.</summary>
    [ContentRange(0.02, 60)] public float fireRate = 1f;

    /// <summary>Bullets in the magazine; filled to <see cref="clipSize"/> before the first frame.</summary>
    [ContentRange(0, 100_000)] public int bulletsInClip;

    /// <summary>Bullets in reserve; set to <see cref="maxAmmo"/> before the first frame.</summary>
    [ContentRange(0, 100_000)] public int bulletsLeft;

    /// <summary>Magazine capacity.</summary>
    [ContentRange(1, 1_000)] public int clipSize = 12;

    /// <summary>The reserve the gun starts with.</summary>
    [ContentRange(0, 100_000)] public int maxAmmo = 100;

    /// <summary>Rays per shot.</summary>
    [ContentRange(1, 64)] public int pallets = 1;

    /// <summary>How far each ray may bend from the muzzle's axis, 0 (none) to 1 (any direction).</summary>
    [ContentRange(0, 1)] public float spread = 0.1f;

    /// <summary>Effect left where a ray hits an enemy.</summary>
    public Template? bloodPrefab;

    /// <summary>Effect left where a ray hits anything else.</summary>
    public Template? sparkPrefab;

    /// <summary>Degrees of upward view pitch per frame handed to the controller on each shot, decaying after.</summary>
    [ContentRange(0, 45)] public float recoil = 0.5f;

    /// <summary>Seconds from the bolt closing to the gun back in the aim, about what every reload clip takes to return.</summary>
    private const float BackInTheAim = 0.3f;

    private IVirtualInput? _input;
    private IPhysics? _physics;
    private IAutoShootSwitch? _autoShoot;
    private bool _loaded;
    private double _readyAt;

    protected override void OnFirstFrame()
    {
        controller = World.FindComponent<FirstPersonController>();
        animator = Get<Animator>();
        audioSource = Get<AudioSource>();
        bulletsInClip = clipSize;
        bulletsLeft = maxAmmo;
        _loaded = true;
        Schedule(nameof(EnableWeapon), 1f);
        _input = World.Service<IVirtualInput>();
        _physics = World.Service<IPhysics>();
        _autoShoot = World.FindComponent<IAutoShootSwitch>();
    }

    protected override void OnFrame()
    {
        // A hair of slack, so a delay that is a whole number of frames is not lost to rounding in the clock.
        if (fireLock && Time.Now >= _readyAt - 1e-4) fireLock = false;
        if (_input != null)
        {
            if (fireMode == FireMode.SemiAuto && _input.WasPressed(InputNames.Fire1)) CheckFire();
            else if (fireMode == FireMode.FullAuto && _input.IsHeld(InputNames.Fire1)) CheckFire();

            if (_input.WasPressed(InputNames.Reload) && bulletsLeft > 0 && bulletsInClip < clipSize) Reload();
        }
        CheckAutoShoot();
    }

    // ---- the gun's own operations, in slot order; the animation content binds the public ones ----

    /// <summary>Plays the fire animation of one shot.</summary>
    [Bindable]
    public virtual void PlayFireAnimation() => CrossFade(PlayerNames.FireState);

    /// <summary>Starts a magazine reload; the reload clip's events do the rest.</summary>
    protected virtual void Reload()
    {
        if (isReloading) return;
        StartReloading();
        CrossFade(PlayerNames.ReloadState);
    }

    /// <summary>A reload begins: the gun is reloading until its bolt closes.</summary>
    protected void StartReloading() => isReloading = true;

    /// <summary>A reload is under way: from its start until the gun may fire again, which is what the HUD shows.</summary>
    public virtual bool ReloadUnderWay => isReloading;

    /// <summary>Moves bullets from the reserve into the magazine: no more than the reserve holds.</summary>
    protected virtual void ReloadAmmo()
    {
        int missing = clipSize - bulletsInClip;
        int taken = Math.Max(0, Math.Min(bulletsLeft, missing));
        bulletsLeft -= taken;
        bulletsInClip += taken;
    }

    /// <summary>Animation event: the gun is drawn.</summary>
    [Bindable]
    public virtual void OnDraw() => PlayOnce(drawSound);

    /// <summary>Animation event: the magazine comes out.</summary>
    [Bindable]
    public virtual void OnMagOut() => PlayOnce(magOutSound);

    /// <summary>Animation event: the magazine goes in; the bullets arrive now.</summary>
    [Bindable]
    public virtual void OnMagIn()
    {
        ReloadAmmo();
        PlayOnce(magInSound);
    }

    /// <summary>Animation event: the bolt closes; the reload ends as the gun comes back up into the aim, a moment
    /// later, and the HUD shows it until then. A longer pause would leave a loaded gun that will not fire with
    /// nothing on screen to say why.</summary>
    [Bindable]
    public virtual void BoltForward()
    {
        PlayOnce(boltSound);
        Schedule(nameof(ResetIsReloading), BackInTheAim);
    }

    /// <summary>Clears the fire lock and the reload flag.</summary>
    [Bindable]
    public void Select()
    {
        fireLock = false;
        isReloading = false;
    }

    // ---- reload ----

    /// <summary>Ends the reload: run by <see cref="BoltForward"/>, or scheduled by a kind that ends it later.</summary>
    protected void ResetIsReloading() => isReloading = false;

    /// <summary>Reloads when the reserve has bullets and the magazine has room; for content to bind.</summary>
    [Bindable]
    public void CheckReload()
    {
        if (bulletsLeft > 0 && bulletsInClip < clipSize) Reload();
    }

    // ---- firing ----

    private void EnableWeapon() => canShoot = true;

    private void CheckFire()
    {
        if (!canShoot || isReloading || fireLock) return;
        if (bulletsInClip >= 1) Fire();
        else DryFire();
        Log(PlayerNames.FiringLine);
    }

    private void Fire()
    {
        RaiseShotFired();
        PlayOnce(fireSound);
        fireLock = true;
        for (int i = 0; i < pallets; i++) DetectHit();
        Recoil();
        if (muzzleFlash.Exists())
        {
            muzzleFlash.Stop();
            muzzleFlash.Play();
        }
        if (flashCards.Exists()) flashCards.Play();
        PlayFireAnimation();
        bulletsInClip--;
        LockFire();
    }

    private void DryFire()
    {
        PlayOnce(dryFireSound);
        LockFire();
    }

    /// <summary>Holds fire for <see cref="fireRate"/>. A trigger held through the lock counts the next delay from when the
    /// last one ended, not from the frame that caught it, so at any frame rate the gun fires at its own rate on average.</summary>
    private void LockFire()
    {
        fireLock = true;
        // A lock cleared early (a gun switch) leaves the last delay ahead of the clock: that one starts afresh.
        double late = Time.Now - _readyAt;
        bool heldThrough = late > -1e-3 && late < Time.FrameDelta;
        _readyAt = (heldThrough ? _readyAt : Time.Now) + fireRate;
    }

    private void Recoil()
    {
        if (controller.Exists()) controller.mouseLook?.Recoil(recoil);
    }

    // ---- helpers for the kinds ----

    /// <summary>Cross-fades the gun's animation to <paramref name="state"/> over the guns' common fade time.</summary>
    protected void CrossFade(string state)
    {
        if (animator.Exists()) animator.CrossFade(state, PlayerNames.GunCrossFade);
    }

    /// <summary>Plays <paramref name="clip"/> once on the gun's audio source.</summary>
    protected void PlayOnce(AudioClip? clip)
    {
        if (audioSource.Exists() && clip != null) audioSource.PlayOneShot(clip);
    }

    // Ammunition and reload state belong in a run's hash: a replay that diverges shows in them first.
    public void AddToHash(ref StateHash hash)
    {
        hash.Add(bulletsInClip);
        hash.Add(bulletsLeft);
        hash.Add(isReloading);
    }
}
