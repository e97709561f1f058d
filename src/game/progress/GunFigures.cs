// One gun's figures on the armoury screen, read from the gun's own template so they always say what the gun does.
using System.Globalization;
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Progress;

/// <summary>
/// On a gun's figures panel of the carousel. Each time the panel opens it fills its labels from the gun template's
/// <see cref="WeaponBase"/>: damage per shot (per pellet times pellets for a shotgun), fire rate, magazine and reserve.
/// A label left empty is skipped; a template without a gun shows nothing.
/// </summary>
public sealed class GunFigures : Component
{
    /// <summary>The gun's template, the same one the player's gun holder is built from.</summary>
    public Template? gun;

    /// <summary>Damage of one shot: "25", or "15 × 8" for eight pellets of 15.</summary>
    public Label? damageTxt;

    /// <summary>The damage bar's fill; it spans its bar at <see cref="fullBarDamage"/> per shot.</summary>
    public UiRect? damageFill;

    /// <summary>Damage per shot (all pellets) that fills the bar.</summary>
    public float fullBarDamage = 120f;

    /// <summary>Shots a minute at the gun's fastest.</summary>
    public Label? fireRateTxt;

    /// <summary>Rounds in a full magazine.</summary>
    public Label? magazineTxt;

    /// <summary>Rounds carried besides the magazine at a level's start.</summary>
    public Label? reserveTxt;

    protected override void OnActivated() => Show();

    /// <summary>The gun component of <paramref name="template"/>, or null when it has none.</summary>
    public static WeaponBase? GunOf(Template? template) => template?.Prototype.Get<WeaponBase>();

    /// <summary>"25", or "15 × 8" when a shot is several pellets.</summary>
    public static string DamageText(WeaponBase g) => g.pallets > 1
        ? string.Create(CultureInfo.InvariantCulture, $"{MathUtil.General(g.damage)} \u00d7 {g.pallets}")
        : MathUtil.General(g.damage);

    /// <summary>Shots a minute, rounded to the nearest ten; fire rate is the pause between shots in seconds.</summary>
    public static int ShotsPerMinute(WeaponBase g) => g.fireRate <= 0f ? 0 : (int)MathF.Round(60f / g.fireRate / 10f) * 10;

    private void Show()
    {
        var g = GunOf(gun);
        if (g == null) return;
        if (damageTxt != null) damageTxt.text = DamageText(g);
        if (fireRateTxt != null) fireRateTxt.text = ShotsPerMinute(g).ToString(CultureInfo.InvariantCulture) + " / min";
        if (magazineTxt != null) magazineTxt.text = g.clipSize.ToString(CultureInfo.InvariantCulture);
        if (reserveTxt != null) reserveTxt.text = g.maxAmmo.ToString(CultureInfo.InvariantCulture);
        if (damageFill != null) FillBar(damageFill, g.damage * Math.Max(1, g.pallets));
    }

    // The fill grows from the bar's left end; the bar is the fill's parent.
    private void FillBar(UiRect fill, float perShot)
    {
        var bar = fill.Owner.Parent?.Get<UiRect>();
        if (bar == null || fullBarDamage <= 0f) return;
        float width = bar.offsetMax.X - bar.offsetMin.X;
        fill.offsetMax = fill.offsetMax with { X = fill.offsetMin.X + width * Math.Clamp(perShot / fullBarDamage, 0.04f, 1f) };
    }
}
