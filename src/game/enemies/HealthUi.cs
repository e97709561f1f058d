// Shows the player's hit points and flashes the blood overlay when told of a hit.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;
using Health = Hollowfield.Game.Player.Health;

namespace Hollowfield.Game.Enemies;

/// <summary>
/// On the player object. Content binds the player's <see cref="Health.onHit"/> to
/// <see cref="UpdateHealthText"/>, so every hit refreshes the label and shows the overlay for 0.2 s.
/// </summary>
[Needs(typeof(Health))]
public sealed class HealthUi : Component
{
    [NotCopied] private Health? health;
    [NotCopied] private HitPointText? _shown;

    /// <summary>Shows "Hp: " and the hit points.</summary>
    public Label? healthTxt;

    /// <summary>The blood overlay a hit switches on for a moment.</summary>
    public SceneObject? bloodScreen;

    protected override void OnFirstFrame()
    {
        health = Get<Health>();
        // The label starts from the player's own hit points, not from whatever the template typed.
        if (healthTxt != null && health != null) healthTxt.text = Shown(health.totalHealth);
    }

    // The hit is told before the hit points are clamped at 0; a killing blow must not read "Hp: -4".
    private string Shown(float hitPoints) => (_shown ??= new HitPointText(EnemyNames.HitPointsPrefix)).Of(MathF.Max(0f, hitPoints));

    /// <summary>Shows the overlay and the hit points; hides the overlay again shortly after.</summary>
    [Bindable]
    public void UpdateHealthText()
    {
        if (!bloodScreen.Exists()) return;
        bloodScreen.SetActive(true);
        if (healthTxt == null || health == null) return;
        healthTxt.text = Shown(health.totalHealth);
        Schedule(nameof(dealy), EnemyNames.BloodOverlaySeconds);
    }

    private void dealy()
    {
        if (bloodScreen.Exists()) bloodScreen.SetActive(false);
    }
}
