// The first-run question about ad data: shown until an answer is recorded, never again after.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

/// <summary>
/// Sits on the prompt panel. The panel closes itself on activation once an answer exists; its buttons
/// record the answer in both consent records through the ad service, then close it. The buttons bind to
/// this component rather than to the service, because a menu scene loaded again holds a copy of the
/// service that removes itself.
/// </summary>
public sealed class ConsentPrompt : Component
{
    protected override void OnActivated()
    {
        if (AdService.instance.Exists() && AdService.instance.UserConsentWasSet()) Owner.SetActive(false);
    }

    /// <summary>The player allows personalised ads and the sharing of their data.</summary>
    [Bindable]
    public void Accept() => Answer(true);

    /// <summary>The player refuses both: later requests ask for non-personalised ads.</summary>
    [Bindable]
    public void Decline() => Answer(false);

    private void Answer(bool accept)
    {
        if (AdService.instance.Exists())
        {
            AdService.instance.SetUserConsent(accept);
            AdService.instance.SetCCPAConsent(accept);
        }
        Owner.SetActive(false);
    }
}
