// Marks every pellet that lands on an enemy, with a shape and a sound of its own for a head hit and for a kill.
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Player.Feedback;

/// <summary>
/// Listens to every gun of the scene. A plain hit flashes an X, a head hit an X in a ring, a kill a skull
/// with the word "KILL", so the three read apart without their colours. Each pellet counts; the marks and
/// sounds show the strongest of a frame, so a shotgun's eight pellets tick once, not eight times.
/// </summary>
public sealed class HitMarker : Component
{
    /// <summary>Shown for a plain hit.</summary>
    public SceneObject? hitMark;

    /// <summary>Shown for a hit on a weak spot.</summary>
    public SceneObject? headMark;

    /// <summary>Shown for the pellet that killed.</summary>
    public SceneObject? killMark;

    /// <summary>Seconds a hit mark and a head mark stay.</summary>
    public float hitSeconds = 0.22f;

    /// <summary>Seconds a kill mark stays.</summary>
    public float killSeconds = 0.7f;

    /// <summary>Plays the hit sounds.</summary>
    public AudioSource? audioSource;

    public AudioClip? hitSound;
    public AudioClip? headSound;
    public AudioClip? killSound;

    private readonly List<WeaponBase> _guns = new();
    private int _frameHits, _frameHeads, _frameKills;
    private float _left;
    private SceneObject? _shown;

    /// <summary>Pellets that hit an enemy since the scene began.</summary>
    public int Hits { get; private set; }

    /// <summary>Of those, pellets on a weak spot.</summary>
    public int HeadHits { get; private set; }

    /// <summary>Pellets that killed.</summary>
    public int Kills { get; private set; }

    /// <summary>The mark on screen now, or null.</summary>
    public SceneObject? Shown => _shown;

    protected override void OnFirstFrame()
    {
        HideAll();
        foreach (var gun in World.FindComponents<WeaponBase>(includeInactive: true))
        {
            gun.PelletHitEnemy += OnPellet;
            _guns.Add(gun);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var gun in _guns) gun.PelletHitEnemy -= OnPellet;
        _guns.Clear();
    }

    // Pellets of shots fired after this step in the frame show in the next one, a frame late at most.
    protected override void OnFrame()
    {
        if (_frameHits > 0) ShowFrame();
        else if (_shown != null)
        {
            _left -= Time.FrameDelta;
            if (_left <= 0f) HideAll();
        }
        _frameHits = _frameHeads = _frameKills = 0;
    }

    private void OnPellet(PelletHit hit)
    {
        Hits++;
        _frameHits++;
        if (hit.WeakSpot) { HeadHits++; _frameHeads++; }
        if (hit.Killed) { Kills++; _frameKills++; }
    }

    private void ShowFrame()
    {
        var (mark, seconds, clip) = _frameKills > 0 ? (killMark, killSeconds, killSound)
            : _frameHeads > 0 ? (headMark, hitSeconds, headSound)
            : (hitMark, hitSeconds, hitSound);
        // A kill already showing is not covered by the hits that follow it in the next moment.
        if (_shown != null && _shown == killMark && mark != killMark && _left > 0f) return;
        HideAll();
        if (mark.Exists())
        {
            mark.SetActive(true);
            _shown = mark;
        }
        _left = seconds;
        if (audioSource.Exists() && clip != null) audioSource.PlayOneShot(clip);
        _frameHits = _frameHeads = _frameKills = 0;
    }

    private void HideAll()
    {
        if (hitMark.Exists()) hitMark.SetActive(false);
        if (headMark.Exists()) headMark.SetActive(false);
        if (killMark.Exists()) killMark.SetActive(false);
        _shown = null;
    }
}
