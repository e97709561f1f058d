// A gun's flash: flame cards crossed along the barrel and a star across its end, shown for a shot's first frames.
using Hollowfield.Platform.Core;

namespace Hollowfield.Platform.Effects;

/// <summary>How a flash's cards along the barrel are drawn.</summary>
public enum FlashShape
{
    /// <summary>A tongue of flame that swells and tapers off (a pistol's or a rifle's).</summary>
    Flame,
    /// <summary>A burst that fans out wider to its end (a shotgun's).</summary>
    Burst,
}

/// <summary>
/// Shows from <see cref="Play"/> for <see cref="lifetime"/> game seconds, fading, along its object's forward axis:
/// <see cref="cards"/> cards crossed round the axis show it side-on, a star of <see cref="prongs"/> points across it shows it
/// end-on, so no view sees it edge-on. Each play turns and stretches it a little at random, so no two shots look alike.
/// A paused game holds it; going inactive puts it out.
/// </summary>
public sealed class MuzzleFlash : Component
{
    /// <summary>How its cards along the barrel are drawn.</summary>
    public FlashShape shape = FlashShape.Flame;

    /// <summary>Game seconds it shows after a shot (0.035 is two frames at 60 frames a second).</summary>
    [ContentRange(0.005, 0.2)] public float lifetime = 0.035f;

    /// <summary>Metres the flame reaches out from the muzzle.</summary>
    [ContentRange(0.01, 3)] public float length = 0.25f;

    /// <summary>Metres across the flame at its widest.</summary>
    [ContentRange(0.01, 2)] public float width = 0.1f;

    /// <summary>Metres across the star at the muzzle's end.</summary>
    [ContentRange(0.01, 2)] public float starSize = 0.14f;

    /// <summary>Points of the star.</summary>
    [ContentRange(3, 8)] public int prongs = 4;

    /// <summary>Cards crossed round the barrel's axis.</summary>
    [ContentRange(1, 4)] public int cards = 2;

    /// <summary>The flame's colour; its heart is drawn whiter.</summary>
    public Color color = new(1f, 0.72f, 0.32f);

    [NotCopied] private float _age;
    [NotCopied] private bool _showing, _fresh;

    /// <summary>True from a play until <see cref="lifetime"/> has passed.</summary>
    public bool Showing => _showing;

    /// <summary>How far through its life it is, 0 at the shot's frame to 1 as it goes.</summary>
    public float Phase => lifetime > 0f ? Math.Clamp(_age / lifetime, 0f, 1f) : 1f;

    /// <summary>This shot's turn about the axis, radians.</summary>
    public float Roll { get; private set; }

    /// <summary>This shot's stretch of the flame, about 1.</summary>
    public float Stretch { get; private set; } = 1f;

    /// <summary>This shot's pick among the renderer's flame and star drawings.</summary>
    public int Variant { get; private set; }

    /// <inheritdoc/>
    protected internal override void OnDeactivated()
    {
        _showing = false;
        World.Service<EffectsSystem>()?.Remove(this);
    }

    /// <summary>Shows the flash from the start, turned and stretched afresh. Nothing on an inactive object.</summary>
    public void Play()
    {
        var fx = World.Service<EffectsSystem>();
        if (fx == null || !Owner.ActiveInHierarchy) return;
        _age = 0f;
        _showing = _fresh = true;
        Roll = (float)fx.Random.NextDouble() * MathF.Tau;
        Stretch = 0.8f + 0.4f * (float)fx.Random.NextDouble();
        Variant = fx.Random.Next(4);
        fx.Add(this);
    }

    /// <summary>Advances by <paramref name="dt"/> game seconds; false once it has gone.</summary>
    internal bool Step(float dt)
    {
        // The frame of the shot shows it whole, whenever in the frame the shot came.
        if (_fresh) _fresh = false;
        else _age += dt;
        if (_age >= lifetime) _showing = false;
        return _showing;
    }
}
