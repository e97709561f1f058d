// Names of the sprites the renderer can draw in an Image, so content and code agree on one list.
namespace Hollowfield.Platform.Rendering;

/// <summary>
/// Sprites are drawn from shapes by the renderer (no image files): each fills its rectangle in the
/// image's colour. An unknown name draws as a plain rectangle.
/// </summary>
public static class Sprites
{
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Crosshair = "crosshair";
    public const string Pause = "pause";
    public const string Play = "play";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string ArrowUp = "arrow-up";
    public const string ArrowDown = "arrow-down";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string Lock = "lock";
    public const string Home = "home";
    public const string Restart = "restart";
    public const string Reload = "reload";
    public const string Jump = "jump";
    public const string Fire = "fire";
    public const string Heart = "heart";
    public const string Skull = "skull";
    public const string Star = "star";
    public const string Video = "video";
    /// <summary>Edges in the colour, fading to clear in the middle (the blood overlay).</summary>
    public const string Vignette = "vignette";
    /// <summary>Top in the colour, fading to clear at the bottom.</summary>
    public const string FadeDown = "fade-down";
    /// <summary>Bottom in the colour, fading to clear at the top.</summary>
    public const string FadeUp = "fade-up";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Circle, Ring, Crosshair, Pause, Play, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Check, Cross, Lock, Home,
        Restart, Reload, Jump, Fire, Heart, Skull, Star, Video, Vignette, FadeDown, FadeUp,
    };
}
