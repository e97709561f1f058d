// A point of view: projection, what it clears to, the sky it shows and the fog it fades into.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>How a camera prepares its view rectangle before drawing.</summary>
public enum CameraClear
{
    /// <summary>A vertical gradient from <see cref="Camera.skyTop"/> down to <see cref="Camera.background"/>.</summary>
    Sky,
    /// <summary>Flat <see cref="Camera.background"/>.</summary>
    SolidColor,
    /// <summary>Keeps what is drawn already and only resets depth: a 3D view laid over another.</summary>
    DepthOnly,
}

/// <summary>
/// Looks along its object's forward axis (+Z) with +Y up. The scene's main camera is the active camera
/// tagged <see cref="MainTag"/> (else the first active one). Cameras draw in rising <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Tag that marks the camera the player looks through.</summary>
    [ContentTag] public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Nearest distance drawn, metres.</summary>
    public float nearClip = 0.1f;
    /// <summary>Farthest distance drawn, metres.</summary>
    public float farClip = 400f;
    /// <summary>Draw order among cameras: lower first.</summary>
    public int depth;
    /// <summary>How the view is cleared.</summary>
    public CameraClear clear = CameraClear.Sky;
    /// <summary>Clear colour, and the sky's colour at the horizon.</summary>
    public Color background = new(0.62f, 0.70f, 0.78f);
    /// <summary>The sky's colour straight up.</summary>
    public Color skyTop = new(0.30f, 0.45f, 0.66f);
    /// <summary>Whether distant surfaces fade into <see cref="fogColor"/>.</summary>
    public bool fog = true;
    /// <summary>Colour that distance fades into; usually the horizon colour.</summary>
    public Color fogColor = new(0.62f, 0.70f, 0.78f);
    /// <summary>Distance where fog begins, metres.</summary>
    public float fogStart = 25f;
    /// <summary>Distance where fog hides everything, metres.</summary>
    public float fogEnd = 160f;
    /// <summary>Part of the window drawn into, as fractions: x and y from the top left, width, height.</summary>
    public System.Numerics.Vector4 viewport = new(0, 0, 1, 1);
    /// <summary>Layers this camera shows, one bit per layer.</summary>
    [LayerMask] public int cullingMask = -1;
    /// <summary>Draws after the user interface (a model shown inside a menu panel).</summary>
    public bool overInterface;

    /// <summary>Whether objects on <paramref name="layer"/> show in this camera.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The world's main camera, or null.</summary>
    public static Camera? Main(World world) => RenderScene.Of(world).MainCamera;

    /// <inheritdoc/>
    protected internal override void OnActivated() => RenderScene.Of(World).Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivated() => RenderScene.Of(World).Remove(this);
}
