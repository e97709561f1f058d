// Names of the sprites the renderer can draw in an Image, so content and code agree on one list.
namespace Hollowfield.Platform.Rendering;

/// <summary>
/// Sprites are drawn from shapes by the renderer (no image files): each fills its rectangle in the
/// image's colour. An unknown name draws as a plain rectangle.
/// </summary>
public static class Sprites
{
    /// <summary>A filled disc.</summary>
    public const string Circle = "circle";
    /// <summary>A circle's outline.</summary>
    public const string Ring = "ring";
    /// <summary>Four ticks round a centre dot.</summary>
    public const string Crosshair = "crosshair";
    /// <summary>Two upright bars.</summary>
    public const string Pause = "pause";
    /// <summary>A triangle pointing right.</summary>
    public const string Play = "play";
    /// <summary>An arrow pointing left.</summary>
    public const string ArrowLeft = "arrow-left";
    /// <summary>An arrow pointing right.</summary>
    public const string ArrowRight = "arrow-right";
    /// <summary>An arrow pointing up.</summary>
    public const string ArrowUp = "arrow-up";
    /// <summary>An arrow pointing down.</summary>
    public const string ArrowDown = "arrow-down";
    /// <summary>A tick.</summary>
    public const string Check = "check";
    /// <summary>An X.</summary>
    public const string Cross = "cross";
    /// <summary>A padlock.</summary>
    public const string Lock = "lock";
    /// <summary>A house.</summary>
    public const string Home = "home";
    /// <summary>A circular arrow.</summary>
    public const string Restart = "restart";
    /// <summary>A circular arrow (the same as <see cref="Restart"/>).</summary>
    public const string Reload = "reload";
    /// <summary>Two upward chevrons.</summary>
    public const string Jump = "jump";
    /// <summary>A gun sight: a ring, a dot and four ticks.</summary>
    public const string Fire = "fire";
    /// <summary>A heart.</summary>
    public const string Heart = "heart";
    /// <summary>A skull.</summary>
    public const string Skull = "skull";
    /// <summary>A five-pointed star.</summary>
    public const string Star = "star";
    /// <summary>A play triangle on a rounded screen.</summary>
    public const string Video = "video";
    /// <summary>Edges in the colour, fading to clear in the middle (the blood overlay).</summary>
    public const string Vignette = "vignette";
    /// <summary>Top in the colour, fading to clear at the bottom.</summary>
    public const string FadeDown = "fade-down";
    /// <summary>Bottom in the colour, fading to clear at the top.</summary>
    public const string FadeUp = "fade-up";

    /// <summary>Every sprite name the renderer draws.</summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Circle, Ring, Crosshair, Pause, Play, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, Check, Cross, Lock, Home,
        Restart, Reload, Jump, Fire, Heart, Skull, Star, Video, Vignette, FadeDown, FadeUp,
    };
}
