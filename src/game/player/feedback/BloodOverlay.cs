// How red a blow turns the screen: an edge as deep as the blow was hard, a wash over everything only near death.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player.Feedback;

/// <summary>
/// Listens to the player's hit points. Each hit sets how strongly the blood overlay and the hit flash show, by the
/// share of the level's starting hit points the blow took: a scratch tints the edges, a heavy blow darkens them.
/// Below <see cref="washBelow"/> of full health the blood overlay covers the whole view instead of its edges.
/// </summary>
public sealed class BloodOverlay : Component
{
    /// <summary>The blood overlay's picture (an edge vignette), whose strength a blow sets.</summary>
    public Image? edge;

    /// <summary>The short flash on every hit, set alongside.</summary>
    public UiRect? flash;

    /// <summary>A blow taking this share of full health shows the overlay at its strongest.</summary>
    public float heavyBlow = 0.3f;

    /// <summary>Strength of the lightest blow's overlay, 0–1.</summary>
    public float lightest = 0.2f;

    /// <summary>Below this share of full health a hit washes the whole view.</summary>
    public float washBelow = 0.25f;

    /// <summary>Strength of that wash, 0–1: enough to say "near death" and still see what comes.</summary>
    public float washStrength = 0.45f;

    private Health? _health;
    private float _full, _before;

    /// <summary>True when the last hit washed the whole view.</summary>
    public bool Washed { get; private set; }

    /// <summary>How strongly the last hit showed, 0–1.</summary>
    public float Strength { get; private set; }

    protected override void OnFirstFrame()
    {
        _health = World.Find(PlayerNames.PlayerObject)?.Get<Health>();
        if (_health == null) return;
        _full = _before = _health.totalHealth;
        _health.onHit.Listen(OnHit);
    }

    protected override void OnDestroyed() => _health?.onHit.Unlisten(OnHit);

    private void OnHit()
    {
        if (!_health.Exists() || _full <= 0f) return;
        float now = MathF.Max(0f, _health.totalHealth);
        float blow = MathF.Max(0f, _before - now) / _full;
        _before = now;
        Washed = now / _full < washBelow;
        Strength = Washed ? washStrength : lightest + (1f - lightest) * MathUtil.Clamp01(blow / heavyBlow);
        if (edge.Exists())
        {
            edge.sprite = Washed ? "" : Sprites.Vignette;
            var rect = edge.Owner.Get<UiRect>();
            if (rect != null) rect.alpha = Strength;
        }
        if (flash.Exists()) flash.alpha = Washed ? washStrength : Strength;
    }
}
