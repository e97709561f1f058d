// The recorded answer of a consent question, as the consent records store it.
namespace Hollowfield.Game.Ads;

public enum UserConsent
{
    Unset = 0,
    Accept = 1,
    Deny = 2,
}
