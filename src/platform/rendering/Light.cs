// A light source: the sun, a lamp or muzzle flash, or the sky's ambient fill.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Rendering;

/// <summary>What kind of light a <see cref="Light"/> gives.</summary>
public enum LightKind
{
    /// <summary>Parallel rays along the object's forward axis (the sun).</summary>
    Directional,
    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.range"/>.</summary>
    Point,
    /// <summary>Fill from every side: <see cref="Light.color"/> from the sky, <see cref="Light.groundColor"/> from below.</summary>
    Ambient,
}

/// <summary>Lights the meshes around it. The renderer uses the first directional and ambient light and the
/// nearest few point lights; a scene with no light gets a soft default sun.</summary>
public sealed class Light : Component
{
    /// <summary>What kind of light this is.</summary>
    public LightKind kind = LightKind.Directional;
    /// <summary>Colour of the light (for ambient: from above).</summary>
    public Color color = Color.White;
    /// <summary>Brightness factor on <see cref="color"/>.</summary>
    public float intensity = 1f;
    /// <summary>Point lights: distance in metres where the light has faded out.</summary>
    public float range = 8f;
    /// <summary>Ambient lights: colour reflected up from the ground.</summary>
    public Color groundColor = new(0.25f, 0.23f, 0.2f);
    /// <summary>Ambient lights: how strongly the sky outlines upright shapes seen edge-on, so a figure stands off what
    /// is behind it (0 for none).</summary>
    public float rim;
    /// <summary>Point lights: shine only while a muzzle flash on the same object shows (else while a particle effect
    /// there has particles alive), so a shot lights the hands and what is near for as long as its flash shows.</summary>
    public bool whileEmitting;

    /// <inheritdoc/>
    protected internal override void OnActivated() => RenderScene.Of(World).Add(this);
    /// <inheritdoc/>
    protected internal override void OnDeactivated() => RenderScene.Of(World).Remove(this);
}
