// Hits on bodies and body parts: forwarding, multipliers, the clamp at 0 and the hit event.
using Hollowfield.Game.Player;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;
using Hollowfield.Platform.Storage;
using Xunit;

namespace Hollowfield.Tests.Game.Player;

/// <summary>
/// Links Health parts through parentRef, hits one with TakeDamage and checks who lost hit points,
/// what the log counted and what onHit listeners saw. xUnit makes a new instance for each test
/// case, so each gets its own world, disposed afterwards.
/// </summary>
public sealed class HealthTests : IDisposable
{
    private readonly World _world = new(new GameLog(keepHistory: true), new MemoryPreferences(), new GameRandom(1));

    public void Dispose() => _world.Dispose();

    private Health Part(string name, float hp, float multiplier, Health? parent = null)
    {
        var h = _world.CreateObject(name).Add<Health>();
        h.totalHealth = hp;
        h.damageMultiplyer = multiplier;
        h.parentRef = parent;
        return h;
    }

    /// <summary>
    /// Multipliers are multiplied along the chain, the root's own included: 10 × 0.5 × 3 × 1 = 15.
    /// One line is logged for each hop to a parent, so three parts give two.
    /// </summary>
    public static TheoryData<string, float, float, int> Chains => new()
    {
        // chain hit first (multipliers, leaf first), damage, hit points the root loses, "hit head" lines
        { "1", 25f, 25f, 0 },
        { "2,1", 10f, 20f, 1 },
        { "0.5,3,1", 10f, 15f, 2 },
        { "1,1,1,2", 10f, 20f, 3 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void DamageReachesTheRootScaledByEveryMultiplierOnTheWay(string multipliers, float damage, float lost, int lines)
    {
        var factors = multipliers.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Health? parent = null;
        var chain = new List<Health>();
        // Built from the root back to the leaf, since a parent must exist before its child;
        // chain[0] is the root and chain[^1] the leaf.
        for (int i = factors.Length - 1; i >= 0; i--)
        {
            parent = Part("part" + i, 100f, factors[i], parent);
            chain.Add(parent);
        }
        int raisedOnRoot = 0;
        chain[0].onHit.Listen(() => raisedOnRoot++);

        chain[^1].TakeDamage(damage);

        Assert.Equal(100f - lost, chain[0].totalHealth, 4);
        Assert.All(chain.Skip(1), p => Assert.Equal(100f, p.totalHealth));
        Assert.Equal(lines, _world.Log.Count("hit head"));
        Assert.Equal(1, raisedOnRoot);
    }

    [Fact]
    public void HitPointsClampAtZeroAfterListenersSawTheOvershoot()
    {
        var body = Part("body", 5f, 1f);
        var seen = new List<float>();
        body.onHit.Listen(() => seen.Add(body.totalHealth));

        body.TakeDamage(20f);
        body.TakeDamage(20f);

        Assert.Equal(0f, body.totalHealth);
        // Listeners run before the clamp: 5 - 20 shows -15, then the total is set to 0, so the
        // second hit shows -20.
        Assert.Equal(new[] { -15f, -20f }, seen);
    }

    [Fact]
    public void APartWhoseBodyIsDestroyedTakesTheHitItself()
    {
        var body = Part("body", 100f, 1f);
        var head = Part("head", 30f, 2f, body);
        _world.Destroy(body.Owner);
        _world.RunFrame(1f / 60);

        head.TakeDamage(10f);

        // The head's own multiplier still counts: 30 - 10 × 2 = 10.
        Assert.Equal(10f, head.totalHealth);
        Assert.Equal(0, _world.Log.Count("hit head"));
    }

    [Fact]
    public void NegativeDamageHealsWithoutLimit()
    {
        var body = Part("body", 100f, 1f);
        body.TakeDamage(-50f);
        Assert.Equal(150f, body.totalHealth);
    }

    [Fact]
    public void ALoopOfPartsEndsTheHitInsteadOfHanging()
    {
        var a = Part("a", 100f, 1f);
        var b = Part("b", 100f, 1f, a);
        // Closes the loop a to b to a, which Part alone cannot do because it takes a parent that
        // already exists.
        a.parentRef = b;

        a.TakeDamage(10f);

        // The sum shows the 10 was taken just once, whichever part took it.
        Assert.Equal(190f, a.totalHealth + b.totalHealth);
    }
}
