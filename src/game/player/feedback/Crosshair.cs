// A crosshair of four ticks that opens with the held gun's spread and kicks out with its recoil.
using Hollowfield.Platform.Core;
using Hollowfield.Platform.Rendering;
using Hollowfield.Platform.Ui;

namespace Hollowfield.Game.Player.Feedback;

/// <summary>
/// The ticks sit at the edge of the cone the gun's pellets can reach (worked out from its spread and the
/// camera's field of view), pushed further out while the view still rises from the last shot.
/// Distances are reference pixels of the canvas.
/// </summary>
public sealed class Crosshair : Component
{
    /// <summary>The four ticks, placed around this object's centre.</summary>
    public UiRect? top, bottom, left, right;

    /// <summary>Gap between the centre and each tick with a perfectly tight gun.</summary>
    public float baseGap = 5f;

    /// <summary>Length and thickness of a tick.</summary>
    public float tickLength = 9f, tickWidth = 2f;

    /// <summary>Width of the dark border round each tick (the tick's object is the border, its child the bright core),
    /// so the ticks read on a bright sky and a dark wall alike.</summary>
    public float outline;

    /// <summary>Extra gap per degree of view recoil still pending.</summary>
    public float recoilGap = 40f;

    /// <summary>The widest the ticks open.</summary>
    public float maxGap = 90f;

    /// <summary>How fast the ticks follow, per second (they snap out and ease back).</summary>
    public float easeRate = 14f;

    private float _gap;
    private FirstPersonController? _controller;

    /// <summary>Gap the ticks show now, reference pixels.</summary>
    public float Gap => _gap;

    /// <summary>Gap the held gun asks for now.</summary>
    public float TargetGap { get; private set; }

    protected override void OnFirstFrame()
    {
        _gap = baseGap;
        Place();
    }

    protected override void OnFrame()
    {
        TargetGap = Target();
        float t = MathUtil.Clamp01(easeRate * Time.UnscaledDelta);
        _gap = TargetGap > _gap ? TargetGap : _gap + (TargetGap - _gap) * t;
        Place();
    }

    private float Target()
    {
        var gun = HeldGun.Of(World);
        if (gun == null) return baseGap;
        float gap = baseGap + ConeRadius(gun.spread);
        if (!_controller.Exists()) _controller = World.FindComponent<FirstPersonController>();
        var look = _controller?.mouseLook;
        if (look != null && look.recoil > 0f) gap += look.recoil * recoilGap;
        return MathF.Min(gap, maxGap);
    }

    // The widest pellet bends by asin(t / (100 (1 − t))); past 90° it can go anywhere, so the ticks open fully.
    private float ConeRadius(float spread)
    {
        float t = MathUtil.Clamp01(spread);
        float sin = t >= 1f ? 1f : t / (100f * (1f - t));
        if (sin >= 1f) return maxGap;
        float fov = Camera.Main(World)?.fieldOfView ?? 60f;
        float half = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        float tan = sin / MathF.Sqrt(1f - sin * sin);
        return tan / half * (ReferenceHeight * 0.5f);
    }

    private float ReferenceHeight
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
                if (o.Get<Canvas>() is { } canvas) return canvas.referenceResolution.Y;
            return 720f;
        }
    }

    private void Place()
    {
        float g = _gap, l = tickLength, w = tickWidth * 0.5f;
        Set(top, -w, -g - l, w, -g);
        Set(bottom, -w, g, w, g + l);
        Set(left, -g - l, -w, -g, w);
        Set(right, g, -w, g + l, w);
    }

    private void Set(UiRect? r, float x0, float y0, float x1, float y1)
    {
        if (!r.Exists()) return;
        float o = outline;
        r.anchorMin = r.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        r.offsetMin = new System.Numerics.Vector2(x0 - o, y0 - o);
        r.offsetMax = new System.Numerics.Vector2(x1 + o, y1 + o);
    }
}
