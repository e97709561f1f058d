// Easing curves for tweens: progress 0…1 in, eased progress out (0 at 0, 1 at 1).
namespace Hollowfield.Platform.Ui;

/// <summary>How a tween moves from its start to its end.</summary>
public enum Ease
{
    /// <summary>Even speed.</summary>
    Linear,
    /// <summary>Starts slow (square).</summary>
    InQuad,
    /// <summary>Ends slow (square).</summary>
    OutQuad,
    /// <summary>Slow at both ends (square).</summary>
    InOutQuad,
    /// <summary>Starts slow (cube).</summary>
    InCubic,
    /// <summary>Ends slow (cube).</summary>
    OutCubic,
    /// <summary>Slow at both ends (cube).</summary>
    InOutCubic,
    /// <summary>Starts slow (sine).</summary>
    InSine,
    /// <summary>Ends slow (sine).</summary>
    OutSine,
    /// <summary>Slow at both ends (sine).</summary>
    InOutSine,
    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,
    /// <summary>Bounces against the end like a dropped ball.</summary>
    OutBounce,
}

/// <summary>The easing curves.</summary>
public static class Easing
{
    /// <summary><paramref name="t"/> (0–1) along the curve <paramref name="ease"/>.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.OutBack:
            {
                const float c = 1.70158f;
                float u = t - 1;
                return 1 + (c + 1) * u * u * u + c * u * u;
            }
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
