// The presentation model of the ads: what a renderer draws over the game, in screen pixels.
namespace Hollowfield.Platform.Ads;

/// <summary>An axis-aligned rectangle in screen pixels (origin top left, y down).</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge, <see cref="X"/> + <see cref="Width"/>.</summary>
    public float Right => X + Width;
    /// <summary>Bottom edge, <see cref="Y"/> + <see cref="Height"/>.</summary>
    public float Bottom => Y + Height;

    /// <summary>True when <paramref name="p"/> lies inside (the right and bottom edges excluded).</summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;
}

/// <summary>One banner on screen.</summary>
public readonly record struct BannerDraw(AdRect Bounds, AdSize Size, AdPosition Position, string AdUnit, bool NonPersonalised);

/// <summary>The full-screen ad: it covers <see cref="Bounds"/> (the whole window) and has a close control.
/// A rewarded video counts <see cref="SecondsLeft"/> down from <see cref="VideoSeconds"/> to 0, then <see cref="RewardEarned"/> is true.</summary>
public sealed record FullScreenDraw(
    AdFormat Format,
    string AdUnit,
    bool NonPersonalised,
    AdRect Bounds,
    AdRect CloseButton,
    float SecondsLeft,
    bool RewardEarned,
    float VideoSeconds = 0f);

/// <summary>Everything the ads put on screen this frame, bottom first: banners, then the full-screen ad.</summary>
public sealed class AdOverlayFrame
{
    /// <summary>The marking every simulated ad carries.</summary>
    public const string TestAdLabel = "Test Ad";

    /// <summary>The marking of an ad served to a non-personalised request.</summary>
    public const string NonPersonalisedLabel = "Non-personalised";

    internal readonly List<BannerDraw> BannerList = new();

    /// <summary>Every banner on screen, in the order they were created.</summary>
    public IReadOnlyList<BannerDraw> Banners => BannerList;

    /// <summary>The full-screen ad, or null.</summary>
    public FullScreenDraw? FullScreen { get; internal set; }
}
