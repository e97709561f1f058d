// Plain values of the simulated ad network: sizes, screen positions, requests and event arguments.
namespace Hollowfield.Platform.Ads;

/// <summary>Size of a banner in density-independent pixels (one pixel at UI scale 1).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <inheritdoc/>
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>The seven places a banner can sit; there are no custom coordinates.</summary>
public enum AdPosition
{
    /// <summary>Across the top edge, centred.</summary>
    Top,
    /// <summary>Across the bottom edge, centred.</summary>
    Bottom,
    /// <summary>In the top left corner.</summary>
    TopLeft,
    /// <summary>In the top right corner.</summary>
    TopRight,
    /// <summary>In the bottom left corner.</summary>
    BottomLeft,
    /// <summary>In the bottom right corner.</summary>
    BottomRight,
    /// <summary>In the middle of the screen.</summary>
    Center,
}

/// <summary>The kinds of ad the network serves.</summary>
public enum AdFormat
{
    /// <summary>A strip that stays on screen while the game runs.</summary>
    Banner,
    /// <summary>A full-screen ad the player closes.</summary>
    Interstitial,
    /// <summary>A full-screen video that pays a reward once watched to its end.</summary>
    Rewarded,
}

/// <summary>
/// What one load asks of the network. Built fresh for each load; the network keeps it with the ad it
/// serves, so a test ad can show which kind of request it answered.
/// </summary>
public sealed class AdRequest
{
    /// <summary>Serve an ad that uses no personal data (the player declined consent).</summary>
    public bool NonPersonalised { get; init; }

    /// <summary>Do not sell or share the player's data (the player opted out of data sale).</summary>
    public bool RestrictedDataProcessing { get; init; }
}

/// <summary>Why a load or a show failed.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    /// <summary>What went wrong, in plain words.</summary>
    public string Message { get; } = message;
}

/// <summary>The reward a watched rewarded ad reports.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    /// <summary>The reward's kind as the ad unit names it.</summary>
    public string Type { get; } = type;
    /// <summary>How much of it.</summary>
    public double Amount { get; } = amount;
}

/// <summary>Outcome of starting the network.</summary>
public sealed class AdInitStatus(bool ready)
{
    /// <summary>True when the network can serve ads.</summary>
    public bool Ready { get; } = ready;
}
