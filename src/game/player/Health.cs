// Hit points of a body or of a body part that forwards its hits, scaled, to the body.
using System.Numerics;
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Diagnostics;

namespace Hollowfield.Game.Player;

/// <summary>
/// Hit points. A body part points at the body's <see cref="Health"/> through <see cref="parentRef"/>
/// and forwards every hit up the chain; only the root's hit points change. Death is for the owners
/// to decide: they read <see cref="totalHealth"/> and act at 0.
/// </summary>
public sealed class Health : Component, IHashedState
{
    /// <summary>The <see cref="Health"/> this one forwards damage to; empty on a whole body.</summary>
    public Health? parentRef;

    /// <summary>Hit points; never below 0 after a hit.</summary>
    [ContentRange(0, 1_000_000)] public float totalHealth;

    /// <summary>Factor on every damage passing through this <see cref="Health"/>, a root's own hits included.</summary>
    [ContentRange(0, 1_000)] public float damageMultiplyer = 1f;

    /// <summary>Raised once per hit on the root whose hit points changed, before they are clamped at 0.</summary>
    public Signal onHit = new();

    // Parent links are content; a loop in them must not hang the game, so a walk stops after this many hops.
    private const int MaxChainLength = 64;

    [NotCopied] private Vector3? _hitOrigin;

    /// <summary>Where the hit being applied came from, while <see cref="onHit"/> runs; null for hits that do not say.</summary>
    public Vector3? HitOrigin => _hitOrigin;

    /// <summary>The whole body's <see cref="Health"/>, on which hits through this one land.</summary>
    public Health Root
    {
        get
        {
            var current = this;
            for (int hops = 0; current.parentRef.Exists() && hops < MaxChainLength; hops++) current = current.parentRef!;
            return current;
        }
    }

    /// <summary>Applies one hit of <paramref name="damage"/>, forwarded up the parent chain.</summary>
    public void TakeDamage(float damage) => Apply(damage, null);

    /// <summary>A hit that says where it came from (a strike's attacker), for the damage-direction display.</summary>
    public void TakeDamage(float damage, Vector3 from) => Apply(damage, from);

    private void Apply(float damage, Vector3? from)
    {
        var current = this;
        float amount = damage;
        for (int hops = 0; ; hops++)
        {
            amount *= current.damageMultiplyer;
            var parent = current.parentRef;
            if (!parent.Exists() || hops >= MaxChainLength) break;
            Log(PlayerNames.HitHeadLine);
            current = parent;
        }
        current.totalHealth -= amount;
        current._hitOrigin = from;
        try { current.onHit.Raise(); }
        finally { current._hitOrigin = null; }
        if (current.totalHealth <= 0f) current.totalHealth = 0f;
    }

    public void AddToHash(ref StateHash hash) => hash.Add(totalHealth);
}
