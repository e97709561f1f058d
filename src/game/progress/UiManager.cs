// Main menu navigation: between the main menu and the gun carousel, the click sound, and an interstitial on request.
using Hollowfield.Game.Ads;
using Hollowfield.Platform.Audio;
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Progress;

/// <summary>
/// Operations for the menu scene's buttons; no code calls them. The environment and level panels are
/// opened and closed by the buttons' own SetActive bindings.
/// </summary>
public sealed class UiManager : Component
{
    /// <summary>The main menu panel.</summary>
    public SceneObject? mainMenu;

    /// <summary>The gun carousel panel; activating it refreshes the carousel.</summary>
    public SceneObject? gunSelection;

    /// <summary>Holder of the carousel's gun models.</summary>
    public SceneObject? gunsHolder;

    /// <summary>Plays the click.</summary>
    public AudioSource? audioSource;

    /// <summary>The menu buttons' click.</summary>
    public AudioClip? clickSound;

    [Bindable]
    public void OpenGunSelection()
    {
        if (!ScreenParts.SetActive(mainMenu, false)) return;
        if (!ScreenParts.SetActive(gunSelection, true)) return;
        ScreenParts.SetActive(gunsHolder, true);
    }

    [Bindable]
    public void OpenMenu()
    {
        if (!ScreenParts.SetActive(gunsHolder, false)) return;
        if (!ScreenParts.SetActive(gunSelection, false)) return;
        ScreenParts.SetActive(mainMenu, true);
    }

    [Bindable]
    public void PlayButtonSound()
    {
        if (audioSource.Exists() && clickSound != null) audioSource.PlayOneShot(clickSound);
    }

    [Bindable]
    public void ShowInterAD()
    {
        if (admanager.instance.Exists()) admanager.instance.ShowGenericVideoAd();
    }
}
