// Who pays each kind of rewarded video: the screens that can, each registered by itself, so the payout needs no screen type.
using Hollowfield.Platform.Core;

namespace Hollowfield.Game.Ads;

/// <summary>
/// One per world, made on first use. A screen names the operation that pays its kind of reward; the payout
/// calls the last one named for the kind, if that screen is still there. Main thread only.
/// </summary>
public sealed class RewardPayees
{
    private readonly Dictionary<int, (Component Screen, Action Pay)> _payees = new();

    /// <summary>The payees of <paramref name="world"/>.</summary>
    public static RewardPayees Of(World world)
    {
        var payees = world.Service<RewardPayees>();
        if (payees == null) world.AddService(payees = new RewardPayees());
        return payees;
    }

    /// <summary>Makes <paramref name="screen"/> the payee of <paramref name="kind"/>, replacing the one before.</summary>
    public void Set(int kind, Component screen, Action pay) => _payees[kind] = (screen, pay);

    /// <summary>The screen that pays <paramref name="kind"/> now, or null when there is none or it is gone.</summary>
    public Component? PayeeOf(int kind) =>
        _payees.TryGetValue(kind, out var p) && p.Screen.Exists() ? p.Screen : null;

    /// <summary>Pays <paramref name="kind"/>; false, paying nothing, when its screen is gone or never registered.</summary>
    public bool Pay(int kind)
    {
        if (!_payees.TryGetValue(kind, out var p) || !p.Screen.Exists()) return false;
        p.Pay();
        return true;
    }
}
