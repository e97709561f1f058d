// Magazine and reserve of the held gun, a reload indicator, and a cue when the magazine runs low or empty.
using System.Globalization;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Input;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player.Feedback;

/// <summary>
/// The cue is words as well as colour: "LOW AMMO", "EMPTY — R TO RELOAD" (with the key the player bound),
/// "NO AMMO" when the reserve is gone too. A short click sounds once each time the magazine turns low.
/// </summary>
public sealed class AmmoCounter : Component
{
    /// <summary>Bullets in the magazine.</summary>
    public Label? magazineText;

    /// <summary>Bullets in reserve.</summary>
    public Label? reserveText;

    /// <summary>Shown while the gun reloads.</summary>
    public SceneObject? reloadIndicator;

    /// <summary>The low or empty cue; its text is set here.</summary>
    public SceneObject? lowAmmoCue;
    public Label? cueText;

    /// <summary>The magazine counts as low at or below this share of its size (and at 1 bullet left, always).</summary>
    public float lowShare = 0.25f;

    public Color normalColor = new(0.95f, 0.91f, 0.85f);
    public Color lowColor = new(1f, 0.72f, 0.25f);
    public Color emptyColor = new(1f, 0.35f, 0.28f);

    /// <summary>Played once when the magazine turns low.</summary>
    public AudioSource? audioSource;
    public AudioClip? lowSound;

    private bool _wasLow;
    private WeaponBase? _lastGun;
    private int _shownClip = int.MinValue, _shownReserve = int.MinValue;
    private AmmoState _shownState = AmmoState.NoGun;
    private Key _shownKey;

    /// <summary>The state the counter shows now.</summary>
    public AmmoState State { get; private set; }

    protected override void OnFrame()
    {
        var gun = HeldGun.Of(World);
        if (gun == null)
        {
            Show(magazineText, "");
            Show(reserveText, "");
            _shownClip = _shownReserve = int.MinValue;
            _shownState = AmmoState.NoGun;
            SetActive(reloadIndicator, false);
            SetActive(lowAmmoCue, false);
            State = AmmoState.NoGun;
            return;
        }
        if (gun.bulletsInClip != _shownClip || gun != _lastGun)
            Show(magazineText, (_shownClip = gun.bulletsInClip).ToString(CultureInfo.InvariantCulture));
        if (gun.bulletsLeft != _shownReserve || gun != _lastGun)
            Show(reserveText, "/ " + (_shownReserve = gun.bulletsLeft).ToString(CultureInfo.InvariantCulture));
        SetActive(reloadIndicator, gun.ReloadUnderWay);

        State = StateOf(gun);
        bool low = State != AmmoState.Plenty;
        if (low && !_wasLow && gun == _lastGun && State == AmmoState.Low && audioSource.Exists() && lowSound != null)
            audioSource.PlayOneShot(lowSound);
        _wasLow = low;
        _lastGun = gun;

        var colour = State switch { AmmoState.Low => lowColor, AmmoState.Empty or AmmoState.Out => emptyColor, _ => normalColor };
        if (magazineText.Exists()) magazineText.color = colour;
        SetActive(lowAmmoCue, low && !gun.ReloadUnderWay);
        var reloadKey = State == AmmoState.Empty ? ReloadKey() : Key.None;
        if (State != _shownState || reloadKey != _shownKey)
        {
            _shownState = State;
            _shownKey = reloadKey;
            Show(cueText, State switch
            {
                AmmoState.Low => "LOW AMMO",
                AmmoState.Empty => "EMPTY \u2014 " + KeyCodes.Name(reloadKey).ToUpperInvariant() + " TO RELOAD",
                AmmoState.Out => "NO AMMO",
                _ => "",
            });
        }
    }

    /// <summary>How full the gun is, as the counter judges it.</summary>
    public AmmoState StateOf(WeaponBase gun)
    {
        if (gun.bulletsInClip <= 0) return gun.bulletsLeft > 0 ? AmmoState.Empty : AmmoState.Out;
        int lowAt = Math.Max(1, (int)MathF.Floor(gun.clipSize * lowShare));
        return gun.bulletsInClip <= lowAt ? AmmoState.Low : AmmoState.Plenty;
    }

    private Key ReloadKey() => World.Service<KeyBindings>()?.KeyFor(KeyActions.Reload) ?? Key.R;

    private static void Show(Label? label, string text)
    {
        if (label.Exists() && label.text != text) label.text = text;
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o.Exists() && o.ActiveSelf != on) o.SetActive(on);
    }
}

/// <summary>Ammunition as the counter shows it.</summary>
public enum AmmoState { NoGun, Plenty, Low, Empty, Out }
