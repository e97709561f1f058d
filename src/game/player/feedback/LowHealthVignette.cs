// Darkens the screen's edges, beats a heart and says "LOW HEALTH" as the player's hit points run low.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player.Feedback;

/// <summary>
/// Full health is the hit points the player started the level with. Below <see cref="threshold"/> of it the
/// vignette deepens towards <see cref="maxAlpha"/> and pulses, faster the lower it goes.
/// </summary>
public sealed class LowHealthVignette : Component
{
    /// <summary>The edge overlay; its UiRect's alpha is driven.</summary>
    public UiRect? vignette;

    /// <summary>Heart icon and "LOW HEALTH" text, shown below the threshold.</summary>
    public SceneObject? warning;

    /// <summary>Share of full health below which the warning starts.</summary>
    public float threshold = 0.35f;

    /// <summary>Opacity of the overlay at 0 hit points, before the pulse.</summary>
    public float maxAlpha = 0.85f;

    private Health? _health;
    private float _full;
    private float _phase;

    /// <summary>How strong the warning is now, 0 (none) to 1 (at 0 hit points).</summary>
    public float Strength { get; private set; }

    protected override void OnFirstFrame()
    {
        _health = World.Find(PlayerNames.PlayerObject)?.Get<Health>();
        _full = _health?.totalHealth ?? 0f;
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        float share = _health.Exists() && _full > 0f ? _health.totalHealth / _full : 1f;
        Strength = share >= threshold || threshold <= 0f ? 0f : MathUtil.Clamp01(1f - share / threshold);
        _phase += Time.UnscaledDelta * (2f + 4f * Strength) * MathF.PI;
        if (_phase > 2f * MathF.PI) _phase -= 2f * MathF.PI;
        float pulse = 0.8f + 0.2f * MathF.Sin(_phase);
        if (vignette.Exists()) vignette.alpha = Strength > 0f ? maxAlpha * (0.35f + 0.65f * Strength) * pulse : 0f;
        if (warning.Exists() && warning.ActiveSelf != Strength > 0f) warning.SetActive(Strength > 0f);
    }
}
